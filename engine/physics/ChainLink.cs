using System.Numerics;

namespace Hearth;

/// <summary>
/// What the chain pass needs to know about one joint, copied out of its <see cref="ConfigurableJoint"/> so the pass
/// reads plain fields (and so the same pass can run over bodies that have no scene objects).
/// </summary>
internal struct ChainLink
{
    /// <summary>The joint anchor relative to the jointed body's centre of mass, in its local frame.</summary>
    public Vector3 AnchorFromCentre;

    /// <summary>The anchor on the connected body (its local frame), or in the world without one.</summary>
    public Vector3 ConnectedAnchor;

    /// <summary>Rotation from the joint frame to the body's local frame.</summary>
    public Quaternion Frame;

    public Quaternion TargetRotation;

    public Vector3 TargetPosition;

    public float Mass;

    public ConfigurableJointMotion XMotion;

    public ConfigurableJointMotion YMotion;

    public ConfigurableJointMotion ZMotion;

    public ConfigurableJointMotion AngularXMotion;

    public ConfigurableJointMotion AngularYMotion;

    public ConfigurableJointMotion AngularZMotion;

    public JointDrive XDrive;

    public JointDrive YDrive;

    public JointDrive ZDrive;

    /// <summary>Linear limit, world units.</summary>
    public float LinearLimit;

    /// <summary>Angular limits in radians: twist low and high about the primary axis, swing about y and z.</summary>
    public float LowTwist;

    public float HighTwist;

    public float SwingY;

    public float SwingZ;

    /// <summary>A joint with every axis free exerts nothing on its body.</summary>
    public readonly bool AnyAngularLimited =>
        AngularXMotion != ConfigurableJointMotion.Free || AngularYMotion != ConfigurableJointMotion.Free ||
        AngularZMotion != ConfigurableJointMotion.Free;
}
