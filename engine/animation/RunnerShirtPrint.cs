using System.Numerics;

namespace Hearth;

/// <summary>
/// Prints a <see cref="ShirtPattern"/> on a runner's shirt: bands, dots or check patches laid on the outer of the
/// belly and chest shapes (the one that shows at each height), in the look's pattern colour. An apron covers the
/// belly, so then only the chest above it is printed.
/// </summary>
internal static class RunnerShirtPrint
{
    private const float ChestAboveSpine = 0.22f;
    private const float ApronTop = 0.3f;

    public static void Dress(Transform spine, Transform chest, RunnerLook look, float s, float w)
    {
        var belly = new Ellipsoid(spine, Vector3.Zero, new Vector3(0, 0.1f, 0.01f) * s, new Vector3(0.27f * w, 0.23f, 0.225f * w) * s);
        var upper = new Ellipsoid(chest, new Vector3(0, ChestAboveSpine, 0) * s, new Vector3(0, 0.11f + ChestAboveSpine, 0) * s, new Vector3(0.29f * w, 0.21f, 0.22f * w) * s);
        float lowest = look.Apron.A > 0f ? ApronTop * s : float.MinValue;
        Color ink = look.PatternColor;
        switch (look.Pattern)
        {
            case ShirtPattern.Stripes:
                foreach (float y in (ReadOnlySpan<float>)[0.02f, 0.14f, 0.26f, 0.38f, 0.48f])
                {
                    if (y * s >= lowest && Outer(belly, upper, y * s, out Ellipsoid on, out float k) && k > 0.45f)
                    {
                        Vector3 size = new Vector3(on.Semi.X * k * 2.06f, 0.05f * s, on.Semi.Z * k * 2.06f);
                        ModelParts.Add(on.Holder, "Stripe", ShapeKind.Cylinder, new Vector3(on.Centre.X, y * s, on.Centre.Z) - on.HolderOffset, size, ink);
                    }
                }

                break;
            case ShirtPattern.Dots:
                ReadOnlySpan<float> rows = [0.02f, 0.17f, 0.32f, 0.45f];
                for (int row = 0; row < rows.Length; row++)
                {
                    for (int k = 0; k < 7; k++)
                    {
                        float angle = (k + (row % 2 * 0.5f)) * MathF.PI * 2f / 7f;
                        Print(belly, upper, rows[row] * s, angle, lowest, "Dot", ShapeKind.Sphere, new Vector3(0.075f, 0.075f, 0.03f) * s, ink);
                    }
                }

                break;
            case ShirtPattern.Checks:
                for (int row = 0; row < 5; row++)
                {
                    float y = row * 0.12f * s;
                    if (!Outer(belly, upper, y, out Ellipsoid on, out float k))
                    {
                        continue;
                    }

                    // Patches as wide as a twelfth of the way round at this height, every other one, offset by row.
                    float width = MathF.PI * 2f * on.Semi.X * k / 12f * 0.95f;
                    for (int col = row % 2; col < 12; col += 2)
                    {
                        float angle = (col + 0.5f) * MathF.PI * 2f / 12f;
                        Print(belly, upper, y, angle, lowest, "Check", ShapeKind.Box, new Vector3(width, 0.115f * s, 0.02f * s), ink);
                    }
                }

                break;
        }
    }

    /// <summary>A patch flat on the shirt at a height (above the spine) and an angle round the body (0 = front).</summary>
    private static void Print(in Ellipsoid belly, in Ellipsoid upper, float y, float angle, float lowest, string name, ShapeKind kind, Vector3 size, Color color)
    {
        if (y < lowest || !Outer(belly, upper, y, out Ellipsoid on, out float k))
        {
            return;
        }

        var local = new Vector3(on.Semi.X * k * MathF.Sin(angle), y - on.Centre.Y, on.Semi.Z * k * MathF.Cos(angle));
        Vector3 normal = Vector3.Normalize(local / (on.Semi * on.Semi));
        Vector3 at = on.Centre + local + (normal * size.Z * 0.2f) - on.HolderOffset;
        ModelParts.Add(on.Holder, name, kind, at, size, color, MathX.LookRotation(normal, MathX.Up));
    }

    /// <summary>Whichever shape is wider at height <paramref name="y"/>, and its width there as a share of its widest.</summary>
    private static bool Outer(in Ellipsoid belly, in Ellipsoid upper, float y, out Ellipsoid on, out float k)
    {
        float kb = belly.WidthAt(y), ku = upper.WidthAt(y);
        bool onBelly = kb * belly.Semi.X >= ku * upper.Semi.X;
        on = onBelly ? belly : upper;
        k = onBelly ? kb : ku;
        return k > 0.2f;
    }

    /// <summary>One of the torso shapes in the spine's frame: its holder, where that holder sits, centre and half-sizes.</summary>
    private readonly record struct Ellipsoid(Transform Holder, Vector3 HolderOffset, Vector3 Centre, Vector3 Semi)
    {
        public float WidthAt(float y)
        {
            float v = (y - Centre.Y) / Semi.Y;
            return v * v < 1f ? MathF.Sqrt(1f - (v * v)) : 0f;
        }
    }
}
