using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Hearth;

/// <summary>
/// The running engine's physics: a Jitter2 world stepped once per physics step (with substeps), kept in sync with
/// the scene's transforms, filtered by layers, reporting contacts and triggers to components, and solving chains
/// of configurable joints. Created on first use (<see cref="Of"/>).
/// </summary>
/// <remarks>
/// Stepping is single-threaded and solves contacts in a fixed order: it is bit-identical run to run and from one
/// process to the next, and starts no worker threads, so nothing spins while the game is idle or paused. Filters
/// therefore run on the main thread and may touch scene objects.
/// </remarks>
public sealed partial class PhysicsWorld : EngineSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    /// <summary>Jitter2 is tuned for steps of 1/60 s or less; the game's 0.02 s step is split in two.</summary>
    public const int DefaultSubsteps = 2;

    private const int PairCapacity = 256;

    private readonly World _world;
    private readonly uint[] _collides = new uint[Layers.Count];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Rigidbody> _freeBodies = [];
    private readonly List<Collider> _staticColliders = [];
    private readonly List<ConfigurableJoint> _chainJoints = [];
    private readonly List<ConfigurableJoint> _chainOrder = [];
    private readonly List<FixedJoint> _fixedJoints = [];
    private readonly Dictionary<ulong, Collider> _byShape = [];
    private readonly HashSet<long> _ignoredPairs = [];
    private readonly List<Collider> _scratchColliders = [];
    private readonly Action<SceneObject> _onLayerChanged;
    // Sized up front so a level's usual contacts never grow them during play.
    private List<ContactPair> _triggersNow = new(PairCapacity);
    private List<ContactPair> _triggersBefore = new(PairCapacity);
    private List<ContactPair> _collisionsNow = new(PairCapacity);
    private List<ContactPair> _collisionsBefore = new(PairCapacity);
    private readonly List<ContactEvent> _events = new(PairCapacity * 2);
    private readonly List<ContactEvent> _pendingExits = new(PairCapacity / 4);
    private readonly List<ContactPoint> _points = new(PairCapacity * 8);
    private readonly Collision _collision;
    private readonly TriangleEdgeCollisionFilter _edges = new();
    private int _nextColliderId = 1;
    private int _nextJointId = 1;
    private int _stamp;
    private bool _inStep;
    private bool _closed;

    public PhysicsWorld()
    {
        _world = new World
        {
            SubstepCount = DefaultSubsteps,
            BroadPhaseFilter = this,
            NarrowPhaseFilter = this,
            Gravity = new JVector(0f, -9.81f, 0f),

            // Jitter2 keeps its candidate pairs in a hash set hashed with HashCode.Combine, whose seed changes from
            // process to process, so contacts are found (and in the regular mode solved) in an order that differs
            // between two runs of the same race. The deterministic mode sorts them before solving.
            SolveMode = SolveMode.Deterministic,
        };
        _collision = new Collision(_points);
        _onLayerChanged = OnLayerChanged;
        Array.Fill(_collides, uint.MaxValue);
        InitQueries();
        LoadLayers();
    }

    /// <summary>The physics of the running engine, created on first use.</summary>
    public static PhysicsWorld Of() => EngineHost.Require().GetOrAddSystem<PhysicsWorld>();

    public override int Order => -100;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = value;
    }

    public ChainSettings Chain { get; } = new();

    /// <summary>Queries report trigger volumes unless told otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int BodyCount => _bodies.Count;

    /// <summary>The underlying Jitter2 world, for benchmarks and diagnostics.</summary>
    internal World Native => _world;

    public bool GetIgnoreLayerCollision(int a, int b) => (_collides[a & 31] & (1u << (b & 31))) == 0;

    /// <summary>Switches collisions between two layers off (or back on); takes effect on the next step.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(a), "Layer indices are 0..31.");
        }

        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }

        RefilterAll();
    }

    /// <summary>The mask of layers that collide with <paramref name="layer"/>.</summary>
    public int CollisionMaskOf(int layer) => (int)_collides[layer & 31];

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        EnsureId(a);
        EnsureId(b);
        long key = ContactPair.Of(a, b, 0).Key;
        if (ignore ? _ignoredPairs.Add(key) : _ignoredPairs.Remove(key))
        {
            Wake(a);
            Wake(b);
        }
    }

    public bool LayersCollide(int a, int b) => (_collides[a & 31] & (1u << (b & 31))) != 0;

    public override void PhysicsStep(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        _inStep = true;
        try
        {
            PreStep(deltaTime);
            _triggersNow.Clear();
            _world.Step(deltaTime, false);
            PostStep(deltaTime);
            CollectContacts();
        }
        finally
        {
            _inStep = false;
        }

        Dispatch();
    }

    public override void ObjectDestroyed(SceneObject obj)
    {
        if (_closed)
        {
            return;
        }

        // A joint whose connected body goes away stays where it is, held by the world.
        for (int i = 0; i < _chainJoints.Count; i++)
        {
            if (_chainJoints[i].ConnectedBody is { } b && b.SceneObject == obj)
            {
                _chainJoints[i].DetachFromConnected();
            }
        }

        for (int i = 0; i < _fixedJoints.Count; i++)
        {
            if (_fixedJoints[i].ConnectedBody is { } b && b.SceneObject == obj)
            {
                _fixedJoints[i].DetachFromConnected();
            }
        }
    }

    public override void Shutdown()
    {
        _closed = true;
        _world.Dispose();
    }

    internal void AddBody(Rigidbody body)
    {
        if (_closed)
        {
            return;
        }

        if (body.World != null)
        {
            return;
        }

        body.World = this;
        _chainsDirty = true;
        body.ConfigureBody(TakeParked(body) ?? JitterSets.Presized(_world.CreateRigidBody(), JitterSets.Contacts));
        _bodies.Add(body);
        body.SyncedVersion = body.Transform.Version;
        var pose = (body.Transform.Position, body.Transform.Rotation);
        body.PreviousPose = pose;
        body.CurrentPose = pose;
        body.PoseStamp++;
        DrawnPose.SourcesChanged();

        // Colliders below that were static, or belonged to a body higher up, now move with this one.
        _scratchColliders.Clear();
        body.SceneObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Collider c = _scratchColliders[i];
            if (c.World == this && FindBody(c) == body && c.AttachedRigidbody != body)
            {
                DetachShape(c);
                AttachShape(c);
            }
        }

        body.ApplyMass();
        for (int i = 0; i < _chainJoints.Count; i++)
        {
            if (_chainJoints[i].Body == body && body.ChainJoint == null)
            {
                body.ChainJoint = _chainJoints[i];
            }
        }

        MarkFixedJointsDirty(body);
    }

    internal void RemoveBody(Rigidbody body)
    {
        if (body.World != this || body.Body == null)
        {
            return;
        }

        if (_closed)
        {
            body.Body = null;
            body.World = null;
            return;
        }

        _chainsDirty = true;
        MarkFixedJointsDirty(body);
        for (int i = 0; i < _fixedJoints.Count; i++)
        {
            FixedJoint j = _fixedJoints[i];
            if (j.Weld != null && (j.Body == body || j.ConnectedBody == body))
            {
                RemoveWeld(j);
            }
        }

        // Detach every collider; those still active fall back to static or to a body higher up.
        RigidBody native = body.Body;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.Colliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            DetachShape(_scratchColliders[i]);
        }

        body.Body = null;
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            Collider c = _scratchColliders[i];
            if (c.World == this && c.SceneObject.ActiveInHierarchy)
            {
                AttachShape(c);
            }
        }

        body.Colliders.Clear();
        Park(body, native);
        body.World = null;
        DrawnPose.SourcesChanged();
        body.InChain = false;
        _bodies.Remove(body);
        _freeBodies.Remove(body);
    }

    /// <summary>
    /// A body switched off (a pooled food piece put away) keeps its Jitter2 body, without shapes, static and
    /// asleep, so switching it on again makes nothing.
    /// </summary>
    private void Park(Rigidbody body, RigidBody native)
    {
        native.ClearContactCache();
        native.Velocity = JVector.Zero;
        native.AngularVelocity = JVector.Zero;
        native.MotionType = MotionType.Static;
        native.Tag = null;
        body.ParkedBody = native;
        body.ParkedIn = this;
    }

    private RigidBody? TakeParked(Rigidbody body)
    {
        RigidBody? parked = body.ParkedIn == this ? body.ParkedBody : null;
        body.ParkedBody = null;
        body.ParkedIn = null;
        parked?.SetActivationState(true);
        return parked;
    }

    internal void DropParked(Rigidbody body)
    {
        if (body.ParkedIn == this && body.ParkedBody is { } parked && !_closed)
        {
            _world.Remove(parked);
        }

        body.ParkedBody = null;
        body.ParkedIn = null;
    }

    internal void AddCollider(Collider c)
    {
        if (_closed)
        {
            return;
        }

        if (c.World != null)
        {
            return;
        }

        EnsureId(c);
        c.World = this;
        AttachShape(c);
        c.SceneObject.LayerChanged += _onLayerChanged;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        c.SceneObject.LayerChanged -= _onLayerChanged;
        if (_closed)
        {
            c.World = null;
            c.Shape = null;
            c.StaticBody = null;
            return;
        }

        QueueExits(c);
        DetachShape(c);
        c.World = null;
    }

    /// <summary>Shape settings changed: rebuild, ending and restarting its overlaps.</summary>
    internal void Reshape(Collider c)
    {
        RemoveCollider(c);
        c.KeepSpare();
        AddCollider(c);
    }

    /// <summary>The centre of mass moved: every shape of the body is placed anew.</summary>
    internal void RebuildShapes(Rigidbody body)
    {
        for (int i = body.Colliders.Count - 1; i >= 0; i--)
        {
            Collider c = body.Colliders[i];
            DetachShape(c);
            AttachShape(c);
        }

        body.ApplyMass();
    }

    /// <summary>Body pose written through the component: move the Jitter2 body to the transform at once.</summary>
    internal void Teleport(Rigidbody body)
    {
        if (body.Body == null)
        {
            return;
        }

        Quaternion rotation = body.Transform.Rotation;
        Vector3 position = body.Transform.Position;
        body.Body.Orientation = rotation;
        body.Body.Position = position + Vector3.Transform(body.CenterOfMass, rotation);
        body.SyncedVersion = body.Transform.Version;
        body.HasMoveTarget = false;
        body.PreviousPose = (position, rotation);
        body.CurrentPose = (position, rotation);
        body.PoseStamp++;
    }

    internal void AddJoint(Joint joint)
    {
        if (_closed)
        {
            return;
        }

        if (joint.World != null)
        {
            return;
        }

        joint.World = this;
        _chainsDirty = true;
        if (joint.Id == 0)
        {
            joint.Id = _nextJointId++;
        }

        if (joint is ConfigurableJoint cj)
        {
            _chainJoints.Add(cj);
            if (cj.Body is { } b && b.ChainJoint == null)
            {
                b.ChainJoint = cj;
            }
        }
        else if (joint is FixedJoint fj)
        {
            fj.NeedsRebuild = true;
            _fixedJoints.Add(fj);
        }
    }

    internal void RemoveJoint(Joint joint)
    {
        if (joint.World != this)
        {
            return;
        }

        joint.World = null;
        if (_closed)
        {
            return;
        }

        _chainsDirty = true;

        if (joint is ConfigurableJoint cj)
        {
            _chainJoints.Remove(cj);
            _chainOrder.Remove(cj);
            if (cj.Body is { } b && b.ChainJoint == cj)
            {
                b.ChainJoint = null;
                b.InChain = false;
                for (int i = 0; i < _chainJoints.Count; i++)
                {
                    if (_chainJoints[i].Body == b)
                    {
                        b.ChainJoint = _chainJoints[i];
                        break;
                    }
                }

                // A released piece must not stay asleep in mid-air.
                b.WakeUp();
            }
        }
        else if (joint is FixedJoint fj)
        {
            RemoveWeld(fj);
            _fixedJoints.Remove(fj);
            fj.Body?.WakeUp();
            fj.ConnectedBody?.WakeUp();
        }
    }

    internal void JointChanged(Joint joint)
    {
        if (_closed)
        {
            return;
        }

        _chainsDirty = true;
        joint.Body?.WakeUp();
        joint.ConnectedBody?.WakeUp();
    }

    /// <summary>Nearest registered body on the collider's object or above it.</summary>
    internal static Rigidbody? FindBody(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Body: not null } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    private void EnsureId(Collider c)
    {
        if (c.Id == 0)
        {
            c.Id = _nextColliderId++;
        }
    }

    private void AttachShape(Collider c)
    {
        if (c is MeshCollider mesh)
        {
            AttachMesh(mesh);
            return;
        }

        Rigidbody? body = FindBody(c);
        Transform t = c.Transform;
        Quaternion colliderRotation = t.Rotation;
        Vector3 scale = t.LossyScale;
        Vector3 centre = t.Position + Vector3.Transform(c.Center * scale, colliderRotation);
        Quaternion shapeRotation = colliderRotation * c.PrimitiveRotation;
        RigidBody target;
        Vector3 offset;
        Quaternion relative;
        if (body != null)
        {
            target = body.Body!;
            Quaternion bodyRotation = target.Orientation;
            Quaternion inverse = Quaternion.Conjugate(bodyRotation);
            offset = Vector3.Transform(centre - (Vector3)target.Position, inverse);
            relative = inverse * shapeRotation;
        }
        else
        {
            target = JitterSets.Presized(_world.CreateRigidBody(), JitterSets.StaticContacts);
            target.MotionType = MotionType.Static;
            target.Tag = c;
            target.Position = t.Position;
            target.Orientation = colliderRotation;
            offset = Vector3.Transform(centre - t.Position, Quaternion.Conjugate(colliderRotation));
            relative = c.PrimitiveRotation;
            c.StaticBody = target;
            c.StaticVersion = t.Version;
            _staticColliders.Add(c);
        }

        if (body != null)
        {
            (c.PlacedPosition, c.PlacedRotation) = PlacementOn(body, t);
        }

        ColliderShape shape;
        if (body != null && c.TakeSpare(scale) is { } spare)
        {
            // Switched off and on again (a food piece dropped, then carried, then dropped): the same shape, placed anew.
            shape = spare;
            shape.Translation = offset;
            shape.Transformation = JMatrix.CreateFromQuaternion(relative);
        }
        else
        {
            shape = new ColliderShape(c, c.CreatePrimitive(scale), offset, JMatrix.CreateFromQuaternion(relative));
        }

        c.KeepSpare();
        target.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        c.AttachedRigidbody = body;
        _byShape[shape.ShapeId] = c;
        if (body != null)
        {
            body.Colliders.Add(c);
            body.ApplyMass();
            body.Body!.SetActivationState(true);
        }
    }

    /// <summary>Where a collider's object sits in its body's object frame.</summary>
    private static (Vector3 Position, Quaternion Rotation) PlacementOn(Rigidbody body, Transform collider)
    {
        Transform bt = body.Transform;
        Quaternion inverse = Quaternion.Conjugate(bt.Rotation);
        return (Vector3.Transform(collider.Position - bt.Position, inverse), inverse * collider.Rotation);
    }

    /// <summary>
    /// Colliders on child objects of a body keep up when their objects move relative to the body (a hand reaching,
    /// a bumper sliding out): the shape is placed anew in the body's frame and the body's inertia recomputed.
    /// </summary>
    private void FollowChildColliders(Rigidbody body)
    {
        List<Collider> colliders = body.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.SceneObject == body.SceneObject || c.Shape == null)
            {
                continue;
            }

            Transform t = c.Transform;
            (Vector3 position, Quaternion rotation) = PlacementOn(body, t);
            if (Vector3.DistanceSquared(position, c.PlacedPosition) < 1e-10f && MathF.Abs(Quaternion.Dot(rotation, c.PlacedRotation)) > 1f - 1e-6f)
            {
                continue;
            }

            c.PlacedPosition = position;
            c.PlacedRotation = rotation;
            Vector3 scale = t.LossyScale;
            Quaternion bodyRotation = body.Transform.Rotation;
            Quaternion inverse = Quaternion.Conjugate(bodyRotation);
            Vector3 centre = t.Position + Vector3.Transform(c.Center * scale, t.Rotation);
            c.Shape.Translation = Vector3.Transform(centre - body.Transform.Position, inverse) - body.CenterOfMass;
            c.Shape.Transformation = JMatrix.CreateFromQuaternion(inverse * t.Rotation * c.PrimitiveRotation);
            body.ApplyMass();
            body.Body!.SetActivationState(true);
        }
    }

    private void AttachMesh(MeshCollider mesh)
    {
        if (FindBody(mesh) != null)
        {
            Log.Warning($"Physics: mesh collider on '{mesh.Name}' is under a Rigidbody; mesh colliders are static only and this one is ignored.");
            return;
        }

        Transform t = mesh.Transform;
        mesh.BuildParts(t.LossyScale);
        if (mesh.Parts.Count == 0)
        {
            return;
        }

        RigidBody target = JitterSets.Presized(_world.CreateRigidBody(), JitterSets.GroundContacts);
        target.MotionType = MotionType.Static;
        target.Tag = mesh;
        target.Position = t.Position;
        target.Orientation = t.Rotation;
        for (int i = 0; i < mesh.Parts.Count; i++)
        {
            target.AddShape(mesh.Parts[i], MassInertiaUpdateMode.Preserve);
            _byShape[mesh.Parts[i].ShapeId] = mesh;
        }

        mesh.StaticBody = target;
        mesh.StaticVersion = t.Version;
        _staticColliders.Add(mesh);
    }

    private void DetachShape(Collider c)
    {
        if (c is MeshCollider mesh)
        {
            for (int i = 0; i < mesh.Parts.Count; i++)
            {
                _byShape.Remove(mesh.Parts[i].ShapeId);
            }

            mesh.Parts.Clear();
            if (mesh.StaticBody != null)
            {
                _world.Remove(mesh.StaticBody);
                mesh.StaticBody = null;
                _staticColliders.Remove(mesh);
            }

            return;
        }

        if (c.Shape == null)
        {
            return;
        }

        _byShape.Remove(c.Shape.ShapeId);
        if (c.StaticBody != null)
        {
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
            _staticColliders.Remove(c);
        }
        else if (c.AttachedRigidbody?.Body is { } body)
        {
            body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            c.AttachedRigidbody.Colliders.Remove(c);
            c.AttachedRigidbody.ApplyMass();
            body.SetActivationState(true);
            c.SpareShape = c.Shape;
            c.SpareScale = c.Transform.LossyScale;
        }

        c.Shape = null;
        c.AttachedRigidbody = null;
    }

    private void Wake(Collider c)
    {
        if (c.AttachedRigidbody?.Body is { } body)
        {
            body.ClearContactCache();
            body.SetActivationState(true);
        }
        else
        {
            c.StaticBody?.ClearContactCache();
        }
    }

    private void OnLayerChanged(SceneObject obj)
    {
        _scratchColliders.Clear();
        obj.GetComponents(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            if (_scratchColliders[i].World == this)
            {
                Wake(_scratchColliders[i]);
            }
        }
    }

    private void RefilterAll()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Body!.ClearContactCache();
            _bodies[i].Body!.SetActivationState(true);
        }
    }

    /// <summary>A body switched between kinematic and dynamic: welds on it are made (or left out) anew.</summary>
    internal void MotionTypeChanged(Rigidbody body) => MarkFixedJointsDirty(body);

    private void MarkFixedJointsDirty(Rigidbody body)
    {
        for (int i = 0; i < _fixedJoints.Count; i++)
        {
            if (_fixedJoints[i].Body == body || _fixedJoints[i].ConnectedBody == body)
            {
                _fixedJoints[i].NeedsRebuild = true;
            }
        }
    }

    private void RemoveWeld(FixedJoint joint)
    {
        if (joint.Weld != null)
        {
            if (joint.Weld.Body1.IsValid && joint.Weld.Body2.IsValid)
            {
                joint.Weld.Remove();
            }

            joint.Weld = null;
        }

        joint.NeedsRebuild = true;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (ColliderOf(proxyA) is not { } ca || ColliderOf(proxyB) is not { } cb)
        {
            return true;
        }

        if ((_collides[ca.SceneObject.Layer] & (1u << cb.SceneObject.Layer)) == 0)
        {
            return false;
        }

        if (ca.AttachedRigidbody is { DetectCollisions: false } || cb.AttachedRigidbody is { DetectCollisions: false })
        {
            return false;
        }

        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(ContactPair.Of(ca, cb, 0).Key);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (ColliderOf(shapeA) is { } a && ColliderOf(shapeB) is { } b && (a.IsTrigger || b.IsTrigger))
        {
            if (penetration >= 0f)
            {
                _triggersNow.Add(ContactPair.Of(a, b, -1));
            }

            return false;
        }

        // Things sliding over a mesh must not catch on the inner edges between its triangles.
        if (shapeA is TriangleShape || shapeB is TriangleShape)
        {
            return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }

        return true;
    }

    /// <summary>The collider behind a Jitter2 shape; exact type tests, as filters run for every candidate pair.</summary>
    private static Collider? ColliderOf(object proxy) => proxy switch
    {
        ColliderShape shape => shape.Collider,
        MeshTriangleShape triangle => triangle.Collider,
        _ => null,
    };
}
