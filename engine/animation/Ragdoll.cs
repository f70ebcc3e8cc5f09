using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Hearth;

/// <summary>
/// The physics bodies of a model's main bones, jointed to each other. Off (animated): the bodies are kinematic,
/// collide with nothing and follow the bones. On: the animator stops and the bodies start from the last pose at
/// rest, then fall and collide, moving the bones; they are drawn interpolated between physics steps.
/// </summary>
/// <remarks>
/// Joint limits are measured from the skeleton's rest pose. The joints follow the bodies: whenever a body of the
/// ragdoll is dynamic (also when a caller switches the bodies directly), they hold it; when every body is
/// kinematic, they are off.
/// </remarks>
public sealed class Ragdoll : Component
{
    private readonly List<RagdollPart> _parts = [];
    private bool _jointsBuilt;
    private bool _jointsOn;
    private int _fittedRest;

    public IReadOnlyList<RagdollPart> Parts => _parts;

    public bool IsActive { get; private set; }

    /// <summary>The part on a bone, or null.</summary>
    public RagdollPart? Part(Transform bone)
    {
        foreach (var part in _parts)
        {
            if (part.Bone == bone)
            {
                return part;
            }
        }

        return null;
    }

    /// <summary>
    /// Switches between animated model (false) and ragdoll (true); every body goes to <paramref name="layer"/>.
    /// Switching on starts each body where its bone is now, with no velocity.
    /// </summary>
    public void SetActive(bool active, int layer)
    {
        if (active)
        {
            FitToRestPose();
        }

        IsActive = active;
        var animator = GetComponent<Animator>();
        if (animator != null)
        {
            animator.Enabled = !active;
        }

        if (active)
        {
            RestBonesBetweenParts();
        }

        foreach (var part in _parts)
        {
            Rigidbody body = part.Body;
            body.SceneObject.Layer = layer;
            body.DetectCollisions = active;
            body.IsKinematic = !active;
            if (active)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.Position = part.Bone.Position;
                body.Rotation = part.Bone.Rotation;
            }

            // A falling ragdoll is drawn between physics steps; an animated one rides on the runner's drawn pose.
            body.Interpolation = active ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
        }

        SyncJoints();
    }

    /// <summary>
    /// Bones without a body between two parts (spine, neck) go to their rest pose while the parts keep their world
    /// pose, so the joints, which are measured from the rest pose, sit exactly on the bones.
    /// </summary>
    private void RestBonesBetweenParts()
    {
        Skeleton? skeleton = GetComponent<Skeleton>();
        if (skeleton == null)
        {
            return;
        }

        Span<Vector3> positions = stackalloc Vector3[_parts.Count];
        Span<Quaternion> rotations = stackalloc Quaternion[_parts.Count];
        for (int i = 0; i < _parts.Count; i++)
        {
            positions[i] = _parts[i].Bone.Position;
            rotations[i] = _parts[i].Bone.Rotation;
        }

        for (int i = 0; i < _parts.Count; i++)
        {
            RagdollPart part = _parts[i];
            if (part.Parent == null)
            {
                continue;
            }

            for (Transform? t = part.Bone.Parent; t != null && t != part.Parent.Bone; t = t.Parent)
            {
                int b = skeleton.IndexOf(t.Name);
                if (b >= 0)
                {
                    t.SetLocalPositionAndRotation(skeleton.RestPosition(b), skeleton.RestRotation(b));
                }
            }
        }

        for (int i = 0; i < _parts.Count; i++)
        {
            _parts[i].Bone.SetPositionAndRotation(positions[i], rotations[i]);
        }
    }

    internal void FittedTo(int restVersion) => _fittedRest = restVersion;

    /// <summary>
    /// Measures the colliders and joints again if the skeleton was dressed in other proportions since they were
    /// made. The joints are kept and measured again at the next fall: a runner dressed again every race would
    /// otherwise make a fresh set of joints each time it falls. Done when the runner is dressed, so a fall in the
    /// middle of a race neither waits for it nor makes collider shapes of a size not seen before.
    /// </summary>
    public void FitToRestPose()
    {
        if (GetComponent<Skeleton>() is { } skeleton && skeleton.RestVersion != _fittedRest)
        {
            RagdollBuilder.Fit(this, skeleton);
            SetJoints(false);
            _jointsBuilt = false;
            _fittedRest = skeleton.RestVersion;
        }
    }

    internal void AddPart(RagdollPart part)
    {
        foreach (var other in _parts)
        {
            Physics.IgnoreCollision(other.Collider, part.Collider);
        }

        _parts.Add(part);
    }

    protected internal override void FixedUpdate() => SyncJoints();

    protected internal override void OnDisable() => RemoveJoints();

    private void SyncJoints()
    {
        bool anyDynamic = false;
        foreach (var part in _parts)
        {
            if (!part.Body.IsKinematic && part.Body.Body != null)
            {
                anyDynamic = true;
                break;
            }
        }

        if (anyDynamic && !_jointsBuilt)
        {
            BuildJoints();
        }

        if (_jointsBuilt && _jointsOn != anyDynamic)
        {
            SetJoints(anyDynamic);
        }
    }

    private void SetJoints(bool on)
    {
        foreach (var part in _parts)
        {
            foreach (var c in part.Constraints)
            {
                if (c.IsValid)
                {
                    c.IsEnabled = on;
                }
            }
        }

        _jointsOn = on;
    }

    /// <summary>Makes the joints with every body put in the rest pose for a moment, so limits count from it.</summary>
    private void BuildJoints()
    {
        Skeleton? skeleton = GetComponent<Skeleton>();
        if (skeleton == null || _parts.Count == 0)
        {
            return;
        }

        foreach (var part in _parts)
        {
            if (part.Body.Body == null || part.Body.World == null)
            {
                return;
            }
        }

        var world = _parts[0].Body.World!.Native;
        int n = _parts.Count;
        Span<Vector3> savedPositions = stackalloc Vector3[n];
        Span<Quaternion> savedOrientations = stackalloc Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            ref var data = ref _parts[i].Body.Body!.Data;
            savedPositions[i] = data.Position;
            savedOrientations[i] = data.Orientation;
            RestPose(skeleton, _parts[i].Bone, out Vector3 p, out Quaternion q);
            data.Position = p + Vector3.Transform(_parts[i].Body.CenterOfMass, q);
            data.Orientation = q;
        }

        foreach (var part in _parts)
        {
            if (part.Parent == null || part.Joint == RagdollJointKind.None)
            {
                continue;
            }

            var a = part.Parent.Body.Body!;
            var b = part.Body.Body!;
            RestPose(skeleton, part.Bone, out Vector3 anchor, out Quaternion rotation);
            Vector3 along = Vector3.Normalize(Vector3.Transform(part.Direction, rotation));
            List<Constraint> joints = part.Constraints;
            if (part.Joint == RagdollJointKind.Socket)
            {
                if (!Reusable(part, a, b))
                {
                    RemoveJoints(part);
                    joints.Add(world.CreateConstraint<BallSocket>(a, b));
                    joints.Add(world.CreateConstraint<ConeLimit>(a, b));
                    joints.Add(world.CreateConstraint<TwistAngle>(a, b));
                }

                ((BallSocket)joints[0]).Initialize(anchor);
                ((ConeLimit)joints[1]).Initialize(along, AngularLimit.FromDegree(0f, part.SwingLimit));
                ((TwistAngle)joints[2]).Initialize(along, along, AngularLimit.FromDegree(-part.TwistLimit, part.TwistLimit));
            }
            else
            {
                if (!Reusable(part, a, b))
                {
                    RemoveJoints(part);
                    joints.Add(world.CreateConstraint<BallSocket>(a, b));
                    joints.Add(world.CreateConstraint<HingeAngle>(a, b));
                }

                ((BallSocket)joints[0]).Initialize(anchor);
                ((HingeAngle)joints[1]).Initialize(Vector3.Transform(Vector3.UnitX, rotation), AngularLimit.FromDegree(part.HingeMin, part.HingeMax));
            }

            foreach (var c in joints)
            {
                c.IsEnabled = true;
            }
        }

        for (int i = 0; i < n; i++)
        {
            ref var data = ref _parts[i].Body.Body!.Data;
            data.Position = savedPositions[i];
            data.Orientation = savedOrientations[i];
        }

        _jointsBuilt = true;
        _jointsOn = true;
    }

    /// <summary>Whether a part's joints from an earlier fit are the kinds its joint needs, between the same bodies.</summary>
    private static bool Reusable(RagdollPart part, Jitter2.Dynamics.RigidBody a, Jitter2.Dynamics.RigidBody b)
    {
        List<Constraint> joints = part.Constraints;
        bool kinds = part.Joint == RagdollJointKind.Socket
            ? joints.Count == 3 && joints[0] is BallSocket && joints[1] is ConeLimit && joints[2] is TwistAngle
            : joints.Count == 2 && joints[0] is BallSocket && joints[1] is HingeAngle;
        if (!kinds)
        {
            return false;
        }

        foreach (var c in joints)
        {
            if (!c.IsValid || c.Body1 != a || c.Body2 != b)
            {
                return false;
            }
        }

        return true;
    }

    private void RemoveJoints()
    {
        foreach (var part in _parts)
        {
            RemoveJoints(part);
        }

        _jointsBuilt = false;
        _jointsOn = false;
    }

    private static void RemoveJoints(RagdollPart part)
    {
        foreach (var c in part.Constraints)
        {
            if (c.IsValid && c.Body1.IsValid && c.Body2.IsValid)
            {
                part.Body.World?.Native.Remove(c);
            }
        }

        part.Constraints.Clear();
    }

    /// <summary>World pose a bone has in the skeleton's rest pose, with the model where it is now.</summary>
    private static void RestPose(Skeleton skeleton, Transform bone, out Vector3 position, out Quaternion rotation)
    {
        int index = skeleton.IndexOf(bone.Name);
        Transform? parent = bone.Parent;
        if (index < 0 || parent == null)
        {
            position = bone.Position;
            rotation = bone.Rotation;
            return;
        }

        Vector3 parentPosition;
        Quaternion parentRotation;
        if (skeleton.IndexOf(parent.Name) >= 0)
        {
            RestPose(skeleton, parent, out parentPosition, out parentRotation);
        }
        else
        {
            parentPosition = parent.Position;
            parentRotation = parent.Rotation;
        }

        rotation = Quaternion.Normalize(parentRotation * skeleton.RestRotation(index));
        position = parentPosition + Vector3.Transform(skeleton.RestPosition(index) * parent.LossyScale, parentRotation);
    }
}
