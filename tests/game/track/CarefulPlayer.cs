using System.Numerics;
using System.Reflection;
using Hearth;
using Hearth.Navigation;

namespace Tests.Game.Track;

/// <summary>
/// Steers the player like someone who reads the track: it keeps to a lane the walkable mesh shows clear ahead and,
/// when <see cref="Careful"/>, keeps off the side a knife kills on and out from under a fork that will come down
/// while it passes (it reads the fork's stroke the way a player reads its rhythm). It sets the steering the drag
/// would set, frame by frame.
/// </summary>
public sealed class CarefulPlayer
{
    private static readonly float[] Lanes = [-3.8f, -2.9f, -2f, -1f, 0f, 1f, 2f, 2.9f, 3.8f];
    private static readonly FieldInfo Side = typeof(PlayerController).GetField("_needSideMovementValue", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo Stroke = typeof(ForkObstacle).GetField("_stroke", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo StrokeTime = typeof(ForkObstacle).GetField("_moveDuration", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo StrokeHeight = typeof(ForkObstacle).GetField("_moveHeight", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo Swing = typeof(KnifeObstacle).GetField("_swing", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo SwingTime = typeof(KnifeObstacle).GetField("_rotateDuration", BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly FieldInfo SwingAngle = typeof(KnifeObstacle).GetField("_rotateAngle", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly GameFixture _game;
    private readonly List<ForkObstacle> _forks;
    private readonly List<KnifeObstacle> _knives;
    private readonly NavPath _path = new(64);
    private float _lane;
    private float _aim;

    public CarefulPlayer(GameFixture game, bool careful)
    {
        _game = game;
        Careful = careful;
        SceneObject level = game.Game.WorldManager.CurrentLevel!.SceneObject;
        _forks = level.GetComponentsInChildren<ForkObstacle>();
        _knives = level.GetComponentsInChildren<KnifeObstacle>();
        _lane = game.Player.Transform.Position.X;
    }

    public bool Careful { get; }


    /// <summary>Races until the player finishes or dies, or the time is up; true when it finished alive.</summary>
    public bool Race(float seconds, int waitFrames = 0)
    {
        _game.Frames(waitFrames);
        _game.StartRace();
        _game.Input.Release();
        for (int frame = 0; frame < seconds * 60f; frame++)
        {
            PlayerController player = _game.Player;
            if (player.IsFinished || player.IsDead)
            {
                break;
            }

            if (frame % 3 == 0)
            {
                Choose(player);
            }

            Steer(player);
            _game.Frames(1);
        }

        return _game.Player.IsFinished && !_game.Player.IsDead;
    }

    /// <summary>Picks the lane to be in, a few times a second, as a player would.</summary>
    private void Choose(PlayerController player)
    {
        Vector3 p = player.Transform.Position;
        NavMesh mesh = NavigationWorld.Of().Mesh!;
        float best = float.MaxValue;
        foreach (float x in Lanes)
        {
            float cost = MathF.Abs(x - _lane) * 0.2f + MathF.Abs(x - p.X);
            if (Blocked(mesh, p, x))
            {
                cost += 1000f;
            }
            else if (Blocked(mesh, p, x - 0.7f) || Blocked(mesh, p, x + 0.7f))
            {
                // Room to spare beside it: a shove from a rival must not tip it into a hole.
                cost += 300f;
            }

            if (WallInTheWay(p, x, out float wallX))
            {
                // Round it on the side away from its middle.
                cost += 800f - (40f * MathF.Abs(x - wallX));
            }

            if (Careful && (KnifeSweeps(p, x) || ForkComesDown(p, x)))
            {
                cost += 500f;
            }

            if (cost < best)
            {
                best = cost;
                _lane = x;
            }
        }

        _aim = _lane;
        if (best >= 1000f && mesh.CalculatePath(p, new Vector3(p.X, 0f, p.Z + 40f), _path) != NavPathStatus.None && _path.CornerCount >= 2)
        {
            // No clear lane straight ahead: round what is in the way the walkable mesh's way.
            _aim = _path[1].X;
        }
    }

    private void Steer(PlayerController player)
    {
        Vector3 p = player.Transform.Position;
        float aim = _aim;
        float heading = MathF.Atan2(aim - p.X, 1.5f) * (180f / MathF.PI);
        Side.SetValue(player, Math.Clamp(heading / 110f, -1f, 1f));
    }

    private static bool Blocked(NavMesh mesh, Vector3 p, float x)
    {
        // From a step back: pressed against a wall, the runner stands where the mesh is cut away.
        foreach (float ahead in (float[])[2.5f, 5f, 8f])
        {
            if (mesh.Raycast(new Vector3(p.X, 0f, p.Z - 0.8f), new Vector3(x, 0f, p.Z + ahead), out _))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moving walls, turning pins, doors and ladles where they stand now, between the runner and the lane ahead.</summary>
    private static bool WallInTheWay(Vector3 p, float x, out float wallX)
    {
        wallX = 0f;
        Vector3 from = new(p.X, 1f, p.Z - 0.3f);
        Vector3 to = new(x, 1f, p.Z + 4f);
        if (!Physics.SphereCast(from, 0.45f, Vector3.Normalize(to - from), out RaycastHit hit, Vector3.Distance(from, to), Layers.GetMask("Obstacle")))
        {
            return false;
        }

        SceneObject o = hit.Collider.SceneObject;
        wallX = hit.Collider.Transform.Position.X;
        return o.GetComponentInParent<KnifeObstacle>() == null && o.GetComponentInParent<ForkObstacle>() == null;
    }

    /// <summary>
    /// Whether the blade will be low over this lane while the runner crosses its plane: a hit there costs food, on a
    /// bridge a shove into the hole, and on its way back out on its low side it kills.
    /// </summary>
    private bool KnifeSweeps(Vector3 p, float x)
    {
        foreach (KnifeObstacle knife in _knives)
        {
            Vector3 k = knife.Transform.Position;
            float ahead = k.Z - p.Z;
            if (ahead is < -0.7f or > 14f)
            {
                continue;
            }

            float d = (float)SwingTime.GetValue(knife)!;
            float amplitude = (float)SwingAngle.GetValue(knife)!;
            var swing = (Tween)Swing.GetValue(knife)!;
            float speed = MathF.Max(_game.Player.Body.Velocity.Z, 4f);
            float enter = MathF.Max(0f, (ahead - 0.7f) / speed), leave = (ahead + 0.7f) / speed;
            for (float t = enter - 0.06f; t <= leave + 0.06f; t += 0.02f)
            {
                // From its rest far out on one side to as far out on the other, easing out; back the same way.
                float e = swing.Elapsed + t;
                int loop = (int)MathF.Floor(e / d);
                float u = (e - (loop * d)) / d;
                float eased = loop % 2 == 0 ? 1f - ((1f - u) * (1f - u)) : 1f - (u * u);
                float a = (amplitude - (2f * amplitude * eased)) * (MathF.PI / 180f);
                float reach = 4.85f / MathF.Cos(a);
                if (reach > 6.6f)
                {
                    continue;
                }

                float near = k.X + (reach * MathF.Sin(a)), far = k.X + (6.6f * MathF.Sin(a));
                if (x + 1.05f > MathF.Min(near, far) && x - 1.05f < MathF.Max(near, far))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Whether a fork over this lane will be low on its way down while the runner is under it.</summary>
    private bool ForkComesDown(Vector3 p, float x)
    {
        foreach (ForkObstacle fork in _forks)
        {
            Vector3 f = fork.Transform.Parent!.Position;
            float ahead = f.Z - p.Z;
            if (MathF.Abs(f.X - x) > 1.45f || ahead is < -0.8f or > 14f)
            {
                continue;
            }

            float d = (float)StrokeTime.GetValue(fork)!;
            float height = (float)StrokeHeight.GetValue(fork)!;
            var stroke = (Tween)Stroke.GetValue(fork)!;

            // Coming down it eases out, so it is below a runner's head for the last part of the stroke.
            float low = d * (1f + MathF.Sqrt(1f - (1.8f / height)));
            float speed = MathF.Max(_game.Player.Body.Velocity.Z, 4f);
            float enter = MathF.Max(0f, (ahead - 0.8f) / speed), leave = (ahead + 0.8f) / speed;
            for (float t = enter - 0.1f; t <= leave + 0.1f; t += 0.02f)
            {
                float phase = (stroke.Elapsed + t) % (2f * d);
                if (phase >= low - 0.1f)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
