/*
 * Builds a headless engine scene of five runners, each carrying a jointed stack, on a track with
 * obstacles and trigger volumes, and steps it at a fixed rate while recording how the stacks
 * behave. The constructor lays everything out and fills three lists in which one index means the
 * same runner. Step drives the runners by script, runs one engine frame, then folds the stack tops
 * into the running figures. Warm only repeats Step, so its steps count in those figures too.
 */
using System.Numerics;
using Hearth;
using static Bench.PhysicsBenchTrack;

namespace Bench;

/// <summary>The bench course built from scene objects and stepped through our physics layer by the engine loop.</summary>
internal sealed class PhysicsBenchScene : IDisposable
{
    private readonly EngineHost _host;
    private readonly List<Rigidbody> _runners = [];
    private readonly List<Transform> _pivots = [];
    private readonly List<Transform> _tops = [];
    /// <summary>
    /// Kept from the constructor because Step derives the rest height from it; it must match the
    /// number of pieces really built.
    /// </summary>
    private readonly int _pieces;
    private float _time;

    /// <summary>The course with stacks of <paramref name="pieces"/> pieces.</summary>
    public PhysicsBenchScene(int pieces = Pieces)
    {
        _pieces = pieces;
        _host = new EngineHost(new EngineOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Headless = true });
        PhysicsWorld.Of();
        var ground = new SceneObject("Track") { Layer = Layers.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0, -0.5f, 100);
        // One unit high around y -0.5, the box has its top at y 0. Its 220 units around z 100 span
        // z -10 to 210, past the last obstacle at z 184.
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 220);
        for (int i = 0; i < Obstacles; i++)
        {
            var obstacle = new SceneObject("Obstacle" + i) { Tag = "Obstacle" };
            obstacle.Transform.Position = ObstaclePosition(i);
            obstacle.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.3f);
            obstacle.AddComponent<Rigidbody>().IsKinematic = true;
            obstacle.AddComponent<PhysicsBenchObstacle>().Phase = i;
        }

        for (int i = 0; i < Volumes; i++)
        {
            var volume = new SceneObject("Booster" + i) { Tag = "Booster" };
            volume.Transform.Position = VolumePosition(i);
            var box = volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(20, 1, 3);
            box.IsTrigger = true;
        }

        for (int r = 0; r < Runners; r++)
        {
            var runner = new SceneObject("Runner" + r) { Tag = "Player", Layer = Layers.NameToLayer("Player") };
            runner.Transform.Position = new Vector3(Lane(r), 1f, 0);
            var capsule = runner.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 2f;
            var body = runner.AddComponent<Rigidbody>();
            // Keeps the capsule upright, so the pivot below, its child, is carried along at a
            // steady offset instead of tumbling with it.
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            runner.AddComponent<PhysicsBenchListener>();
            var pivot = runner.CreateChild("FoodPivot");
            pivot.Transform.LocalPosition = PivotOffset;
            var pivotBody = pivot.AddComponent<Rigidbody>();
            pivotBody.IsKinematic = true;
            // Walks up the stack: the first piece is tied to the kinematic pivot at height 0, each
            // later one to the piece under it at height 0.15.
            Rigidbody below = pivotBody;
            float belowHeight = 0f;
            for (int p = 0; p < pieces; p++)
            {
                var piece = new SceneObject("Food" + p) { Tag = "Food", Layer = Layers.NameToLayer("Food") };
                piece.Transform.Position = pivot.Transform.Position + new Vector3(0, p * PieceHeight, 0);
                var collider = piece.AddComponent<BoxCollider>();
                collider.Size = new Vector3(0.5f, PieceHeight, 0.5f);
                // Pieces take no part in contacts, so the joints alone hold the stack together,
                // and the inertia is set outright below.
                collider.Enabled = false;
                var pieceBody = piece.AddComponent<Rigidbody>();
                pieceBody.DetectCollisions = false;
                pieceBody.InertiaTensor = Vector3.One;
                var joint = piece.AddComponent<ConfigurableJoint>();
                joint.ConnectedBody = below;
                joint.ConnectedAnchor = new Vector3(0, belowHeight, 0);
                joint.SetAllMotions(ConfigurableJointMotion.Limited);
                joint.XDrive = joint.YDrive = joint.ZDrive = new JointDrive(200f, 5f, float.MaxValue);
                below = pieceBody;
                belowHeight = PieceHeight;
            }

            _runners.Add(body);
            _pivots.Add(pivot.Transform);
            // After the loop this is the last piece added, the top of the stack.
            _tops.Add(below.Transform);
        }
    }

    /// <summary>The lowest top-piece height over rest height seen so far, over all stacks.</summary>
    public float TopRatioMin { get; private set; } = float.MaxValue;

    /// <summary>The farthest any stack's top has leaned sideways (across the track) from its pivot so far, world units.</summary>
    public float SwayMax { get; private set; }

    public void Warm(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Step();
        }
    }

    public void Step()
    {
        _time += Dt;
        for (int r = 0; r < _runners.Count; r++)
        {
            Vector3 v = RunnerVelocity(r, _time);
            // Only X and Z follow the script; Y is read back from the body so that gravity and
            // contacts still decide the height.
            _runners[r].Velocity = new Vector3(v.X, _runners[r].Velocity.Y, v.Z);
        }

        _host.RunFrame(Dt);
        for (int r = 0; r < _tops.Count; r++)
        {
            Vector3 top = _tops[r].Position;
            Vector3 pivot = _pivots[r].Position;
            // Rest height counts the gaps, not the pieces: 50 pieces give 49 * 0.15 = 7.35, so a
            // top 6.615 above its pivot scores 0.9. Needs at least two pieces.
            TopRatioMin = MathF.Min(TopRatioMin, (top.Y - pivot.Y) / ((_pieces - 1) * PieceHeight));
            SwayMax = MathF.Max(SwayMax, MathF.Abs(top.X - pivot.X));
        }
    }

    public void Dispose() => _host.Dispose();
}
