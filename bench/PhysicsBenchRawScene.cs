/*
 * Builds the course as bare Jitter2 bodies in the constructor and advances it one tick per Step. A
 * step sets velocities for obstacles and runners, records every piece's pose, lets the world
 * integrate, then pins the obstacles to their targets and solves each stack from its pivot
 * upwards. The chain pass needs both the recorded poses and the runners' new positions, so that
 * order must hold. Pieces, links and recorded poses share one index, runner times Pieces plus
 * place in the stack.
 */
using System.Numerics;
using Hearth;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Bench.PhysicsBenchTrack;

namespace Bench;

/// <summary>
/// The same bodies as <see cref="PhysicsBenchScene"/> stepped directly on Jitter2: no scene objects, no callbacks, a
/// bare trigger filter, and the engine's own chain pass run over the raw bodies with the same joint settings.
/// </summary>
internal sealed class PhysicsBenchRawScene : IDisposable
{
    private readonly World _world = new() { SubstepCount = PhysicsWorld.DefaultSubsteps };
    private readonly PhysicsBenchTriggerFilter _filter = new();
    private readonly ChainSettings _chain = new();
    private readonly List<RigidBody> _runners = [];
    private readonly List<RigidBody> _pivots = [];
    private readonly List<RigidBody> _pieces = [];
    private readonly List<RigidBody> _obstacles = [];
    private readonly ChainLink[] _links;
    /// <summary>
    /// Piece poses from just before the world step, refilled each Step and handed to the chain
    /// solver beside the new ones.
    /// </summary>
    private readonly JVector[] _before;
    private readonly JQuaternion[] _beforeRotation;
    /// <summary>
    /// Kept across the world step: the velocity is derived from the target before it, and the
    /// position is set to it afterwards.
    /// </summary>
    private readonly float[] _obstacleTargets = new float[Obstacles];
    private float _time;

    public PhysicsBenchRawScene()
    {
        _world.NarrowPhaseFilter = _filter;
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        RigidBody ground = _world.CreateRigidBody();
        // Centred at z = 100, the box covers z from -10 to 210, with its top face at y = 0.
        ground.AddShape(new BoxShape(20, 1, 220));
        ground.Position = new JVector(0, -0.5f, 100);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < Obstacles; i++)
        {
            RigidBody o = _world.CreateRigidBody();
            o.AddShape(new BoxShape(1, 1, 0.3f));
            o.Position = ObstaclePosition(i);
            o.MotionType = MotionType.Kinematic;
            _obstacles.Add(o);
        }

        for (int i = 0; i < Volumes; i++)
        {
            RigidBody v = _world.CreateRigidBody();
            v.AddShape(new BoxShape(20, 1, 3));
            v.Position = VolumePosition(i);
            v.MotionType = MotionType.Static;
            v.Tag = PhysicsBenchTriggerFilter.VolumeTag;
        }

        // Template copied into every link; only the anchor differs from piece to piece. Angular
        // limits are in radians, so 20 degrees is about 0.349.
        var jointSettings = new ChainLink
        {
            Frame = Quaternion.Identity,
            TargetRotation = Quaternion.Identity,
            Mass = 1f,
            XMotion = ConfigurableJointMotion.Limited,
            YMotion = ConfigurableJointMotion.Limited,
            ZMotion = ConfigurableJointMotion.Limited,
            AngularXMotion = ConfigurableJointMotion.Limited,
            AngularYMotion = ConfigurableJointMotion.Limited,
            AngularZMotion = ConfigurableJointMotion.Limited,
            XDrive = new JointDrive(200f, 5f, float.MaxValue),
            YDrive = new JointDrive(200f, 5f, float.MaxValue),
            ZDrive = new JointDrive(200f, 5f, float.MaxValue),
            LowTwist = -20f * MathF.PI / 180f,
            HighTwist = 20f * MathF.PI / 180f,
            SwingY = 20f * MathF.PI / 180f,
            SwingZ = 20f * MathF.PI / 180f,
        };
        _links = new ChainLink[Runners * Pieces];
        for (int r = 0; r < Runners; r++)
        {
            RigidBody runner = _world.CreateRigidBody();
            runner.AddShape(new CapsuleShape(0.4f, 1.2f));
            runner.Position = new JVector(Lane(r), 1f, 0);
            // Runners can't turn, which is why a pivot can follow its runner by adding a fixed
            // offset without rotating it.
            runner.AllowedMotion = MotionAxes.Linear;
            _runners.Add(runner);
            RigidBody pivot = _world.CreateRigidBody();
            pivot.MotionType = MotionType.Kinematic;
            pivot.Position = runner.Position + (JVector)PivotOffset;
            _pivots.Add(pivot);
            for (int p = 0; p < Pieces; p++)
            {
                RigidBody piece = _world.CreateRigidBody();
                // Pieces have no shape to derive mass from, so it is set here; the mass of 1
                // matches the one in the link settings.
                piece.SetMassInertia(JSymmetricMatrix.Identity, 1f, false);
                piece.Position = pivot.Position + new JVector(0, p * PieceHeight, 0);
                // The count is the index of the piece about to be added, so both link lines must
                // come before the Add.
                _links[_pieces.Count] = jointSettings;
                // The lowest piece sits right on the pivot, hence a zero anchor; each other piece
                // rests one PieceHeight above the piece below it.
                _links[_pieces.Count].ConnectedAnchor = new Vector3(0, p == 0 ? 0f : PieceHeight, 0);
                _pieces.Add(piece);
            }
        }

        _before = new JVector[_pieces.Count];
        _beforeRotation = new JQuaternion[_pieces.Count];
    }

    /// <summary>
    /// Covers every step since construction, warm-up included, and stays at float.MaxValue until
    /// the first.
    /// </summary>
    public float TopRatioMin { get; private set; } = float.MaxValue;

    /// <summary>
    /// These are ordinary steps: they move the runners along the course and count towards
    /// TopRatioMin.
    /// </summary>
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

        // Kinematic obstacles sweep to their next pose and land on it, as our layer moves them.
        for (int i = 0; i < _obstacles.Count; i++)
        {
            ref RigidBodyData o = ref _obstacles[i].Data;
            _obstacleTargets[i] = ObstacleX(i, _time);
            // The speed that covers the remaining distance in exactly one step, so contacts see a
            // moving obstacle rather than a jump.
            _obstacles[i].Velocity = new JVector((_obstacleTargets[i] - o.Position.X) / Dt, 0, 0);
        }

        for (int r = 0; r < _runners.Count; r++)
        {
            Vector3 v = RunnerVelocity(r, _time);
            // Only X and Z are scripted; Y is carried over so gravity and ground contact keep
            // deciding the runner's height.
            _runners[r].Velocity = new JVector(v.X, _runners[r].Velocity.Y, v.Z);
        }

        for (int i = 0; i < _pieces.Count; i++)
        {
            RigidBody piece = _pieces[i];
            _before[i] = piece.Data.Position;
            _beforeRotation[i] = piece.Data.Orientation;
            // The world step doesn't integrate a sleeping body, so a piece that dozed off would
            // miss gravity while its stack moves on.
            if (!piece.IsActive)
            {
                piece.SetActivationState(true);
            }
        }

        // False keeps the step on the calling thread, the only one whose allocations PhysicsBench
        // counts.
        _world.Step(Dt, false);
        for (int i = 0; i < _obstacles.Count; i++)
        {
            ref RigidBodyData o = ref _obstacles[i].Data;
            // Removes any rounding left from integrating, so errors don't build up; the next step
            // sets a fresh velocity.
            o.Position.X = _obstacleTargets[i];
            o.Velocity = JVector.Zero;
        }

        for (int r = 0; r < _runners.Count; r++)
        {
            ref RigidBodyData pivot = ref _pivots[r].Data;
            // Moved only after the world step, so the stack is solved against where its runner is
            // now.
            pivot.Position = _runners[r].Data.Position + (JVector)PivotOffset;
            Vector3 parentPosition = pivot.Position;
            Quaternion parentRotation = pivot.Orientation;
            for (int p = 0; p < Pieces; p++)
            {
                int index = (r * Pieces) + p;
                ref RigidBodyData d = ref _pieces[index].Data;
                float frequency = ChainPass.Frequency(_chain, p, Pieces);
                ChainPass.Solve(
                    ref d, in _links[index], parentPosition, parentRotation, _before[index], _beforeRotation[index], Dt, frequency, _chain,
                    out _, out _);
                // The solved pose becomes the parent of the next piece up, so the loop must run
                // from bottom to top.
                parentPosition = d.Position;
                parentRotation = d.Orientation;
            }

            float top = _pieces[(r * Pieces) + Pieces - 1].Data.Position.Y;
            // Rest height counts the gaps between pieces, 49 for a stack of 50, so an upright
            // stack at rest gives 1 and a sagging or leaning one less. Pieces must be at least 2,
            // or the divisor is zero.
            TopRatioMin = MathF.Min(TopRatioMin, (top - pivot.Position.Y) / ((Pieces - 1) * PieceHeight));
        }
    }

    public void Dispose() => _world.Dispose();
}
