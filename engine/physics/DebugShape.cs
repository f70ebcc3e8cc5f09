using System.Numerics;

namespace Hearth;

/// <summary>
/// One wire shape of the physics debug view. Box: <see cref="Size"/> is the full extent in the frame of
/// <see cref="Rotation"/>. Sphere: Size.X is the radius. Capsule: Size.X radius, Size.Y full height along the local y.
/// Point: a contact at <see cref="Position"/> with its normal in <see cref="End"/>. Line: from Position to End.
/// </summary>
public readonly record struct DebugShape(DebugShapeKind Kind, Vector3 Position, Quaternion Rotation, Vector3 Size, Vector3 End, Color Color);
