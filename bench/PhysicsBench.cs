using System.Numerics;
using Hearth;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bench;

/// <summary>
/// Five runners, each carrying a 50-piece jointed stack, on a 200-unit track with 30 moving kinematic obstacles and
/// a few trigger volumes: once through our physics layer (scene objects, transforms, callbacks, chain pass) and
/// once as the same bodies stepped directly on Jitter2 with a bare chain pass.
/// </summary>
public sealed class PhysicsBench : IBench
{
    private const int Runners = 5;
    private const int Pieces = 50;
    private const float PieceHeight = 0.15f;
    private const float Dt = 0.02f;

    public string Name => "physics";

    public string Description => "5 runners with 50-piece stacks, 30 kinematic obstacles, triggers: our layer vs raw Jitter2";

    public string Run(BenchContext context)
    {
        int steps = context.Quick ? 100 : 250;
        var ours = new OurScene();
        ours.Warm(150);
        Measurement oursTime = context.Measure(ours.Step, steps, 50);
        float topRatio = ours.TopRatioMin;
        ours.Dispose();

        var raw = new RawScene();
        raw.Warm(150);
        Measurement rawTime = context.Measure(raw.Step, steps, 50);
        raw.Dispose();

        context.Say($"physics: ours {oursTime.MedianMicroseconds:F0} us/step ({oursTime.BytesPerOperation:F0} B), raw {rawTime.MedianMicroseconds:F0} us/step ({rawTime.BytesPerOperation:F0} B)");
        double ratio = oursTime.MedianMicroseconds / rawTime.MedianMicroseconds;
        return FormattableString.Invariant(
            $"ours_us={oursTime.MedianMicroseconds:F1} raw_us={rawTime.MedianMicroseconds:F1} ratio={ratio:F2} top_ratio_min={topRatio:F3} bytes_per_step={oursTime.BytesPerOperation:F1} raw_bytes_per_step={rawTime.BytesPerOperation:F1}");
    }

    private static float Lane(int runner) => (runner - 2) * 3f;

    /// <summary>Runner position along its scripted run: forward at 7 u/s, swerving inside its lane.</summary>
    private static Vector3 RunnerVelocity(int runner, float time) =>
        new(MathF.Cos((time * 2.5f) + runner) * 2.5f, 0f, 7f);

    private sealed class OurScene : IDisposable
    {
        private readonly EngineHost _host;
        private readonly List<Rigidbody> _runners = [];
        private readonly List<List<Rigidbody>> _stacks = [];
        private float _time;

        public OurScene()
        {
            _host = new EngineHost(new EngineOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Headless = true });
            PhysicsWorld.Of();
            var ground = new SceneObject("Track") { Layer = Layers.NameToLayer("Ground") };
            ground.Transform.Position = new Vector3(0, -0.5f, 100);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 220);
            for (int i = 0; i < 30; i++)
            {
                var obstacle = new SceneObject("Obstacle" + i) { Tag = "Obstacle" };
                obstacle.Transform.Position = new Vector3(0, 0.5f, 10 + (i * 6));
                obstacle.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.3f);
                obstacle.AddComponent<Rigidbody>().IsKinematic = true;
                obstacle.AddComponent<SweepingObstacle>().Phase = i;
            }

            for (int i = 0; i < 4; i++)
            {
                var volume = new SceneObject("Booster" + i) { Tag = "Booster" };
                volume.Transform.Position = new Vector3(0, 0.5f, 20 + (i * 40));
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
                body.Constraints = RigidbodyConstraints.FreezeRotation;
                runner.AddComponent<ContactListener>();
                var pivot = runner.CreateChild("FoodPivot");
                pivot.Transform.LocalPosition = new Vector3(0, 0.6f, 0.5f);
                var pivotBody = pivot.AddComponent<Rigidbody>();
                pivotBody.IsKinematic = true;
                var stack = new List<Rigidbody>();
                Rigidbody below = pivotBody;
                float belowHeight = 0f;
                for (int p = 0; p < Pieces; p++)
                {
                    var piece = new SceneObject("Food" + p) { Tag = "Food", Layer = Layers.NameToLayer("Food") };
                    piece.Transform.Position = pivot.Transform.Position + new Vector3(0, p * PieceHeight, 0);
                    var collider = piece.AddComponent<BoxCollider>();
                    collider.Size = new Vector3(0.5f, PieceHeight, 0.5f);
                    collider.Enabled = false;
                    var pieceBody = piece.AddComponent<Rigidbody>();
                    pieceBody.DetectCollisions = false;
                    pieceBody.InertiaTensor = Vector3.One;
                    var joint = piece.AddComponent<ConfigurableJoint>();
                    joint.ConnectedBody = below;
                    joint.ConnectedAnchor = new Vector3(0, belowHeight, 0);
                    joint.SetAllMotions(ConfigurableJointMotion.Limited);
                    joint.XDrive = joint.YDrive = joint.ZDrive = new JointDrive(200f, 5f, float.MaxValue);
                    stack.Add(pieceBody);
                    below = pieceBody;
                    belowHeight = PieceHeight;
                }

                _runners.Add(body);
                _stacks.Add(stack);
            }
        }

        public float TopRatioMin { get; private set; } = float.MaxValue;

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
                _runners[r].Velocity = new Vector3(v.X, _runners[r].Velocity.Y, v.Z);
            }

            _host.RunFrame(Dt);
            for (int r = 0; r < _stacks.Count; r++)
            {
                Transform top = _stacks[r][^1].Transform;
                Transform pivot = _stacks[r][0].GetComponent<ConfigurableJoint>()!.ConnectedBody!.Transform;
                TopRatioMin = MathF.Min(TopRatioMin, (top.Position.Y - pivot.Position.Y) / ((Pieces - 1) * PieceHeight));
            }
        }

        public void Dispose() => _host.Dispose();
    }

    private sealed class RawScene : IDisposable
    {
        private readonly World _world = new() { SubstepCount = PhysicsWorld.DefaultSubsteps };
        private readonly List<RigidBody> _runners = [];
        private readonly List<RigidBody> _pivots = [];
        private readonly List<RigidBody> _pieces = [];
        private readonly List<RigidBody> _obstacles = [];
        private readonly JVector[] _before;
        private readonly JQuaternion[] _beforeRotation;
        private float _time;

        public RawScene()
        {
            RigidBody ground = _world.CreateRigidBody();
            ground.AddShape(new BoxShape(20, 1, 220));
            ground.Position = new JVector(0, -0.5f, 100);
            ground.MotionType = MotionType.Static;
            for (int i = 0; i < 30; i++)
            {
                RigidBody o = _world.CreateRigidBody();
                o.AddShape(new BoxShape(1, 1, 0.3f));
                o.Position = new JVector(0, 0.5f, 10 + (i * 6));
                o.MotionType = MotionType.Kinematic;
                _obstacles.Add(o);
            }

            for (int r = 0; r < Runners; r++)
            {
                RigidBody runner = _world.CreateRigidBody();
                runner.AddShape(new CapsuleShape(0.4f, 1.2f));
                runner.Position = new JVector(Lane(r), 1f, 0);
                runner.AllowedMotion = MotionAxes.Linear;
                _runners.Add(runner);
                RigidBody pivot = _world.CreateRigidBody();
                pivot.MotionType = MotionType.Kinematic;
                pivot.Position = runner.Position + new JVector(0, 0.6f, 0.5f);
                _pivots.Add(pivot);
                for (int p = 0; p < Pieces; p++)
                {
                    RigidBody piece = _world.CreateRigidBody();
                    piece.SetMassInertia(JSymmetricMatrix.Identity, 1f, false);
                    piece.Position = pivot.Position + new JVector(0, p * PieceHeight, 0);
                    _pieces.Add(piece);
                }
            }

            _before = new JVector[_pieces.Count];
            _beforeRotation = new JQuaternion[_pieces.Count];
        }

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
            for (int i = 0; i < _obstacles.Count; i++)
            {
                _obstacles[i].Velocity = new JVector(MathF.Cos((_time * 1.5f) + i) * 4.5f, 0, 0);
            }

            for (int r = 0; r < _runners.Count; r++)
            {
                Vector3 v = RunnerVelocity(r, _time);
                _runners[r].Velocity = new JVector(v.X, _runners[r].Velocity.Y, v.Z);
            }

            for (int i = 0; i < _pieces.Count; i++)
            {
                _before[i] = _pieces[i].Data.Position;
                _beforeRotation[i] = _pieces[i].Data.Orientation;
            }

            _world.Step(Dt, false);
            for (int r = 0; r < _runners.Count; r++)
            {
                ref RigidBodyData pivot = ref _pivots[r].Data;
                pivot.Position = _runners[r].Data.Position + new JVector(0, 0.6f, 0.5f);
                JVector parentPosition = pivot.Position;
                JQuaternion parentRotation = pivot.Orientation;
                float height = 0f;
                for (int p = 0; p < Pieces; p++)
                {
                    int index = (r * Pieces) + p;
                    ref RigidBodyData d = ref _pieces[index].Data;
                    float along = (float)p / (Pieces - 1);
                    float omega = 2f * MathF.PI * (64f - (48f * along)) * Dt;
                    float pull = omega * omega / (1f + (omega * omega));
                    JQuaternion q = JQuaternion.Normalize(JQuaternion.Lerp(d.Orientation, parentRotation, pull));
                    JVector target = parentPosition + JVector.Transform(new JVector(0, height, 0), parentRotation);
                    d.Velocity = (target - _before[index]) * (1f / Dt);
                    JQuaternion delta = q * JQuaternion.Conjugate(_beforeRotation[index]);
                    d.AngularVelocity = new JVector(delta.X, delta.Y, delta.Z) * (2f / Dt) * 0.92f;
                    d.Position = target;
                    d.Orientation = q;
                    parentPosition = target;
                    parentRotation = q;
                    height = PieceHeight;
                }
            }
        }

        public void Dispose() => _world.Dispose();
    }

    /// <summary>Slides a kinematic obstacle across the track and back.</summary>
    private sealed class SweepingObstacle : Component
    {
        public int Phase { get; set; }

        protected internal override void FixedUpdate()
        {
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(MathF.Sin((Time.FixedTime * 1.5f) + Phase) * 3f, p.Y, p.Z);
        }
    }

    /// <summary>Listens to contacts the way a runner does, so the bench pays for dispatch.</summary>
    private sealed class ContactListener : Component
    {
        public int Count { get; private set; }

        protected internal override void OnCollisionEnter(Collision collision) => Count++;

        protected internal override void OnTriggerEnter(Collider other) => Count++;

        protected internal override void OnTriggerExit(Collider other) => Count++;
    }
}
