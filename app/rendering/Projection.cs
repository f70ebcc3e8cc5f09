using System.Numerics;

namespace SnackStack.App;

/// <summary>Camera matrices for OpenGL from the world's left-handed frame (x right, y up, z forward).</summary>
internal static class Projection
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>World to OpenGL eye space: the camera's own view with z flipped, so it looks down -z.</summary>
    public static Matrix4x4 GlView(Matrix4x4 view) => view * FlipZ;

    /// <summary>The usual OpenGL perspective (depth -1..1), in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Raylib takes matrices transposed relative to System.Numerics.</summary>
    public static Matrix4x4 ForRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
