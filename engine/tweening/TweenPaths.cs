using System.Numerics;

namespace Hearth;

/// <summary>Path curves for path tweens, with an arc-length table so the eased progress is the distance travelled.</summary>
internal static class TweenPaths
{
    /// <summary>Fills <paramref name="lengths"/> (segments × resolution + 1 entries) with cumulative lengths.</summary>
    public static void BuildLengths(ReadOnlySpan<Vector3> points, PathType type, int resolution, Span<float> lengths)
    {
        int segments = points.Length - 1;
        lengths[0] = 0f;
        if (segments < 1)
        {
            return;
        }

        Vector3 previous = points[0];
        int samples = segments * resolution;
        float total = 0f;
        for (int i = 1; i <= samples; i++)
        {
            Vector3 p = PointAtParameter(points, type, i / (float)resolution);
            total += Vector3.Distance(previous, p);
            lengths[i] = total;
            previous = p;
        }
    }

    /// <summary>The point at a fraction 0..1 of the path's length.</summary>
    public static Vector3 PointAtDistance(ReadOnlySpan<Vector3> points, PathType type, int resolution, ReadOnlySpan<float> lengths, float fraction)
    {
        if (points.Length < 2)
        {
            return points.Length == 1 ? points[0] : Vector3.Zero;
        }

        int samples = (points.Length - 1) * resolution;
        float total = lengths[samples];
        if (total <= 0f)
        {
            return points[0];
        }

        float distance = Math.Clamp(fraction, 0f, 1f) * total;
        int lo = 0, hi = samples;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = lengths[hi] - lengths[lo];
        float local = span > 0f ? (distance - lengths[lo]) / span : 0f;
        return PointAtParameter(points, type, (lo + local) / resolution);
    }

    /// <summary>The point at a curve parameter: the integer part picks the segment.</summary>
    public static Vector3 PointAtParameter(ReadOnlySpan<Vector3> points, PathType type, float parameter)
    {
        int segments = points.Length - 1;
        int i = Math.Clamp((int)parameter, 0, segments - 1);
        float t = Math.Clamp(parameter - i, 0f, 1f);
        Vector3 p1 = points[i], p2 = points[i + 1];
        if (type == PathType.Linear)
        {
            return Vector3.Lerp(p1, p2, t);
        }

        // Mirrored end points keep the curve from bending away at both ends.
        Vector3 p0 = i > 0 ? points[i - 1] : p1 + p1 - p2;
        Vector3 p3 = i + 2 <= segments ? points[i + 2] : p2 + p2 - p1;
        return CatmullRom(p0, p1, p2, p3, t);
    }

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }
}
