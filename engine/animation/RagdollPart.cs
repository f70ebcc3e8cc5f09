using Jitter2.Dynamics.Constraints;

namespace Hearth;

/// <summary>One body of a ragdoll: the bone it moves, its collider, and the joint to its parent part.</summary>
public sealed class RagdollPart
{
    internal RagdollPart(Transform bone, Rigidbody body, Collider collider, RagdollPart? parent, RagdollJointKind joint, float swing, float twist, float hingeMin, float hingeMax, System.Numerics.Vector3 direction)
    {
        Direction = direction;
        Bone = bone;
        Body = body;
        Collider = collider;
        Parent = parent;
        Joint = joint;
        SwingLimit = swing;
        TwistLimit = twist;
        HingeMin = hingeMin;
        HingeMax = hingeMax;
    }

    public Transform Bone { get; }

    public Rigidbody Body { get; }

    public Collider Collider { get; }

    public RagdollPart? Parent { get; }

    public RagdollJointKind Joint { get; }

    /// <summary>Socket: how far the bone may swing from its rest direction, degrees.</summary>
    public float SwingLimit { get; }

    /// <summary>Socket: twist either way about the bone, degrees.</summary>
    public float TwistLimit { get; }

    /// <summary>Hinge: bend range about the model's sideways axis from the rest pose, degrees.</summary>
    public float HingeMin { get; }

    public float HingeMax { get; }

    /// <summary>The bone's length direction in its own frame (toward its child bone).</summary>
    public System.Numerics.Vector3 Direction { get; }

    internal List<Constraint> Constraints { get; } = [];
}
