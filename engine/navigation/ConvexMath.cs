/*
 * Clips, subtracts, hulls and inflates convex outlines with double precision on the x/z plane.
 * Most operations reduce to half-planes: EdgePlane turns an edge into an outward unit normal and
 * offset, and ClipHalfPlane keeps what lies behind it. Intersect repeats this for the edges of one
 * polygon, while Subtract clips with the flipped plane to collect what lies outside. Outlines must
 * be convex and counter-clockwise, because the normals point inwards otherwise and results with
 * negative area are discarded.
 */
namespace Hearth.Navigation;

/// <summary>Convex polygon operations on the ground plane used while baking; outlines are counter-clockwise.</summary>
internal static class ConvexMath
{
    /// <summary>
    /// Distance below which points count as equal or as lying on a line. The half-plane tests
    /// compare it with n · p - d, so it is a true distance only while the normals have unit length.
    /// </summary>
    public const double Epsilon = 1e-7;
    public const double MinArea = 1e-6;

    public static double SignedArea(List<Point2> points)
    {
        // Shoelace sum over edges j to i, starting with the closing edge from the last point to
        // the first. It is positive for counter-clockwise outlines and 0 for an empty list.
        double area = 0;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            area += Point2.Cross(points[j], points[i]);
        }

        return area * 0.5;
    }

    /// <summary>Keeps the part of <paramref name="source"/> where n · p &lt;= d.</summary>
    public static void ClipHalfPlane(List<Point2> source, double nx, double nz, double d, List<Point2> result)
    {
        // The result is cleared before the source is read, so the two must be different lists.
        result.Clear();
        int count = source.Count;
        for (int i = 0; i < count; i++)
        {
            var p = source[i];
            var q = source[(i + 1) % count];
            double dp = nx * p.X + nz * p.Z - d;
            double dq = nx * q.X + nz * q.Z - d;
            // Points within Epsilon of the line are kept as they are, and the crossing test below
            // requires both ends to be clearly off the line. A corner on the line therefore does
            // not also produce a crossing point beside it.
            if (dp <= Epsilon)
            {
                result.Add(p);
            }

            if ((dp < -Epsilon && dq > Epsilon) || (dp > Epsilon && dq < -Epsilon))
            {
                // The signs differ here, so t lies between 0 and 1. With dp = 1 and dq = -3 the
                // crossing is a quarter of the way from p to q.
                double t = dp / (dp - dq);
                result.Add(new Point2(p.X + (q.X - p.X) * t, p.Z + (q.Z - p.Z) * t));
            }
        }

        RemoveDuplicates(result);
        // Slivers below MinArea become an empty list, which callers read as nothing left on this
        // side.
        if (result.Count < 3 || SignedArea(result) < MinArea)
        {
            result.Clear();
        }
    }

    public static void RemoveDuplicates(List<Point2> points)
    {
        // Going backwards keeps the indices still to visit valid after a removal. The modulo also
        // compares the last point with the first, and the next != i test preserves a single
        // remaining point.
        for (int i = points.Count - 1; i >= 0 && points.Count > 0; i--)
        {
            int next = (i + 1) % points.Count;
            if (next != i && Near(points[i], points[next]))
            {
                points.RemoveAt(i);
            }
        }
    }

    public static bool Near(Point2 a, Point2 b) => Math.Abs(a.X - b.X) <= Epsilon && Math.Abs(a.Z - b.Z) <= Epsilon;

    /// <summary>Outward normal and offset of edge i, so that inside points satisfy n · p &lt;= d.</summary>
    public static void EdgePlane(List<Point2> polygon, int i, out double nx, out double nz, out double d)
    {
        var a = polygon[i];
        var b = polygon[(i + 1) % polygon.Count];
        double ex = b.X - a.X;
        double ez = b.Z - a.Z;
        // The two corners must be distinct, because the length divides below; RemoveDuplicates
        // sees to that in clipped outlines. For the edge from (0, 0) to (2, 0) the normal is (0,
        // -1) and d is 0, so (1, 1) gives -1 and counts as inside.
        double length = Math.Sqrt(ex * ex + ez * ez);
        nx = ez / length;
        nz = -ex / length;
        d = nx * a.X + nz * a.Z;
    }

    public static void Intersect(List<Point2> subject, List<Point2> clip, List<Point2> result)
    {
        // Works on a copy and two buffers that swap roles after each clip. The result is written
        // only at the end, so it may be the same list as either input.
        var current = new List<Point2>(subject);
        var next = new List<Point2>();
        for (int i = 0; i < clip.Count && current.Count > 0; i++)
        {
            EdgePlane(clip, i, out double nx, out double nz, out double d);
            ClipHalfPlane(current, nx, nz, d, next);
            (current, next) = (next, current);
        }

        result.Clear();
        result.AddRange(current);
    }

    /// <summary>True when some edge of either polygon separates them (touching counts as separate).</summary>
    public static bool Separated(List<Point2> a, List<Point2> b) => HasSeparatingEdge(a, b) || HasSeparatingEdge(b, a);

    /// <summary>
    /// Splits <paramref name="subject"/> minus <paramref name="cutter"/> into disjoint convex pieces. Returns false
    /// (and adds nothing) when the two do not overlap, so the caller can keep the subject as it is.
    /// </summary>
    public static bool Subtract(List<Point2> subject, List<Point2> cutter, List<List<Point2>> pieces)
    {
        if (Separated(subject, cutter))
        {
            return false;
        }

        // Cutting off the largest outside piece first keeps the pieces fat: the cutter's short edges (rounded
        // corners) then only split the small leftovers near the cutter instead of slicing across the whole floor.
        var remainder = new List<Point2>(subject);
        var inside = new List<Point2>();
        var candidate = new List<Point2>();
        var used = new bool[cutter.Count];
        // Each round moves the largest part beyond one cutter edge into the pieces and carries on
        // with the rest. For a 4 by 4 square and a centred 2 by 2 cutter the pieces have areas 4,
        // 4, 2 and 2, and what remains is the overlap, which is dropped.
        while (remainder.Count > 0)
        {
            int bestEdge = -1;
            double bestArea = 0;
            List<Point2>? bestPiece = null;
            for (int i = 0; i < cutter.Count; i++)
            {
                if (used[i])
                {
                    continue;
                }

                EdgePlane(cutter, i, out double nx, out double nz, out double d);
                // The negated plane keeps the side outside the cutter. The remainder only shrinks,
                // so an edge with nothing beyond it now can be marked as used for good.
                ClipHalfPlane(remainder, -nx, -nz, -d, candidate);
                if (candidate.Count == 0)
                {
                    used[i] = true;
                    continue;
                }

                double area = SignedArea(candidate);
                if (area > bestArea)
                {
                    bestArea = area;
                    bestEdge = i;
                    // The candidate list is reused for the next edge, so the best piece needs its
                    // own copy.
                    bestPiece = new List<Point2>(candidate);
                }
            }

            if (bestEdge < 0)
            {
                break;
            }

            used[bestEdge] = true;
            pieces.Add(bestPiece!);
            EdgePlane(cutter, bestEdge, out double bx, out double bz, out double bd);
            ClipHalfPlane(remainder, bx, bz, bd, inside);
            (remainder, inside) = (inside, remainder);
        }

        // True with no pieces added means the cutter covered the subject, apart from slivers.
        return true;
    }

    /// <summary>Counter-clockwise convex hull (monotone chain); one or two points when the input is degenerate.</summary>
    public static void ConvexHull(List<Point2> points, List<Point2> hull)
    {
        var sorted = new List<Point2>(points);
        // Sorting by x and then z lets the two sweeps build the lower and upper chain from one end
        // to the other.
        sorted.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Z.CompareTo(b.Z));
        hull.Clear();
        if (sorted.Count == 0)
        {
            return;
        }

        var lower = new List<Point2>();
        foreach (var p in sorted)
        {
            // Drops the middle point when the turn is clockwise or nearly straight, so collinear
            // points do not stay as corners: (0, 0), (1, 0), (2, 0) leaves the two ends.
            while (lower.Count >= 2 && Point2.Cross(lower[^1] - lower[^2], p - lower[^2]) <= Epsilon)
            {
                lower.RemoveAt(lower.Count - 1);
            }

            lower.Add(p);
        }

        var upper = new List<Point2>();
        for (int i = sorted.Count - 1; i >= 0; i--)
        {
            var p = sorted[i];
            while (upper.Count >= 2 && Point2.Cross(upper[^1] - upper[^2], p - upper[^2]) <= Epsilon)
            {
                upper.RemoveAt(upper.Count - 1);
            }

            upper.Add(p);
        }

        // Each chain ends where the other begins, so its last point is removed before joining.
        lower.RemoveAt(lower.Count - 1);
        upper.RemoveAt(upper.Count - 1);
        hull.AddRange(lower);
        hull.AddRange(upper);
        RemoveDuplicates(hull);
    }

    /// <summary>
    /// The hull grown by <paramref name="radius"/> (Minkowski sum with a disc), approximated from outside so the
    /// result always contains the true rounded shape.
    /// </summary>
    public static void Rounded(List<Point2> hull, double radius, double maxStepRadians, List<Point2> result)
    {
        result.Clear();
        int n = hull.Count;
        if (radius <= Epsilon)
        {
            if (n >= 3)
            {
                result.AddRange(hull);
            }

            return;
        }

        if (n == 1)
        {
            AddArc(hull[0], 0, 2 * Math.PI, radius, maxStepRadians, result);
            return;
        }

        for (int i = 0; i < n; i++)
        {
            var previous = hull[(i + n - 1) % n];
            var vertex = hull[i];
            var next = hull[(i + 1) % n];
            var inEdge = vertex - previous;
            var outEdge = next - vertex;
            // Angle of the outward normal (ez, -ex) of the incoming edge, where the rounded corner
            // starts. The arc then covers the turn to the outgoing edge's normal, or a half circle
            // at either end of a two-point hull.
            double startAngle = Math.Atan2(-inEdge.X, inEdge.Z);
            double arc;
            if (n == 2)
            {
                arc = Math.PI;
            }
            else
            {
                var nIn = new Point2(inEdge.Z, -inEdge.X);
                var nOut = new Point2(outEdge.Z, -outEdge.X);
                arc = Math.Atan2(Point2.Cross(nIn, nOut), Point2.Dot(nIn, nOut));
                // Rounding at an almost straight corner can make the turn slightly negative.
                if (arc < 0)
                {
                    arc = 0;
                }
            }

            AddArc(vertex, startAngle, arc, radius, maxStepRadians, result);
        }

        RemoveDuplicates(result);
    }

    private static void AddArc(Point2 center, double startAngle, double arc, double radius, double maxStep, List<Point2> result)
    {
        // Subtracting 1e-9 keeps an exact multiple from gaining a step through rounding. A 90
        // degree corner with 30 degree steps gives three points, at 15, 45 and 75 degrees.
        int steps = Math.Max(1, (int)Math.Ceiling(arc / maxStep - 1e-9));
        double step = arc / steps;
        // Points are pushed out so that the lines between them touch the circle instead of cutting
        // into it; for 30 degree steps the factor is 1 / cos 15, about 1.035.
        double distance = radius / Math.Cos(step * 0.5);
        for (int j = 0; j < steps; j++)
        {
            double angle = startAngle + (j + 0.5) * step;
            result.Add(new Point2(center.X + Math.Cos(angle) * distance, center.Z + Math.Sin(angle) * distance));
        }
    }

    private static bool HasSeparatingEdge(List<Point2> edges, List<Point2> other)
    {
        // For convex polygons it is enough to try the edge normals of both, which is why Separated
        // calls this in both directions. The -Epsilon bound lets touching polygons count as
        // separate.
        for (int i = 0; i < edges.Count; i++)
        {
            EdgePlane(edges, i, out double nx, out double nz, out double d);
            bool allOutside = true;
            foreach (var p in other)
            {
                if (nx * p.X + nz * p.Z - d < -Epsilon)
                {
                    allOutside = false;
                    break;
                }
            }

            if (allOutside)
            {
                return true;
            }
        }

        return false;
    }
}
