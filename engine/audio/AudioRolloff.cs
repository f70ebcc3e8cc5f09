namespace Hearth;

/// <summary>How a positional sound fades between its minimum and maximum distance.</summary>
public enum AudioRolloff
{
    /// <summary>Inverse distance: full level up to the minimum distance, then min / distance.</summary>
    Logarithmic,

    /// <summary>Straight line from full level at the minimum distance to silence at the maximum.</summary>
    Linear,
}
