using Hearth;

/// <summary>One food look kind: the look to copy, the height of a piece wearing it, and its pool.</summary>
[Serializable]
public class FoodVisualPoolData
{
    public SceneObject? Template;

    public float Height = 1f;

    /// <summary>Made on the first frame of the food-visuals pool; not set by designers.</summary>
    [NonSerialized]
    public SimplePool? Pool;
}
