using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>
/// Splits a shape into unit-mesh draws. A capsule is a cylinder and two spheres so that its round ends stay round
/// at any length: its diameter is the size along x, its length the size along y.
/// </summary>
internal static class ShapeParts
{
    public static int Split(ShapeRenderer shape, Span<(ShapeKind Kind, Matrix4x4 World)> parts)
    {
        Matrix4x4 world = shape.WorldMatrix;
        if (shape.Shape != ShapeKind.Capsule)
        {
            parts[0] = (shape.Shape, world);
            return 1;
        }

        Vector3 size = shape.Size;
        float d = MathF.Max(1e-4f, size.X);
        float h = MathF.Max(d, size.Y);
        float k = d / h;
        float bodyHeight = (h - d) / h;
        float capOffset = bodyHeight * 0.5f;
        parts[0] = (ShapeKind.Sphere, Matrix4x4.CreateScale(1, k, 1) * Matrix4x4.CreateTranslation(0, capOffset, 0) * world);
        parts[1] = (ShapeKind.Sphere, Matrix4x4.CreateScale(1, k, 1) * Matrix4x4.CreateTranslation(0, -capOffset, 0) * world);
        if (bodyHeight <= 1e-4f)
        {
            return 2;
        }

        parts[2] = (ShapeKind.Cylinder, Matrix4x4.CreateScale(1, bodyHeight, 1) * world);
        return 3;
    }
}
