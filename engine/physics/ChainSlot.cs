using System.Numerics;
using Jitter2.Dynamics;

namespace Hearth;

/// <summary>One joint of the chain pass's order with the bodies it touches, looked up once when the chains change.</summary>
internal struct ChainSlot
{
    public ConfigurableJoint Joint;

    public Rigidbody Body;

    public RigidBody Native;

    /// <summary>The jointed body's transform, written after each pass.</summary>
    public Transform Transform;

    /// <summary>The jointed body's centre of mass (its local frame); <see cref="CentreOffset"/> when not at the origin.</summary>
    public Vector3 Centre;

    public bool CentreOffset;

    /// <summary>The connected body's Jitter2 body; none when the joint holds to the world.</summary>
    public RigidBody? Parent;

    public Vector3 ParentCentre;

    public bool ParentCentreOffset;

    public int Index;

    public int Length;

    /// <summary>The joint has a finite break force or torque, so its load is compared each step.</summary>
    public bool Breakable;
}
