using System.Numerics;
using Hearth;

namespace Tamsel;

/// <summary>One recorded debug shape: a unit primitive (fits a 1×1×1 box) placed by <see cref="World"/>.</summary>
public readonly record struct DebugShape(ShapeKind Kind, Matrix4x4 World, Color Color);
