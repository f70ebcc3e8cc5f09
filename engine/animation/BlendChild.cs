namespace Hearth;

/// <summary>A clip of a 1D blend and the parameter value at which it plays alone.</summary>
public readonly record struct BlendChild(AnimationClip Clip, float Threshold);
