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

    private void PreStep(float dt)
    {
        UpdateChains();
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody body = _bodies[i];
            RigidBody native = body.Body!;
            Transform t = body.Transform;
            if (t.Version != body.SyncedVersion)
            {
                if (body.IsKinematic && Vector3.DistanceSquared(t.Position, body.Position) < KinematicTeleportDistance * KinematicTeleportDistance)
                {
                    // Animated kinematic bodies sweep to their new pose so they push what they meet.
                    body.TargetPosition = t.Position;
                    body.TargetRotation = t.Rotation;
                    body.HasMoveTarget = true;
                    body.SyncedVersion = t.Version;
                }
                else
                {
                    Teleport(body);
                }
            }

            ref RigidBodyData data = ref native.Data;
            if (body.HasMoveTarget && body.IsKinematic)
            {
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
                data = ref native.Data;
            }

            body.VelocityBeforeStep = data.Velocity;
            if (body.InChain)
            {
                body.PreStepPosition = data.Position;
                body.PreStepOrientation = data.Orientation;
                if (!native.IsActive)
                {
                    native.SetActivationState(true);
                }
            }
        }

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

        for (int i = 0; i < _fixedJoints.Count; i++)
        {
            FixedJoint joint = _fixedJoints[i];
            if (joint.NeedsRebuild)
            {
                BuildWeld(joint);
            }
        }
    }

    private void PostStep(float dt)
    {
        SortByDepth();
        for (int i = 0; i < _bodiesByDepth.Count; i++)
        {
            Rigidbody body = _bodiesByDepth[i];
            RigidBody native = body.Body!;
            ref RigidBodyData data = ref native.Data;
            Transform t = body.Transform;
            bool swept = body.MovingToTarget;
            if (swept)
            {
                // Land exactly on the target and stop, as a kinematic body should.
                Quaternion rotation = body.TargetRotation;
                data.Orientation = rotation;
                data.Position = body.TargetPosition + Vector3.Transform(body.CenterOfMass, rotation);
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
                body.MovingToTarget = false;
            }

            if (body.InChain)
            {
                continue;
            }

            if (body.IsKinematic)
            {
                if (t.Version != body.SyncedVersion && !swept)
                {
                    // Carried along by a parent object that physics just moved.
                    Quaternion rotation = t.Rotation;
                    data.Orientation = rotation;
                    data.Position = t.Position + Vector3.Transform(body.CenterOfMass, rotation);
                }
                else if (swept)
                {
                    WriteTransform(body, ref data);
                }
            }
            else if (native.IsActive)
            {
                WriteTransform(body, ref data);
            }
        }

        _broken.Clear();
        for (int i = 0; i < _chainOrder.Count; i++)
        {
            ConfigurableJoint joint = _chainOrder[i];
            ConfigurableJoint root = joint.ChainRoot ?? joint;
            int length = Math.Max(1, root.ChainLength);
            float along = length > 1 ? (float)joint.ChainIndex / (length - 1) : 0f;
            float frequency = Chain.BaseFrequency + ((Chain.TopFrequency - Chain.BaseFrequency) * along);
            ChainPass.Solve(joint, dt, frequency, Chain);
            if (joint.CurrentForce > joint.BreakForce || joint.CurrentTorque > joint.BreakTorque)
            {
                _broken.Add(joint);
            }

            Rigidbody body = joint.Body!;
            WriteTransform(body, ref body.Body!.Data);
        }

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

        for (int i = 0; i < _broken.Count; i++)
        {
            _broken[i].Break();
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody body = _bodies[i];
            Transform t = body.Transform;
            body.SyncedVersion = t.Version;
            if (body.Interpolation == RigidbodyInterpolation.Interpolate)
            {
                body.PreviousPose = body.CurrentPose;
                body.CurrentPose = (t.Position, t.Rotation);
            }
        }
    }

    private static void WriteTransform(Rigidbody body, ref RigidBodyData data)
    {
        Quaternion rotation = data.Orientation;
        Vector3 position = (Vector3)data.Position - Vector3.Transform(body.CenterOfMass, rotation);
        body.Transform.SetPositionAndRotation(position, rotation);
    }

    /// <summary>Parents before children, so a child's written world pose is not moved again by its parent's.</summary>
    private void SortByDepth()
    {
        for (int i = 0; i < _bodiesByDepth.Count; i++)
        {
            int depth = 0;
            for (Transform? t = _bodiesByDepth[i].Transform.Parent; t != null; t = t.Parent)
            {
                depth++;
            }

            _bodiesByDepth[i].Depth = depth;
        }

        for (int i = 1; i < _bodiesByDepth.Count; i++)
        {
            Rigidbody item = _bodiesByDepth[i];
            int j = i - 1;
            while (j >= 0 && _bodiesByDepth[j].Depth > item.Depth)
            {
                _bodiesByDepth[j + 1] = _bodiesByDepth[j];
                j--;
            }

            _bodiesByDepth[j + 1] = item;
        }
    }

    /// <summary>Finds which joints the chain pass solves this step and in what order: each chain from its base up.</summary>
    private void UpdateChains()
    {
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
