/*
 * Records spheres and boxes in the DebugShapeSystem. The public overloads reduce their arguments
 * to a scale and a placement and pass them to Draw, which sets colour and matrix, adds the shape
 * and restores both. Shapes given without a rotation or transform are placed relative to the
 * system's current matrix; the others replace that matrix for the one call.
 */
using System.Numerics;
using Hearth;

namespace Tamsel;

/// <summary>Solid debug spheres and boxes in a chosen colour; the drawing colour and matrix are left as found.</summary>
public static class GizmosExtensions
{
    /// <summary>
    /// Restores the colour even when the action throws. The action runs whether or not the system
    /// is enabled; a disabled system merely records nothing.
    /// </summary>
    public static void ActionInRequiredColor(Color color, Action action)
    {
        DebugShapeSystem shapes = DebugShapeSystem.Of();
        Color previous = shapes.Color;
        shapes.Color = color;
        try
        {
            action();
        }
        finally
        {
            shapes.Color = previous;
        }
    }

    /// <summary>
    /// The unit sphere has diameter 1, hence the doubling: radius 0.5 gives scale 1. Scaling comes
    /// first so that it does not stretch the position.
    /// </summary>
    public static void DrawSphere(Vector3 position, float radius, Color color) =>
        Draw(ShapeKind.Sphere, Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateTranslation(position), color, null);

    public static void DrawCube(Vector3 position, Vector3 size, Color color) =>
        Draw(ShapeKind.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position), color, null);

    /// <summary>
    /// The size stays in the shape and the rotation in the matrix; Add multiplies shape by matrix,
    /// so the box is scaled along its own axes, then turned, then moved.
    /// </summary>
    public static void DrawCube(Vector3 position, Vector3 size, Color color, Quaternion rotation) =>
        Draw(ShapeKind.Box, Matrix4x4.CreateScale(size), color, TranslationRotation(position, rotation));

    public static void DrawCube(Transform transform, Color color) =>
        DrawCube(transform, color, Vector3.Zero, Vector3.One);

    public static void DrawCube(Transform transform, Color color, Vector3 localOffset) =>
        DrawCube(transform, color, localOffset, Vector3.One);

    /// <summary>
    /// Scales multiply per axis: (2, 1, 1) with multiplier (1, 3, 1) gives a 2×3×1 box. The offset
    /// passes through the transform, so it follows the object's placement.
    /// </summary>
    public static void DrawCube(Transform transform, Color color, Vector3 localOffset, Vector3 scaleMultiplier) =>
        Draw(
            ShapeKind.Box,
            Matrix4x4.CreateScale(transform.LossyScale * scaleMultiplier),
            color,
            TranslationRotation(transform.TransformPoint(localOffset), transform.Rotation));

    public static void DrawCube(Transform transform, Vector3 scaleMultiplier, Color color) =>
        DrawCube(transform, color, Vector3.Zero, scaleMultiplier);

    private static Matrix4x4 TranslationRotation(Vector3 centre, Quaternion rotation)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        m.Translation = centre;
        return m;
    }

    // Same save-set-restore as ActionInRequiredColor, without a closure per call.
    private static void Draw(ShapeKind kind, Matrix4x4 shape, Color color, Matrix4x4? matrix)
    {
        DebugShapeSystem shapes = DebugShapeSystem.Of();
        Color previousColor = shapes.Color;
        Matrix4x4 previousMatrix = shapes.Matrix;
        shapes.Color = color;
        // Without a matrix of its own, the shape keeps the one already set.
        if (matrix.HasValue)
        {
            shapes.Matrix = matrix.Value;
        }

        try
        {
            shapes.Add(kind, shape);
        }
        finally
        {
            shapes.Matrix = previousMatrix;
            shapes.Color = previousColor;
        }
    }
}
