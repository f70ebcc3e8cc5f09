using System.Numerics;

namespace Hearth;

/// <summary>
/// The part of an image's rectangle that a fill amount shows, in the same units as the rectangle (y down), with
/// texture coordinates as fractions of the full rectangle.
/// </summary>
public static class UiFill
{
    /// <summary>Most points a radial fill needs: centre, start, four corners, end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>The shown sub-rectangle of a horizontal or vertical fill, and its texture fractions.</summary>
    public static UiRect Bar(UiRect rect, FillMethod method, FillOrigin origin, float amount, out UiRect uv)
    {
        float a = Math.Clamp(float.IsNaN(amount) ? 0f : amount, 0f, 1f);
        if (method == FillMethod.Horizontal)
        {
            float u = origin == FillOrigin.Right ? 1f - a : 0f;
            uv = new UiRect(u, 0f, a, 1f);
        }
        else if (method == FillMethod.Vertical)
        {
            float v = origin == FillOrigin.Top ? 0f : 1f - a;
            uv = new UiRect(0f, v, 1f, a);
        }
        else
        {
            uv = new UiRect(0f, 0f, 1f, 1f);
        }

        return new UiRect(rect.X + (uv.X * rect.Width), rect.Y + (uv.Y * rect.Height), uv.Width * rect.Width, uv.Height * rect.Height);
    }

    /// <summary>
    /// The pie of a radial fill as a triangle fan: points[0] is the centre, the rest run along the rectangle's
    /// edge from the origin side through the swept angle. Angles are taken on the image as if it were square, so
    /// a quarter fill always reaches a corner's diagonal. Returns how many points were written (0 when empty).
    /// </summary>
    public static int Radial(UiRect rect, FillOrigin origin, bool clockwise, float amount, Span<Vector2> points, Span<Vector2> uvs)
    {
        float a = Math.Clamp(float.IsNaN(amount) ? 0f : amount, 0f, 1f);
        if (a <= 0f)
        {
            return 0;
        }

        float start = origin switch
        {
            FillOrigin.Right => 90f,
            FillOrigin.Bottom => 180f,
            FillOrigin.Left => 270f,
            _ => 0f,
        };
        float sweep = a * 360f;
        float sign = clockwise ? 1f : -1f;
        int n = 0;
        Put(rect, new Vector2(0.5f, 0.5f), points, uvs, ref n);
        Put(rect, EdgePoint(start), points, uvs, ref n);

        // Every origin is an edge middle, so the corners lie 45, 135, 225 and 315 degrees along any sweep.
        for (int k = 0; k < 4; k++)
        {
            float along = 45f + (k * 90f);
            if (along < sweep)
            {
                Put(rect, EdgePoint(start + (sign * along)), points, uvs, ref n);
            }
        }

        Put(rect, EdgePoint(start + (sign * sweep)), points, uvs, ref n);
        return n;
    }

    /// <summary>Area of a simple polygon (any winding), for checks and tests.</summary>
    public static float Area(ReadOnlySpan<Vector2> points)
    {
        float twice = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 p = points[i];
            Vector2 q = points[(i + 1) % points.Length];
            twice += (p.X * q.Y) - (q.X * p.Y);
        }

        return MathF.Abs(twice) * 0.5f;
    }

    /// <summary>Point on the unit square's edge (0..1, y down) in the direction of an angle clockwise from the top.</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        float r = degrees * MathX.Deg2Rad;
        var d = new Vector2(MathF.Sin(r), -MathF.Cos(r));
        float t = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f + (d.X * t * 0.5f), 0.5f + (d.Y * t * 0.5f));
    }

    private static void Put(UiRect rect, Vector2 uv, Span<Vector2> points, Span<Vector2> uvs, ref int n)
    {
        points[n] = rect.PointAt(uv);
        uvs[n] = uv;
        n++;
    }
}
