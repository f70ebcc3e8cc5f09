using System.Numerics;

namespace Hearth;

/// <summary>A bone's local rotation at a time of a clip, on top of its rest rotation.</summary>
public readonly record struct RotationKey(float Time, Quaternion Value);
