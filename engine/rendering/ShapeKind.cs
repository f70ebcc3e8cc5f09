namespace Hearth;

/// <summary>The unit primitives the renderer draws: each fits a 1×1×1 box around its origin before scaling.</summary>
public enum ShapeKind
{
    Box = 0,
    Sphere = 1,
    Capsule = 2,
    Cylinder = 3,
    Plane = 4,
}
