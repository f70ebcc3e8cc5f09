namespace Hearth;

/// <summary>A limb end that can reach for a target.</summary>
public enum IKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
