using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Hearth;

public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic body whose transform jumps farther than this in one step is teleported, not swept.</summary>
    public float KinematicTeleportDistance { get; set; } = 2f;

    private readonly List<ConfigurableJoint> _broken = [];
    private ChainLink[] _links = new ChainLink[64];
    private ChainSlot[] _slots = new ChainSlot[64];
    private ChainPose[] _chainBefore = new ChainPose[64];
    private bool _chainsDirty = true;
    private bool _freeBodiesDirty = true;

    // The passes below are separate methods on purpose: one long method with all of them gave the JIT too many
    // vector locals, and its code (and so the step time) changed from build to build.
    private void PreStep(float dt)
    {
        UpdateChains();
        SyncBodiesFromTransforms(dt);
        RememberChainPoses();
        SyncStaticColliders();
        for (int i = 0; i < _fixedJoints.Count; i++)
        {
            FixedJoint joint = _fixedJoints[i];
            if (joint.NeedsRebuild)
            {
                BuildWeld(joint);
            }
        }
    }

    private void SyncBodiesFromTransforms(float dt)
    {
        float teleportSquared = KinematicTeleportDistance * KinematicTeleportDistance;
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody body = _bodies[i];
            RigidBody native = body.Body!;
            if (body.Transform.Version != body.SyncedVersion)
            {
                FollowMovedTransform(body, teleportSquared);
            }

            List<Collider> colliders = body.Colliders;
            if (colliders.Count > 1 || (colliders.Count == 1 && colliders[0].SceneObject != body.SceneObject))
            {
                FollowChildColliders(body);
            }

            if (body.HasMoveTarget && body.IsKinematic)
            {
                StartSweep(body, native, dt);
            }
            else if (!body.IsKinematic && !body.InChain)
            {
                body.LimitSpin();
            }

            body.VelocityBeforeStep = native.Data.Velocity;
        }
    }

    /// <summary>Someone moved the body's object since the last step.</summary>
    private void FollowMovedTransform(Rigidbody body, float teleportSquared)
    {
        Transform t = body.Transform;
        if (body.IsKinematic && Vector3.DistanceSquared(t.Position, body.Position) < teleportSquared)
        {
            // Animated kinematic bodies sweep to their new pose so they push what they meet.
            body.TargetPosition = t.Position;
            body.TargetRotation = t.Rotation;
            body.HasMoveTarget = true;
            body.TargetFollowsTransform = true;
            body.SyncedVersion = t.Version;
        }
        else
        {
            Teleport(body);
        }
    }

    private static void StartSweep(Rigidbody body, RigidBody native, float dt)
    {
        ref RigidBodyData data = ref native.Data;
        Quaternion from = data.Orientation;
        Quaternion to = body.TargetRotation;
        Vector3 targetCentre = body.TargetPosition + Vector3.Transform(body.CenterOfMass, to);
        Quaternion delta = to * Quaternion.Conjugate(from);
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        native.Velocity = (targetCentre - (Vector3)data.Position) / dt;
        native.AngularVelocity = new Vector3(delta.X, delta.Y, delta.Z) * (2f / dt);
        body.HasMoveTarget = false;
        body.MovingToTarget = true;
    }

    /// <summary>Chain pieces stay awake; the pass derives their velocities from where they were before the step.</summary>
    private void RememberChainPoses()
    {
        int count = _chainOrder.Count;
        ChainSlot[] slots = _slots;
        ChainPose[] before = _chainBefore;
        for (int i = 0; i < count; i++)
        {
            RigidBody native = slots[i].Native;
            ref RigidBodyData data = ref native.Data;
            before[i] = new ChainPose(data.Position, data.Orientation);
            if (!native.IsActive)
            {
                native.SetActivationState(true);
            }
        }
    }

    private void SyncStaticColliders()
    {
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            Collider c = _staticColliders[i];
            Transform t = c.Transform;
            if (t.Version != c.StaticVersion)
            {
                c.StaticBody!.Position = t.Position;
                c.StaticBody.Orientation = t.Rotation;
                c.StaticVersion = t.Version;
            }
        }
    }

    private void PostStep(float dt)
    {
        SortByDepth();
        WriteFreeBodies();
        _broken.Clear();
        SolveChains(dt);
        CheckWelds(dt);
        for (int i = 0; i < _broken.Count; i++)
        {
            _broken[i].Break();
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody body = _bodies[i];
            if (!body.IsKinematic && !body.InChain)
            {
                body.LimitSpin();
            }

            Transform t = body.Transform;
            body.SyncedVersion = t.Version;
            if (body.Interpolation == RigidbodyInterpolation.Interpolate)
            {
                body.PreviousPose = body.CurrentPose;
                body.CurrentPose = (t.Position, t.Rotation);
                body.PoseStamp++;
            }
        }
    }

    /// <summary>Bodies outside chains, parents first: poses back to their transforms, kinematic ones onto their targets.</summary>
    private void WriteFreeBodies()
    {
        for (int i = 0; i < _freeBodies.Count; i++)
        {
            Rigidbody body = _freeBodies[i];
            RigidBody native = body.Body!;
            if (body.MovingToTarget)
            {
                if (body.TargetFollowsTransform && body.Transform.Parent != null)
                {
                    // A parent written earlier in this pass carried the target along with it.
                    body.TargetPosition = body.Transform.Position;
                    body.TargetRotation = body.Transform.Rotation;
                }

                Land(body, native);
                if (body.Transform.Version != body.SyncedVersion)
                {
                    // Its parent was written above: writing the target back would undo the carry and leave the body
                    // behind in the world (a food pivot on a runner that was also turned between steps).
                    FollowCarryingParent(body, native);
                }
                else if (body.IsKinematic || native.IsActive)
                {
                    WriteTransform(body, ref native.Data);
                }
            }
            else if (body.IsKinematic)
            {
                if (body.Transform.Version != body.SyncedVersion)
                {
                    FollowCarryingParent(body, native);
                }
            }
            else if (native.IsActive)
            {
                WriteTransform(body, ref native.Data);
            }
        }
    }

    /// <summary>Lands a swept kinematic body exactly on its target and stops it, as a kinematic body should.</summary>
    private static void Land(Rigidbody body, RigidBody native)
    {
        ref RigidBodyData data = ref native.Data;
        Quaternion rotation = body.TargetRotation;
        data.Orientation = rotation;
        data.Position = body.TargetPosition + Vector3.Transform(body.CenterOfMass, rotation);
        data.Velocity = JVector.Zero;
        data.AngularVelocity = JVector.Zero;
        body.MovingToTarget = false;
    }

    /// <summary>A kinematic body carried along by a parent object that physics just moved.</summary>
    private static void FollowCarryingParent(Rigidbody body, RigidBody native)
    {
        ref RigidBodyData data = ref native.Data;
        Transform t = body.Transform;
        Quaternion rotation = t.Rotation;
        data.Orientation = rotation;
        data.Position = t.Position + Vector3.Transform(body.CenterOfMass, rotation);
    }

    /// <summary>Each chain from its base up, the parent already in its final pose; joints pulled too hard go to the broken list.</summary>
    private void SolveChains(float dt)
    {
        ChainSettings chain = Chain;
        int count = _chainOrder.Count;
        ChainSlot[] slots = _slots;
        ChainLink[] links = _links;
        ChainPose[] before = _chainBefore;
        for (int i = 0; i < count; i++)
        {
            ref ChainSlot slot = ref slots[i];
            float frequency = ChainPass.Frequency(chain, slot.Index, slot.Length);
            Vector3 parentOrigin = Vector3.Zero;
            Quaternion parentRotation = Quaternion.Identity;
            if (slot.Parent != null)
            {
                ref RigidBodyData pd = ref slot.Parent.Data;
                parentRotation = pd.Orientation;
                parentOrigin = pd.Position;
                if (slot.ParentCentreOffset)
                {
                    parentOrigin -= Vector3.Transform(slot.ParentCentre, parentRotation);
                }
            }

            ref RigidBodyData data = ref slot.Native.Data;
            ref ChainPose pose = ref before[i];
            ChainPass.Solve(
                ref data, in links[i], parentOrigin, parentRotation, pose.Position, pose.Orientation, dt, frequency, chain,
                out float force, out float torque);
            ConfigurableJoint joint = slot.Joint;
            joint.CurrentForce = force;
            joint.CurrentTorque = torque;
            if (slot.Breakable && (force > joint.BreakForce || torque > joint.BreakTorque))
            {
                _broken.Add(joint);
            }

            Quaternion rotation = data.Orientation;
            Vector3 position = data.Position;
            if (slot.CentreOffset)
            {
                position -= Vector3.Transform(slot.Centre, rotation);
            }

            slot.Transform.SetPositionAndRotation(position, rotation);
        }
    }

    private void CheckWelds(float dt)
    {
        for (int i = 0; i < _fixedJoints.Count; i++)
        {
            FixedJoint joint = _fixedJoints[i];
            if (joint.Weld != null && (joint.BreakForce < float.PositiveInfinity || joint.BreakTorque < float.PositiveInfinity))
            {
                joint.CurrentForce = ((Vector3)joint.Weld.BallSocket.Impulse).Length() / (dt / Substeps);
                joint.CurrentTorque = ((Vector3)joint.Weld.FixedAngle.Impulse).Length() / (dt / Substeps);
                if (joint.CurrentForce > joint.BreakForce || joint.CurrentTorque > joint.BreakTorque)
                {
                    joint.Break();
                    i--;
                }
            }
        }
    }

    private static void WriteTransform(Rigidbody body, ref RigidBodyData data)
    {
        Quaternion rotation = data.Orientation;
        Vector3 position = (Vector3)data.Position - Vector3.Transform(body.CenterOfMass, rotation);
        body.Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>
    /// Parents before children, so a child's written world pose is not moved again by its parent's. Only bodies outside
    /// chains are written here (chain pieces are written by the chain pass, base first); the order is sorted again only
    /// when a depth changed.
    /// </summary>
    private void SortByDepth()
    {
        bool changed = _freeBodiesDirty;
        if (_freeBodiesDirty)
        {
            _freeBodiesDirty = false;
            _freeBodies.Clear();
            for (int i = 0; i < _bodies.Count; i++)
            {
                if (!_bodies[i].InChain)
                {
                    _freeBodies.Add(_bodies[i]);
                }
            }
        }

        for (int i = 0; i < _freeBodies.Count; i++)
        {
            int depth = 0;
            for (Transform? t = _freeBodies[i].Transform.Parent; t != null; t = t.Parent)
            {
                depth++;
            }

            if (_freeBodies[i].Depth != depth)
            {
                _freeBodies[i].Depth = depth;
                changed = true;
            }
        }

        if (!changed)
        {
            return;
        }

        // Stable, so bodies at the same depth keep their registration order.
        for (int i = 1; i < _freeBodies.Count; i++)
        {
            Rigidbody item = _freeBodies[i];
            int j = i - 1;
            while (j >= 0 && _freeBodies[j].Depth > item.Depth)
            {
                _freeBodies[j + 1] = _freeBodies[j];
                j--;
            }

            _freeBodies[j + 1] = item;
        }
    }

    /// <summary>A joint, a body or a setting the chain pass reads changed: find the chains again before the next step.</summary>
    internal void MarkChainsDirty() => _chainsDirty = true;

    /// <summary>Finds which joints the chain pass solves and in what order (each chain from its base up), when that may have changed.</summary>
    private void UpdateChains()
    {
        if (!_chainsDirty)
        {
            return;
        }

        _chainsDirty = false;
        _freeBodiesDirty = true;
        _stamp++;
        for (int i = 0; i < _chainOrder.Count; i++)
        {
            _chainOrder[i].Body!.InChain = false;
        }

        _chainOrder.Clear();
        for (int i = 0; i < _chainJoints.Count; i++)
        {
            ConfigurableJoint j = _chainJoints[i];
            j.ChainLength = 0;
        }

        for (int i = 0; i < _chainJoints.Count; i++)
        {
            ConfigurableJoint j = _chainJoints[i];
            if (IsChainActive(j))
            {
                ChainDepth(j);
                _chainOrder.Add(j);
            }
        }

        for (int i = 0; i < _chainOrder.Count; i++)
        {
            ConfigurableJoint j = _chainOrder[i];
            ConfigurableJoint root = j.ChainRoot ?? j;
            root.ChainLength = Math.Max(root.ChainLength, j.ChainIndex + 1);
            j.Body!.InChain = true;
        }

        // Base first within each chain; chains do not depend on each other.
        for (int i = 1; i < _chainOrder.Count; i++)
        {
            ConfigurableJoint item = _chainOrder[i];
            int j = i - 1;
            while (j >= 0 && ChainBefore(item, _chainOrder[j]))
            {
                _chainOrder[j + 1] = _chainOrder[j];
                j--;
            }

            _chainOrder[j + 1] = item;
        }

        if (_links.Length < _chainOrder.Count)
        {
            Array.Resize(ref _links, Math.Max(_chainOrder.Count, _links.Length * 2));
            Array.Resize(ref _slots, _links.Length);
            Array.Resize(ref _chainBefore, _links.Length);
        }

        for (int i = 0; i < _chainOrder.Count; i++)
        {
            ConfigurableJoint joint = _chainOrder[i];
            ChainPass.Read(joint, ref _links[i]);
            ref ChainSlot slot = ref _slots[i];
            slot.Joint = joint;
            slot.Body = joint.Body!;
            slot.Native = joint.Body!.Body!;
            slot.Parent = joint.ConnectedBody?.Body;
            slot.Transform = joint.Body!.Transform;
            slot.Centre = joint.Body!.CenterOfMass;
            slot.CentreOffset = slot.Centre != Vector3.Zero;
            slot.ParentCentre = joint.ConnectedBody?.CenterOfMass ?? Vector3.Zero;
            slot.ParentCentreOffset = slot.Parent != null && slot.ParentCentre != Vector3.Zero;
            slot.Index = joint.ChainIndex;
            slot.Length = (joint.ChainRoot ?? joint).ChainLength;
            slot.Breakable = joint.BreakForce < float.PositiveInfinity || joint.BreakTorque < float.PositiveInfinity;
        }

        Array.Clear(_slots, _chainOrder.Count, _slots.Length - _chainOrder.Count);
    }

    private static bool ChainBefore(ConfigurableJoint a, ConfigurableJoint b)
    {
        int ra = a.ChainRoot?.Id ?? a.Id;
        int rb = b.ChainRoot?.Id ?? b.Id;
        return ra != rb ? ra < rb : a.ChainIndex < b.ChainIndex;
    }

    private static bool IsChainActive(ConfigurableJoint j) =>
        j.IsActiveAndEnabled && !j.IsBroken && j.Body is { Body: not null, IsDynamic: true } body && body.ChainJoint == j && !j.AllFree &&
        (j.ConnectedBody == null || (j.ConnectedBody.Body != null && j.ConnectedBody != body));

    private int ChainDepth(ConfigurableJoint j)
    {
        if (j.Stamp == _stamp)
        {
            return j.ChainIndex;
        }

        j.Stamp = _stamp;
        j.ChainIndex = 0;
        j.ChainRoot = j;
        ConfigurableJoint? parent = j.ConnectedBody?.ChainJoint;
        if (parent != null && parent != j && IsChainActive(parent))
        {
            j.ChainIndex = ChainDepth(parent) + 1;
            j.ChainRoot = parent.ChainRoot ?? parent;
        }

        return j.ChainIndex;
    }

    private void BuildWeld(FixedJoint joint)
    {
        RemoveWeld(joint);
        joint.NeedsRebuild = false;
        if (joint.Body?.Body == null || joint.World != this || !joint.IsActiveAndEnabled)
        {
            return;
        }

        if (joint.Body.IsKinematic && joint.ConnectedBody is not { IsDynamic: true })
        {
            // Nothing here moves under forces (a kinematic fork with no one hanging on it): a weld would hold nothing.
            return;
        }

        RigidBody other;
        if (joint.ConnectedBody == null)
        {
            other = _world.NullBody;
        }
        else if (joint.ConnectedBody.Body != null && joint.ConnectedBody != joint.Body)
        {
            other = joint.ConnectedBody.Body;
        }
        else
        {
            // Connected body not in the world yet; try again next step.
            joint.NeedsRebuild = true;
            return;
        }

        JVector centre = joint.Transform.TransformPoint(joint.Anchor);
        joint.Weld = new WeldJoint(_world, joint.Body.Body, other, centre);
        joint.NeedsRebuild = false;
    }
}
