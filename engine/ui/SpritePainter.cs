using System.Numerics;

namespace Hearth;

/// <summary>
/// Pictures drawn in code with smooth (anti-aliased) edges: white shapes for tinting, and a gold coin. Made once;
/// no picture files to ship.
/// </summary>
public static class SpritePainter
{
    /// <summary>A white rounded rectangle that slices cleanly: corners stay round at any size.</summary>
    public static Sprite RoundedRect(string name, int radius = 18)
    {
        int size = (radius * 2) + 4;
        byte[] pixels = Paint(size, size, (x, y) =>
        {
            float d = RoundedBoxDistance(new Vector2(x, y), new Vector2(size * 0.5f), new Vector2(size * 0.5f - 0.5f), radius);
            return (Vector3.One, Coverage(d));
        });
        float edge = radius + 1;
        return Sprite.FromPixels(name, size, size, pixels, new Vector4(edge, edge, edge, edge));
    }

    public static Sprite Circle(string name, int diameter = 64)
    {
        float r = diameter * 0.5f;
        byte[] pixels = Paint(diameter, diameter, (x, y) => (Vector3.One, Coverage(Vector2.Distance(new Vector2(x, y), new Vector2(r)) - (r - 0.5f))));
        return Sprite.FromPixels(name, diameter, diameter, pixels);
    }

    public static Sprite Ring(string name, int diameter = 64, float thickness = 6f)
    {
        float r = diameter * 0.5f;
        byte[] pixels = Paint(diameter, diameter, (x, y) =>
        {
            float d = MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(r)) - (r - 0.5f - (thickness * 0.5f))) - (thickness * 0.5f);
            return (Vector3.One, Coverage(d));
        });
        return Sprite.FromPixels(name, diameter, diameter, pixels);
    }

    /// <summary>A gold coin seen face on: darker rim, lighter face, an inner ring and a soft shine.</summary>
    public static Sprite Coin(string name, int diameter = 96)
    {
        float r = diameter * 0.5f;
        var rim = new Vector3(0.85f, 0.58f, 0.12f);
        var face = new Vector3(1f, 0.80f, 0.24f);
        var line = new Vector3(0.93f, 0.66f, 0.16f);
        byte[] pixels = Paint(diameter, diameter, (x, y) =>
        {
            var p = new Vector2(x, y);
            float dist = Vector2.Distance(p, new Vector2(r));
            Vector3 c = dist > r * 0.82f ? rim : face;
            if (MathF.Abs(dist - (r * 0.64f)) < r * 0.045f)
            {
                c = line;
            }

            // Light from the top-left.
            float shine = MathF.Max(0f, 1f - (Vector2.Distance(p, new Vector2(r * 0.62f, r * 0.55f)) / (r * 0.55f)));
            c = Vector3.Lerp(c, Vector3.One, shine * shine * 0.55f);
            return (c, Coverage(dist - (r - 0.5f)));
        });
        return Sprite.FromPixels(name, diameter, diameter, pixels);
    }

    /// <summary>Fraction of a pixel inside a shape, from the signed distance of its centre to the edge.</summary>
    private static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    private static float RoundedBoxDistance(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static byte[] Paint(int width, int height, Func<float, float, (Vector3 Rgb, float Alpha)> shade)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                (Vector3 rgb, float alpha) = shade(x + 0.5f, y + 0.5f);
                int i = ((y * width) + x) * 4;
                pixels[i] = ToByte(rgb.X);
                pixels[i + 1] = ToByte(rgb.Y);
                pixels[i + 2] = ToByte(rgb.Z);
                pixels[i + 3] = ToByte(alpha);
            }
        }

        return pixels;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
