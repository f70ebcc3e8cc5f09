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
        if (active && GetComponent<Skeleton>() is { } skeleton && skeleton.RestVersion != _fittedRest)
        {
            // Dressed in other proportions since the colliders and joints were made: measure them again.
            RagdollBuilder.Fit(this, skeleton);
            RemoveJoints();
            _fittedRest = skeleton.RestVersion;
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
            foreach (var part in _parts)
            {
                foreach (var c in part.Constraints)
                {
                    if (c.IsValid)
                    {
                        c.IsEnabled = anyDynamic;
                    }
                }
            }

            _jointsOn = anyDynamic;
        }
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
            var socket = world.CreateConstraint<BallSocket>(a, b);
            socket.Initialize(anchor);
            part.Constraints.Add(socket);
            Vector3 along = Vector3.Normalize(Vector3.Transform(part.Direction, rotation));
            if (part.Joint == RagdollJointKind.Socket)
            {
                var cone = world.CreateConstraint<ConeLimit>(a, b);
                cone.Initialize(along, AngularLimit.FromDegree(0f, part.SwingLimit));
                var twist = world.CreateConstraint<TwistAngle>(a, b);
                twist.Initialize(along, along, AngularLimit.FromDegree(-part.TwistLimit, part.TwistLimit));
                part.Constraints.Add(cone);
                part.Constraints.Add(twist);
            }
            else
            {
                var hinge = world.CreateConstraint<HingeAngle>(a, b);
                hinge.Initialize(Vector3.Transform(Vector3.UnitX, rotation), AngularLimit.FromDegree(part.HingeMin, part.HingeMax));
                part.Constraints.Add(hinge);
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

    private void RemoveJoints()
    {
        foreach (var part in _parts)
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

        _jointsBuilt = false;
        _jointsOn = false;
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
