using System.Numerics;

namespace Hearth;

/// <summary>A bone's offset from its rest position at a time of a clip.</summary>
public readonly record struct PositionKey(float Time, Vector3 Value);
