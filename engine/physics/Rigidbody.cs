using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hearth;

/// <summary>
/// Puts its object (and the colliders on it and below, down to the next body) under physics control. Dynamic bodies
/// are moved by forces and contacts; kinematic ones only by <see cref="MovePosition"/>, <see cref="MoveRotation"/>
/// or by moving their transform, and they push dynamic bodies without being pushed. Moving the transform of a
/// dynamic body teleports it; after every step the body's pose is written back to the transform.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Radians per second; a box spun faster than this bats whatever it touches away at its corners' speed.</summary>
    public const float DefaultMaxAngularVelocity = 7f;

    [SerializeField]
    private float _mass = 1f;

    [SerializeField]
    private float _drag;

    [SerializeField]
    private float _angularDrag = 0.05f;

    [SerializeField]
    private bool _useGravity = true;

    [SerializeField]
    private bool _isKinematic;

    [SerializeField]
    private RigidbodyInterpolation _interpolation;

    [SerializeField]
    private RigidbodyConstraints _constraints;

    [SerializeField]
    private float _maxAngularVelocity = DefaultMaxAngularVelocity;

    private bool _detectCollisions = true;
    private Vector3 _centerOfMass;
    private Vector3? _inertiaTensor;
    private Quaternion _inertiaRotation = Quaternion.Identity;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _friction = 0.6f;
    private float _bounciness;
    private int _drawStamp = -1;
    private float _drawFraction;
    private int _drawVersion;
    private bool _drawMoved;
    private Matrix4x4 _drawCorrection = Matrix4x4.Identity;
    private Quaternion _drawTurn = Quaternion.Identity;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive and finite.");
            }

            _mass = value;
            ApplyMass();
            World?.MarkChainsDirty();
        }
    }

    /// <summary>Linear drag per second: the share of velocity lost each second (roughly).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
            }
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            World?.MarkChainsDirty();
            World?.MotionTypeChanged(this);
            DrawnPose.SourcesChanged();
            if (Body != null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    Body.Velocity = JVector.Zero;
                    Body.AngularVelocity = JVector.Zero;
                }
                else
                {
                    ApplyMass();
                }

                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Off: the body's colliders touch nothing (queries still see them).</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value)
            {
                return;
            }

            _detectCollisions = value;
            if (Body != null)
            {
                Body.ClearContactCache();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// Interpolate: drawn (with everything under it) between the poses of the last two physics steps, so it moves
    /// smoothly at any frame rate; the simulation is the same either way. See <see cref="DrawnPose"/>.
    /// </summary>
    public RigidbodyInterpolation Interpolation
    {
        get => _interpolation;
        set
        {
            if (_interpolation == value)
            {
                return;
            }

            _interpolation = value;
            if (Body != null)
            {
                // The recorded poses are stale while interpolation was off: start from where the body is.
                var pose = (Transform.Position, Transform.Rotation);
                PreviousPose = pose;
                CurrentPose = pose;
                PoseStamp++;
            }

            DrawnPose.SourcesChanged();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null)
            {
                Body.AllowedMotion = ToMotionAxes(value);
            }
        }
    }

    /// <summary>Centre of mass in the object's local frame (the object's origin by default).</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value)
            {
                return;
            }

            Vector3 position = Position;
            Quaternion rotation = Rotation;
            _centerOfMass = value;
            World?.MarkChainsDirty();
            World?.RebuildShapes(this);
            if (Body != null)
            {
                Body.Position = position + Vector3.Transform(value, rotation);
            }
        }
    }

    /// <summary>Principal moments of inertia; computed from the colliders and the mass until set.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            if (_inertiaTensor.HasValue || Body == null)
            {
                return _inertiaTensor ?? Vector3.One * _mass;
            }

            JSymmetricMatrix inv = Body.InverseInertia;
            return new Vector3(Inverse(inv.M11), Inverse(inv.M22), Inverse(inv.M33));
        }

        set
        {
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Moments of inertia must be positive.");
            }

            _inertiaTensor = value;
            ApplyMass();
        }
    }

    /// <summary>Rotation of the principal axes of <see cref="InertiaTensor"/> in the object's frame.</summary>
    public Quaternion InertiaTensorRotation
    {
        get => _inertiaRotation;
        set
        {
            _inertiaRotation = Quaternion.Normalize(value);
            ApplyMass();
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Body != null)
            {
                Body.Friction = _friction;
            }
        }
    }

    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            if (Body != null)
            {
                Body.Restitution = _bounciness;
            }
        }
    }

    /// <summary>Velocity of the centre of mass in world units per second. Kinematic bodies ignore writes.</summary>
    public Vector3 Velocity
    {
        get => Body != null && !_isKinematic ? (Vector3)Body.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body != null && !_isKinematic)
            {
                Body.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null && !_isKinematic ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null && !_isKinematic)
            {
                Body.AngularVelocity = value;
            }
        }
    }

    /// <summary>
    /// The fastest a dynamic body outside a chain of joints spins, radians per second: a faster spin written to
    /// <see cref="AngularVelocity"/> or gained in contacts is cut down to it at each physics step.
    /// </summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0f, value);
    }

    /// <summary>World position of the object's origin as the physics sees it; writing it teleports body and transform.</summary>
    public Vector3 Position
    {
        get
        {
            if (Body == null)
            {
                return Transform.Position;
            }

            ref RigidBodyData data = ref Body.Data;
            Quaternion rotation = data.Orientation;
            return (Vector3)data.Position - Vector3.Transform(_centerOfMass, rotation);
        }

        set
        {
            Transform.Position = value;
            World?.Teleport(this);
        }
    }

    public Quaternion Rotation
    {
        get => Body == null ? Transform.Rotation : (Quaternion)Body.Data.Orientation;
        set
        {
            Transform.Rotation = value;
            World?.Teleport(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body == null ? Transform.TransformPoint(_centerOfMass) : (Vector3)Body.Data.Position;

    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>Pose for drawing: between the last two steps when interpolating, else the last step's pose.</summary>
    public Vector3 InterpolatedPosition =>
        _interpolation == RigidbodyInterpolation.Interpolate && Body != null
            ? Vector3.Lerp(PreviousPose.Position, CurrentPose.Position, Time.FixedStepFraction)
            : Transform.Position;

    public Quaternion InterpolatedRotation =>
        _interpolation == RigidbodyInterpolation.Interpolate && Body != null
            ? Quaternion.Slerp(PreviousPose.Rotation, CurrentPose.Rotation, Time.FixedStepFraction)
            : Transform.Rotation;

    internal RigidBody? Body { get; set; }

    /// <summary>The Jitter2 body kept, shapeless and static, while the component is off, to be used again when it comes back.</summary>
    internal RigidBody? ParkedBody { get; set; }

    internal PhysicsWorld? ParkedIn { get; set; }

    /// <summary>Bumped whenever <see cref="PreviousPose"/> or <see cref="CurrentPose"/> change.</summary>
    internal int PoseStamp { get; set; }

    internal PhysicsWorld? World { get; set; }

    internal List<Collider> Colliders { get; } = [];

    internal int SyncedVersion { get; set; }

    internal (Vector3 Position, Quaternion Rotation) PreviousPose { get; set; }

    internal (Vector3 Position, Quaternion Rotation) CurrentPose { get; set; }

    internal Vector3 VelocityBeforeStep { get; set; }

    internal bool HasMoveTarget { get; set; }

    internal bool MovingToTarget { get; set; }

    internal Vector3 TargetPosition { get; set; }

    internal Quaternion TargetRotation { get; set; }

    /// <summary>The move target is where the object's transform is, not a point given to MovePosition or MoveRotation.</summary>
    internal bool TargetFollowsTransform { get; set; }

    internal ConfigurableJoint? ChainJoint { get; set; }

    internal bool InChain { get; set; }

    internal int Depth { get; set; }

    internal bool IsDynamic => !_isKinematic;

    /// <summary>Cuts the Jitter2 body's spin down to <see cref="MaxAngularVelocity"/>.</summary>
    internal void LimitSpin()
    {
        ref RigidBodyData data = ref Body!.Data;
        float squared = ((Vector3)data.AngularVelocity).LengthSquared();
        float most = _maxAngularVelocity;
        if (squared > most * most)
        {
            data.AngularVelocity = (Vector3)data.AngularVelocity * (most / MathF.Sqrt(squared));
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                Body.AddForce(force);
                break;
            case ForceMode.Acceleration:
                Body.AddForce(force * _mass);
                break;
            case ForceMode.Impulse:
                Body.Velocity += (JVector)(force / _mass);
                break;
            default:
                Body.Velocity += (JVector)force;
                break;
        }

        Body.SetActivationState(true);
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic)
        {
            return;
        }

        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            JVector f = mode == ForceMode.Force ? force : force * _mass;
            JVector p = position;
            Body.AddForce(f, p);
        }
        else
        {
            JVector impulse = mode == ForceMode.Impulse ? force : force * _mass;
            JVector p = position;
            Body.ApplyImpulse(impulse, p);
        }

        Body.SetActivationState(true);
    }

    /// <summary>A torque (world axes); impulse modes change the angular velocity at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                Body.Torque += (JVector)torque;
                break;
            case ForceMode.Acceleration:
                Body.Torque += (JVector)(torque * _mass);
                break;
            case ForceMode.Impulse:
                JSymmetricMatrix invInertia = Body.Data.InverseInertiaWorld;
                Body.AngularVelocity += JVector.Transform(torque, invInertia);
                break;
            default:
                Body.AngularVelocity += (JVector)torque;
                break;
        }

        Body.SetActivationState(true);
    }

    /// <summary>Kinematic: moves there during the next step, pushing what is in the way. Dynamic: teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!_isKinematic || Body == null)
        {
            Position = position;
            return;
        }

        if (!HasMoveTarget)
        {
            TargetRotation = Rotation;
        }

        TargetPosition = position;
        HasMoveTarget = true;
        TargetFollowsTransform = false;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!_isKinematic || Body == null)
        {
            Rotation = rotation;
            return;
        }

        if (!HasMoveTarget)
        {
            TargetPosition = Position;
        }

        TargetRotation = Quaternion.Normalize(rotation);
        HasMoveTarget = true;
        TargetFollowsTransform = false;
    }

    /// <summary>
    /// How to move what this body carries from where its transform is to where it is drawn this frame: a rigid
    /// <paramref name="correction"/> of world points and the <paramref name="turn"/> it applies. False (and identity)
    /// when the two are the same.
    /// </summary>
    internal bool TryGetDrawCorrection(out Matrix4x4 correction, out Quaternion turn)
    {
        Transform t = Transform;
        float fraction = Time.FixedStepFraction;
        int version = t.Version;
        if (_drawStamp != PoseStamp || _drawFraction != fraction || _drawVersion != version)
        {
            _drawStamp = PoseStamp;
            _drawFraction = fraction;
            _drawVersion = version;
            ComputeDrawCorrection(t, fraction);
        }

        correction = _drawCorrection;
        turn = _drawTurn;
        return _drawMoved;
    }

    private void ComputeDrawCorrection(Transform t, float fraction)
    {
        _drawMoved = false;
        _drawCorrection = Matrix4x4.Identity;
        _drawTurn = Quaternion.Identity;
        if (_interpolation != RigidbodyInterpolation.Interpolate || Body == null)
        {
            return;
        }

        (Vector3 previousPosition, Quaternion previousRotation) = PreviousPose;
        (Vector3 currentPosition, Quaternion currentRotation) = CurrentPose;
        Vector3 now = t.Position;
        float teleport = World?.KinematicTeleportDistance ?? 2f;
        if (Vector3.DistanceSquared(now, currentPosition) > teleport * teleport)
        {
            // Moved far since the step: a teleport shows at once.
            return;
        }

        Vector3 drawnPosition = Vector3.Lerp(previousPosition, currentPosition, fraction);
        Quaternion drawnRotation = Quaternion.Slerp(previousRotation, currentRotation, fraction);
        Quaternion nowRotation = t.Rotation;
        if (drawnPosition == now && drawnRotation == nowRotation)
        {
            return;
        }

        _drawTurn = Quaternion.Normalize(drawnRotation * Quaternion.Conjugate(nowRotation));
        _drawCorrection = Matrix4x4.CreateTranslation(-now) * Matrix4x4.CreateFromQuaternion(_drawTurn) * Matrix4x4.CreateTranslation(drawnPosition);
        _drawMoved = true;
    }

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Sets up a freshly created Jitter2 body from the stored settings.</summary>
    internal void ConfigureBody(RigidBody body)
    {
        Body = body;
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.Friction = _friction;
        body.Restitution = _bounciness;
        body.AllowedMotion = ToMotionAxes(_constraints);
        ApplyDamping();
        Quaternion rotation = Transform.Rotation;
        body.Orientation = rotation;
        body.Position = Transform.Position + Vector3.Transform(_centerOfMass, rotation);
        if (!_isKinematic)
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
        }
    }

    internal void ApplyMass()
    {
        if (Body == null)
        {
            return;
        }

        try
        {
            if (_inertiaTensor.HasValue)
            {
                Matrix4x4 r = Matrix4x4.CreateFromQuaternion(_inertiaRotation);
                Vector3 d = _inertiaTensor.Value;

                // R * diag(d) * R^T, in row-vector form.
                var inertia = new JSymmetricMatrix(
                    (r.M11 * r.M11 * d.X) + (r.M21 * r.M21 * d.Y) + (r.M31 * r.M31 * d.Z),
                    (r.M11 * r.M12 * d.X) + (r.M21 * r.M22 * d.Y) + (r.M31 * r.M32 * d.Z),
                    (r.M11 * r.M13 * d.X) + (r.M21 * r.M23 * d.Y) + (r.M31 * r.M33 * d.Z),
                    (r.M12 * r.M12 * d.X) + (r.M22 * r.M22 * d.Y) + (r.M32 * r.M32 * d.Z),
                    (r.M12 * r.M13 * d.X) + (r.M22 * r.M23 * d.Y) + (r.M32 * r.M33 * d.Z),
                    (r.M13 * r.M13 * d.X) + (r.M23 * r.M23 * d.Y) + (r.M33 * r.M33 * d.Z));
                Body.SetMassInertia(inertia, _mass, false);
            }
            else
            {
                Body.SetMassInertia(_mass);
            }
        }
        catch (ArgumentException e)
        {
            Log.Warning($"Physics: body '{Name}' has unusable mass properties ({e.Message}); using a unit inertia.");
            Body.SetMassInertia(JSymmetricMatrix.Identity * _mass, _mass, false);
        }
    }

    internal void ApplyDamping()
    {
        if (Body == null)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        Body.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of().AddBody(this);

    protected internal override void OnDisable() => World?.RemoveBody(this);

    protected internal override void OnDestroy() => ParkedIn?.DropParked(this);

    private static float Inverse(float x) => x > 0f ? 1f / x : 0f;
}
