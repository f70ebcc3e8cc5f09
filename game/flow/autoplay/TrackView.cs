using System.Numerics;
using Enums;
using Hearth;

/// <summary>
/// What a bot sees of the track ahead of its runner, through physics queries only: hazards, holes, food, coins and
/// other runners as spans of x and z, and how wide the floor is. The buffers are made once; a scan allocates nothing.
/// </summary>
public sealed class TrackView
{
    /// <summary>How far ahead the bot looks, world units.</summary>
    public const float Horizon = 16f;

    /// <summary>The widest track a scan looks for, either side of x = 0.</summary>
    private const float HalfWidthLimit = 8f;

    private const float FloorStep = 0.5f;

    private readonly Collider[] _hits = new Collider[256];
    private readonly TrackThing[] _things = new TrackThing[256];
    private int _groundMask = -1;
    private int _count;

    public ReadOnlySpan<TrackThing> Things => _things.AsSpan(0, _count);

    /// <summary>The floor's extent across the track a few units ahead, world x.</summary>
    public float FloorMinX { get; private set; } = -4f;

    public float FloorMaxX { get; private set; } = 4f;

    /// <summary>Looks ahead of <paramref name="runner"/> and records what is there.</summary>
    public void Scan(Transform runner)
    {
        _count = 0;
        Vector3 p = runner.Position;
        ScanFloor(p);
        var centre = new Vector3(0f, 1.2f, p.Z + (Horizon * 0.5f) - 1f);
        var half = new Vector3(HalfWidthLimit, 2.4f, (Horizon * 0.5f) + 1f);
        int n = Physics.OverlapBox(centre, half, _hits, Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n && _count < _things.Length; i++)
        {
            Collider c = _hits[i];
            if (c.Transform == runner || c.Transform.IsChildOf(runner) || !Classify(c, out TrackThingKind kind, out bool moving))
            {
                continue;
            }

            if (!c.TryGetBounds(out Vector3 min, out Vector3 max))
            {
                continue;
            }

            _things[_count++] = new TrackThing { Kind = kind, MinX = min.X, MaxX = max.X, MinZ = min.Z, MaxZ = max.Z, Moving = moving };
        }
    }

    private static bool Classify(Collider c, out TrackThingKind kind, out bool moving)
    {
        kind = TrackThingKind.Wall;
        SceneObject obj = c.SceneObject;
        Rigidbody? body = c.AttachedRigidbody;
        moving = body != null && body.IsKinematic;
        string tag = obj.Tag;
        if (tag == "PickUpFood")
        {
            kind = TrackThingKind.Food;
            return obj.ActiveInHierarchy;
        }

        if (tag == "Coin")
        {
            kind = TrackThingKind.Coin;
            return c.Enabled;
        }

        if (tag == "Food")
        {
            // A loose piece lying on the track can be picked up again; a carried one collides with nothing.
            kind = TrackThingKind.Food;
            return obj.TryGetComponent(out Food food) && !food.IsCarried;
        }

        if (tag == "Player")
        {
            kind = TrackThingKind.Runner;
            return body == null || body.DetectCollisions;
        }

        if (obj.GetComponentInParent<KnifeObstacle>() != null || obj.GetComponentInParent<ForkObstacle>() != null)
        {
            kind = TrackThingKind.Lethal;
            moving = true;
            return true;
        }

        if (tag != "Obstacle")
        {
            return false;
        }

        if (c.IsTrigger)
        {
            // Only a hole volume matters among the obstacle volumes.
            Obstacle? obstacle = obj.GetComponent<Obstacle>();
            kind = TrackThingKind.Lethal;
            return obstacle != null && obstacle.ObstacleType == ObstacleType.Hole;
        }

        kind = TrackThingKind.Wall;
        return true;
    }

    private void ScanFloor(Vector3 p)
    {
        if (_groundMask < 0)
        {
            _groundMask = Layers.GetMask("Ground");
        }

        float z = p.Z + 3f;
        float min = float.MaxValue, max = float.MinValue;
        for (float x = -HalfWidthLimit; x <= HalfWidthLimit; x += FloorStep)
        {
            if (Physics.Raycast(new Vector3(x, p.Y + 4f, z), MathX.Down, 8f, _groundMask, QueryTriggerInteraction.Ignore))
            {
                min = MathF.Min(min, x);
                max = MathF.Max(max, x);
            }
        }

        if (min <= max)
        {
            FloorMinX = min;
            FloorMaxX = max;
        }
    }
}
