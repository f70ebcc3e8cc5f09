namespace Hearth;

/// <summary>What a runner wears on its head. Stored looks use the numbers, so they never change.</summary>
public enum HatStyle
{
    None = 0,
    Chef = 1,
    Cap = 2,
    Beanie = 3,

    /// <summary>A kerchief tied at the back of the head, its two ends hanging down.</summary>
    Bandana = 4,

    /// <summary>A crown of five points with a jewel on each.</summary>
    Crown = 5,

    /// <summary>A flat round cap worn tilted, with a little stalk on top.</summary>
    Beret = 6,
}
