namespace Hearth;

/// <summary>The bones of a humanoid rig; a bone object carries the same name as its value.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,

    /// <summary>The chest bone that carries the shoulders; on rigs with one chest bone (the runner's) it is <see cref="Chest"/>.</summary>
    UpperChest,
}
