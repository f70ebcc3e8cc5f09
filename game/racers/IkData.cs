using Hearth;

/// <summary>One hand or foot reach goal: which limb, where it reaches and how strongly.</summary>
[Serializable]
public class IkData
{
    /// <summary>A label for designers; the logic never reads it.</summary>
    public string Name = string.Empty;

    public IKGoal Type;

    public Transform? Target;

    public float PositionWeight;

    public float RotationWeight;
}
