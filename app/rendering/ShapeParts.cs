using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>
/// Splits a shape into unit-mesh draws. A capsule is a cylinder and two spheres so that its round ends stay round
/// at any length: its diameter is the size along x, its length the size along y.
/// </summary>
internal static class ShapeParts
{
    public const int MostParts = 3;

    /// <summary>The draws of <paramref name="shape"/> placed at <paramref name="world"/> (its world or its drawn matrix).</summary>
    public static int Split(ShapeRenderer shape, Matrix4x4 world, MeshLibrary meshes, Span<(int Mesh, Matrix4x4 World)> parts)
    {
        if (shape.Shape != ShapeKind.Capsule)
        {
            parts[0] = (meshes.For(shape), world);
            return 1;
        }

        Vector3 size = shape.Size;
        float d = MathF.Max(1e-4f, size.X);
        float h = MathF.Max(d, size.Y);
        float k = d / h;
        float bodyHeight = (h - d) / h;
        float capOffset = bodyHeight * 0.5f;
        parts[0] = ((int)ShapeKind.Sphere, Matrix4x4.CreateScale(1, k, 1) * Matrix4x4.CreateTranslation(0, capOffset, 0) * world);
        parts[1] = ((int)ShapeKind.Sphere, Matrix4x4.CreateScale(1, k, 1) * Matrix4x4.CreateTranslation(0, -capOffset, 0) * world);
        if (bodyHeight <= 1e-4f)
        {
            return 2;
        }

        parts[2] = ((int)ShapeKind.Cylinder, Matrix4x4.CreateScale(1, bodyHeight, 1) * world);
        return 3;
    }
}
