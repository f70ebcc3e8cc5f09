namespace Hearth;

/// <summary>What is printed on a runner's shirt, in <see cref="RunnerLook.PatternColor"/>. Stored looks use the numbers.</summary>
public enum ShirtPattern
{
    None = 0,

    /// <summary>Bands around the body.</summary>
    Stripes = 1,

    /// <summary>Round spots all over the shirt.</summary>
    Dots = 2,

    /// <summary>A checkerboard of square patches.</summary>
    Checks = 3,
}
