using System.Numerics;
using System.Runtime.InteropServices;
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

    /// <summary>How far ahead moving hazards are watched, to learn their motion before the runner gets to them.</summary>
    private const float WatchHorizon = 60f;

    /// <summary>The widest track a scan looks for, either side of x = 0.</summary>
    private const float HalfWidthLimit = 8f;

    private const float FloorStep = 0.5f;

    /// <summary>A moving hazard whose lowest point is higher than this passes over the runner's body.</summary>
    private const float ClearHeight = 2.1f;

    /// <summary>Moments sampled, across the time the runner takes to pass a moving hazard, to see where it will be.</summary>
    private const int PassSamples = 9;

    private readonly Collider[] _hits = new Collider[1024];
    private readonly Collider[] _floorHits = new Collider[64];
    private readonly TrackThing[] _things = new TrackThing[256];
    private readonly Dictionary<Collider, SeenCollider> _seen = new(ReferenceEqualityComparer.Instance);
    private int _groundMask = -1;
    private int _count;

    /// <summary>How the moving hazards moved lately, so their next moves can be foreseen.</summary>
    public MoverMemory Movers { get; } = new();

    /// <summary>A new level: its hazards and the colliders seen are all new.</summary>
    public void Forget()
    {
        Movers.Forget();
        _seen.Clear();
    }

    public ReadOnlySpan<TrackThing> Things => _things.AsSpan(0, _count);

    /// <summary>The floor's extent across the track a few units ahead, world x.</summary>
    public float FloorMinX { get; private set; } = -4f;

    public float FloorMaxX { get; private set; } = 4f;

    /// <summary>The runner is off the floor: launched by a pad, or falling.</summary>
    public bool Airborne { get; private set; }

    /// <summary>
    /// Looks ahead of <paramref name="runner"/>, running forward at <paramref name="speed"/>, and records what is
    /// there; a moving hazard whose motion is known is recorded where it will be when the runner gets to it.
    /// </summary>
    public void Scan(Transform runner, float speed)
    {
        double now = Time.TimeSinceStartPrecise;
        speed = MathF.Max(speed, 2f);
        _count = 0;
        Vector3 p = runner.Position;
        Airborne = p.Y > 0.4f;
        ScanFloor(p);
        var centre = new Vector3(0f, 1.2f, p.Z + (WatchHorizon * 0.5f) - 1f);
        var half = new Vector3(HalfWidthLimit, 2.4f, (WatchHorizon * 0.5f) + 1f);
        int n = Physics.OverlapBoxColliding(centre, half, _hits, Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < n && _count < _things.Length; i++)
        {
            Collider c = _hits[i];
            ref SeenCollider seen = ref Look(c, runner);
            if (seen.Own || !Classify(c, in seen, out TrackThingKind kind, out bool moving))
            {
                continue;
            }

            if (!c.TryGetBounds(out Vector3 min, out Vector3 max))
            {
                continue;
            }

            bool far = min.Z > p.Z + Horizon;
            if (far && !(moving && kind != TrackThingKind.Runner))
            {
                continue;
            }

            var thing = new TrackThing { Kind = kind, MinX = min.X, MaxX = max.X, MinZ = min.Z, MaxZ = max.Z, Moving = moving, Source = c };
            if (moving && kind != TrackThingKind.Runner)
            {
                Movers.Observe(c, now, min.X, max.X, min.Y, min.Z, max.Z);
                if (far)
                {
                    continue;
                }

                Foresee(ref thing, p.Z, now, speed);
            }

            _things[_count++] = thing;
        }
    }

    /// <summary>
    /// Puts a moving hazard where it will reach down into the runner's path while the runner passes under it (an
    /// empty span when it never will). Left as it is while its motion is still unknown.
    /// </summary>
    private void Foresee(ref TrackThing thing, float z, double now, float speed)
    {
        if (!Movers.Reach(thing.Source, ClearHeight, out float reachMin, out float reachMax))
        {
            return;
        }

        // The whole stretch it sweeps, not just where it is now; a little slack either side, since the runner's speed
        // and the memory's timing are both a little off.
        if (Movers.Stretch(thing.Source, out float minZ, out float maxZ))
        {
            thing.MinZ = minZ;
            thing.MaxZ = maxZ;
        }

        double enter = now + (MathF.Max(0f, thing.MinZ - z - 0.6f) / speed) - 0.15;
        double leave = now + (MathF.Max(0f, thing.MaxZ - z + 0.6f) / speed) + 0.15;
        float minX = float.MaxValue, maxX = float.MinValue;
        int blocked = 0;
        for (int i = 0; i < PassSamples; i++)
        {
            double at = enter + ((leave - enter) * i / (PassSamples - 1));
            if (!Movers.Predict(thing.Source, at, out float x0, out float x1, out float y))
            {
                return;
            }

            // A blade or a fork kills only on its way down; a door or a pin knocks the runner whichever way it goes.
            if (y < ClearHeight && (thing.Kind != TrackThingKind.Lethal || Descending(thing.Source, at, y)))
            {
                blocked++;
                minX = MathF.Min(minX, x0);
                maxX = MathF.Max(maxX, x1);
            }
        }

        thing.Moving = false;
        thing.Foreseen = true;
        thing.MinX = minX;
        thing.MaxX = maxX;
        thing.ReachMinX = reachMin;
        thing.ReachMaxX = reachMax;
        thing.Share = (float)blocked / PassSamples;
    }

    private bool Descending(Collider c, double at, float y) =>
        !Movers.Predict(c, at + 0.08, out _, out _, out float later) || later < y - 0.005f;

    /// <summary>
    /// What is known of <paramref name="c"/>, worked out again when its tag, its parent or the runner changed. Only
    /// the collider's own parent is compared: nothing above a track piece or a runner's bones changes parent during a
    /// race. A piece of food does, deep in a stack that itself moves, so whether it is the runner's own is looked at
    /// afresh on every scan.
    /// </summary>
    private ref SeenCollider Look(Collider c, Transform runner)
    {
        ref SeenCollider seen = ref CollectionsMarshal.GetValueRefOrAddDefault(_seen, c, out _);
        SceneObject obj = c.SceneObject;
        Transform t = c.Transform;
        string tag = obj.Tag;
        if (!ReferenceEquals(seen.Tag, tag) || seen.Parent != t.Parent || seen.Runner != runner)
        {
            seen.Tag = tag;
            seen.Parent = t.Parent;
            seen.Runner = runner;
            seen.Food = null;
            seen.Obstacle = null;
            seen.Jump = false;
            seen.Class = ClassOf(obj, ref seen);
            seen.Own = t == runner || t.IsChildOf(runner);
        }
        else if (seen.Class == SeenClass.Food)
        {
            seen.Own = t == runner || t.IsChildOf(runner);
        }

        return ref seen;
    }

    private static SeenClass ClassOf(SceneObject obj, ref SeenCollider seen)
    {
        switch (obj.Tag)
        {
            case "PickUpFood":
                return SeenClass.PickUp;
            case "Coin":
                return SeenClass.Coin;
            case "Food":
                seen.Food = obj.GetComponent<Food>();
                return SeenClass.Food;
            case "Player":
                return SeenClass.Runner;
        }

        if (UnderBlade(obj.Transform))
        {
            return SeenClass.Blade;
        }

        switch (obj.Tag)
        {
            case "Booster":
                seen.Jump = obj.GetComponent<JumpBooster>() != null;
                return SeenClass.Booster;
            case "Obstacle":
                seen.Obstacle = obj.GetComponent<Obstacle>();
                return SeenClass.Obstacle;
            default:
                return SeenClass.Other;
        }
    }

    private static bool Classify(Collider c, in SeenCollider seen, out TrackThingKind kind, out bool moving)
    {
        kind = TrackThingKind.Wall;
        Rigidbody? body = c.AttachedRigidbody;
        moving = body != null && body.IsKinematic;
        switch (seen.Class)
        {
            case SeenClass.PickUp:
                kind = TrackThingKind.Food;
                return c.SceneObject.ActiveInHierarchy;
            case SeenClass.Coin:
                kind = TrackThingKind.Coin;
                return c.Enabled;
            case SeenClass.Food:
                // A loose piece lying on the track can be picked up again; a carried one collides with nothing.
                kind = TrackThingKind.Food;
                return seen.Food != null && !seen.Food.IsCarried;
            case SeenClass.Runner:
                kind = TrackThingKind.Runner;
                return body == null || body.DetectCollisions;
            case SeenClass.Blade:
                kind = TrackThingKind.Lethal;
                moving = true;
                return true;
            case SeenClass.Booster:
                kind = TrackThingKind.Jump;
                return seen.Jump;
            case SeenClass.Obstacle when c.IsTrigger:
                // Only a hole volume matters among the obstacle volumes.
                kind = TrackThingKind.Lethal;
                return seen.Obstacle != null && seen.Obstacle.ObstacleType == ObstacleType.Hole;
            case SeenClass.Obstacle:
                return true;
            default:
                return false;
        }
    }

    /// <summary>Whether the object is part of a knife or a fork: one walk to the root looking for either.</summary>
    private static bool UnderBlade(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            if (o.GetComponent<KnifeObstacle>() != null || o.GetComponent<ForkObstacle>() != null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The floor's outermost points on a row of rays across the track, cast from each side inward. A ray can only
    /// hit a floor whose bounds it crosses, so one thin box query along the row first tells which rays are worth
    /// casting (with a ray of slack either side).
    /// </summary>
    private void ScanFloor(Vector3 p)
    {
        if (_groundMask < 0)
        {
            _groundMask = Layers.GetMask("Ground");
        }

        int last = (int)(2f * HalfWidthLimit / FloorStep);
        var row = new Vector3(0f, p.Y, p.Z + 3f);
        int n = Physics.OverlapBox(row, new Vector3(HalfWidthLimit + FloorStep, 4.1f, 0.05f), _floorHits, Quaternion.Identity, _groundMask, QueryTriggerInteraction.Ignore);
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            // A full buffer may have left floors out: every ray is cast then.
            if (n == _floorHits.Length || !_floorHits[i].TryGetBounds(out Vector3 min, out Vector3 max))
            {
                minX = float.MinValue;
                maxX = float.MaxValue;
                break;
            }

            minX = MathF.Min(minX, min.X);
            maxX = MathF.Max(maxX, max.X);
        }

        _floorHits.AsSpan(0, n).Clear();
        if (n == 0)
        {
            return;
        }

        int first = Math.Max(0, RayAtOrBelow(minX) - 1);
        int end = Math.Min(last, RayAtOrBelow(maxX) + 2);
        while (first <= end && !FloorAt(p, first))
        {
            first++;
        }

        if (first > end)
        {
            return;
        }

        while (end > first && !FloorAt(p, end))
        {
            end--;
        }

        FloorMinX = RayX(first);
        FloorMaxX = RayX(end);
    }

    private static int RayAtOrBelow(float x) =>
        x <= -HalfWidthLimit ? 0 : x >= HalfWidthLimit ? (int)(2f * HalfWidthLimit / FloorStep) : (int)MathF.Floor((x + HalfWidthLimit) / FloorStep);

    private static float RayX(int ray) => -HalfWidthLimit + (ray * FloorStep);

    private bool FloorAt(Vector3 p, int ray) =>
        Physics.Raycast(new Vector3(RayX(ray), p.Y + 4f, p.Z + 3f), MathX.Down, 8f, _groundMask, QueryTriggerInteraction.Ignore);
}
