/*
 * Joins separate convex regions into a mesh with shared vertices. Stitch welds the region corners
 * into vertices, splits edges where another vertex lies on them, then fills the neighbour table;
 * MergeCoplanar may afterwards reduce the number of loops. Positions and Heights run in parallel
 * by vertex number, and Loops, Sources and Neighbors by loop number, so a change to one list must
 * be matched in the others. Neighbors is only a snapshot and has to be rebuilt by BuildAdjacency
 * whenever loops change.
 */
namespace Hearth.Navigation;

/// <summary>
/// Convex floor pieces joined into one mesh while baking: shared corners welded, corners lying on a neighbour's
/// edge inserted into that edge, so that every edge has at most one neighbour across it.
/// </summary>
internal sealed class StitchedMesh
{
    private const double WeldTolerance = 1e-4;
    /// <summary>
    /// Must stay larger than WeldTolerance: lookups scan one cell to each side, so a vertex within
    /// tolerance is then always inside the scanned block of 3 by 3 cells.
    /// </summary>
    private const double CellSize = 1.0;

    /// <summary>
    /// Vertex numbers by ground cell. Only Weld adds to it, and vertices never move, so the entries
    /// stay valid.
    /// </summary>
    private readonly Dictionary<(int, int), List<int>> _cells = new();
    private readonly double _maxStep;

    private StitchedMesh(double maxStep)
    {
        _maxStep = maxStep;
    }

    public List<Point2> Positions { get; } = new();

    public List<double> Heights { get; } = new();

    public List<List<int>> Loops { get; } = new();

    /// <summary>The piece each loop came from; gives its height plane.</summary>
    public List<ConvexRegion> Sources { get; } = new();

    /// <summary>Per loop, per edge (from corner i to corner i + 1): the loop across it, or -1.</summary>
    public List<int[]> Neighbors { get; } = new();

    public static StitchedMesh Stitch(List<ConvexRegion> regions, double maxStep)
    {
        var mesh = new StitchedMesh(maxStep);
        foreach (var region in regions)
        {
            var loop = new List<int>(region.Points.Count);
            foreach (var p in region.Points)
            {
                int index = mesh.Weld(p, region.HeightAt(p));
                // Leaves out corners welded to the previous vertex or to the first one, which
                // would make zero-length edges. A sliver left with fewer than three vertices is
                // dropped below.
                if (loop.Count == 0 || (loop[^1] != index && loop[0] != index))
                {
                    loop.Add(index);
                }
            }

            if (loop.Count >= 3)
            {
                mesh.Loops.Add(loop);
                mesh.Sources.Add(region);
            }
        }

        // Splitting waits until all regions are welded, since a later region's corner may lie on
        // an earlier region's edge. Adjacency follows, because it matches only edges with
        // identical end vertices.
        mesh.SplitEdgesAtCorners();
        mesh.BuildAdjacency();
        return mesh;
    }

    public void BuildAdjacency()
    {
        // Edges are keyed by direction. Loops all run the same way round, so the piece across edge
        // (4, 7) holds it as (7, 4). If two loops hold the same directed edge, the first keeps it.
        var edges = new Dictionary<(int, int), int>();
        for (int p = 0; p < Loops.Count; p++)
        {
            var loop = Loops[p];
            for (int i = 0; i < loop.Count; i++)
            {
                edges.TryAdd((loop[i], loop[(i + 1) % loop.Count]), p);
            }
        }

        Neighbors.Clear();
        for (int p = 0; p < Loops.Count; p++)
        {
            var loop = Loops[p];
            var neighbors = new int[loop.Count];
            for (int i = 0; i < loop.Count; i++)
            {
                neighbors[i] = edges.TryGetValue((loop[(i + 1) % loop.Count], loop[i]), out int other) && other != p ? other : -1;
            }

            Neighbors.Add(neighbors);
        }
    }

    /// <summary>Greedily joins neighbouring pieces of the same plane while the union stays convex.</summary>
    public void MergeCoplanar()
    {
        bool merged = true;
        while (merged)
        {
            merged = false;
            // Neighbors is not updated during a pass, so a loop that has been joined (touched) or
            // absorbed (not alive) is left alone until the next pass. Each pass that merges
            // removes at least one loop, so the outer loop ends.
            var alive = new bool[Loops.Count];
            var touched = new bool[Loops.Count];
            Array.Fill(alive, true);
            for (int p = 0; p < Loops.Count; p++)
            {
                if (!alive[p] || touched[p])
                {
                    continue;
                }

                var loop = Loops[p];
                var neighbors = Neighbors[p];
                int bestEdge = -1;
                double bestLength = -1;
                List<int>? bestLoop = null;
                for (int i = 0; i < loop.Count; i++)
                {
                    int q = neighbors[i];
                    if (q < 0 || !alive[q] || touched[q] || !Sources[p].SamePlane(Sources[q]))
                    {
                        continue;
                    }

                    double length = (Positions[loop[(i + 1) % loop.Count]] - Positions[loop[i]]).Length;
                    // The longest shared edge that gives a convex union wins. Testing the length
                    // first avoids building a union that could not win.
                    if (length <= bestLength)
                    {
                        continue;
                    }

                    var candidate = Join(loop, i, Loops[q]);
                    if (candidate != null)
                    {
                        bestEdge = i;
                        bestLength = length;
                        bestLoop = candidate;
                    }
                }

                if (bestLoop != null)
                {
                    int q = neighbors[bestEdge];
                    Loops[p] = bestLoop;
                    alive[q] = false;
                    touched[p] = true;
                    merged = true;
                }
            }

            if (merged)
            {
                // Closing the gaps renumbers the loops, so the old neighbour numbers become
                // meaningless and are rebuilt.
                var loops = new List<List<int>>();
                var sources = new List<ConvexRegion>();
                for (int p = 0; p < Loops.Count; p++)
                {
                    if (alive[p])
                    {
                        loops.Add(Loops[p]);
                        sources.Add(Sources[p]);
                    }
                }

                Loops.Clear();
                Loops.AddRange(loops);
                Sources.Clear();
                Sources.AddRange(sources);
                BuildAdjacency();
            }
        }
    }

    /// <summary>
    /// Walks all of a starting after the shared edge, then the corners of b that are not on it.
    /// With a = 1 2 3 4, edge 2-3 and b = 3 2 5 6, the result is 3 4 1 2 5 6. Returns null if b
    /// does not hold the edge reversed or the union is not convex.
    /// </summary>
    private List<int>? Join(List<int> a, int edge, List<int> b)
    {
        int from = a[edge];
        int to = a[(edge + 1) % a.Count];
        int j = b.IndexOf(to);
        if (j < 0 || b[(j + 1) % b.Count] != from)
        {
            return null;
        }

        var result = new List<int>(a.Count + b.Count);
        for (int k = 0; k < a.Count; k++)
        {
            result.Add(a[(edge + 1 + k) % a.Count]);
        }

        for (int k = 2; k < b.Count; k++)
        {
            result.Add(b[(j + k) % b.Count]);
        }

        RemoveSpikes(result);
        return IsConvex(result) ? result : null;
    }

    /// <summary>
    /// Pieces that share several edges in a row are joined across one, which leaves the others as a
    /// path out and back. In 9 3 4 1 2 5 6 3, corner 9 has 3 on both sides, so 9 and one 3 are
    /// removed, leaving 4 1 2 5 6 3.
    /// </summary>
    private static void RemoveSpikes(List<int> loop)
    {
        bool changed = true;
        while (changed && loop.Count >= 3)
        {
            changed = false;
            for (int i = 0; i < loop.Count && loop.Count >= 3; i++)
            {
                int previous = loop[(i + loop.Count - 1) % loop.Count];
                int next = loop[(i + 1) % loop.Count];
                if (previous == next)
                {
                    int nextIndex = (i + 1) % loop.Count;
                    // The higher index goes first so that the lower one stays valid; the order
                    // swaps when i is the last corner and the next is 0.
                    if (nextIndex > i)
                    {
                        loop.RemoveAt(nextIndex);
                        loop.RemoveAt(i);
                    }
                    else
                    {
                        loop.RemoveAt(i);
                        loop.RemoveAt(nextIndex);
                    }

                    changed = true;
                    break;
                }
            }
        }
    }

    private bool IsConvex(List<int> loop)
    {
        int n = loop.Count;
        if (n < 3)
        {
            return false;
        }

        // Left turns alone do not prove convexity: a loop that winds round twice also has them,
        // but its turning adds up to 4 pi instead of 2 pi. Straight corners pass and stay in the
        // loop, as neighbouring edges may end there.
        double turning = 0;
        double area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = Positions[loop[(i + n - 1) % n]];
            var b = Positions[loop[i]];
            var c = Positions[loop[(i + 1) % n]];
            var e1 = b - a;
            var e2 = c - b;
            double cross = Point2.Cross(e1, e2);
            if (cross < -1e-9 * e1.Length * e2.Length)
            {
                return false;
            }

            turning += Math.Atan2(cross, Point2.Dot(e1, e2));
            area += Point2.Cross(a, b);
        }

        return area > 0 && Math.Abs(turning - 2 * Math.PI) < 1e-6;
    }

    /// <summary>
    /// Returns the existing vertex closest in height within the tolerances, or adds a new one. The
    /// first corner fixes the position and height: with a maximum step of 0.4 and a vertex at
    /// height 0, a corner at 0.3 shares it, while one at 0.5 gets its own.
    /// </summary>
    private int Weld(Point2 p, double y)
    {
        int cx = (int)Math.Floor(p.X / CellSize);
        int cz = (int)Math.Floor(p.Z / CellSize);
        int best = -1;
        double bestDy = double.MaxValue;
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dz = -1; dz <= 1; dz++)
            {
                if (!_cells.TryGetValue((cx + dx, cz + dz), out var list))
                {
                    continue;
                }

                foreach (int v in list)
                {
                    var q = Positions[v];
                    double dy = Math.Abs(Heights[v] - y);
                    if (Math.Abs(q.X - p.X) <= WeldTolerance && Math.Abs(q.Z - p.Z) <= WeldTolerance
                        && dy <= _maxStep + 1e-6 && dy < bestDy)
                    {
                        best = v;
                        bestDy = dy;
                    }
                }
            }
        }

        if (best >= 0)
        {
            return best;
        }

        int index = Positions.Count;
        Positions.Add(p);
        Heights.Add(y);
        if (!_cells.TryGetValue((cx, cz), out var cell))
        {
            cell = new List<int>();
            _cells.Add((cx, cz), cell);
        }

        cell.Add(index);
        return index;
    }

    /// <summary>
    /// Makes edges match one to one. A 4 unit edge beside two 2 unit edges gets their common corner
    /// inserted, so each half finds its own neighbour. No vertices are created here, only
    /// references to existing ones.
    /// </summary>
    private void SplitEdgesAtCorners()
    {
        var seen = new HashSet<int>();
        var inserts = new List<(double T, int Vertex)>();
        for (int p = 0; p < Loops.Count; p++)
        {
            var loop = Loops[p];
            var split = new List<int>(loop.Count);
            for (int i = 0; i < loop.Count; i++)
            {
                int ia = loop[i];
                int ib = loop[(i + 1) % loop.Count];
                split.Add(ia);
                CornersOnEdge(ia, ib, seen, inserts);
                foreach (var insert in inserts)
                {
                    if (split[^1] != insert.Vertex)
                    {
                        split.Add(insert.Vertex);
                    }
                }
            }

            Loops[p] = split;
        }
    }

    private void CornersOnEdge(int ia, int ib, HashSet<int> seen, List<(double T, int Vertex)> inserts)
    {
        seen.Clear();
        inserts.Clear();
        var a = Positions[ia];
        var b = Positions[ib];
        var e = b - a;
        double length = e.Length;
        if (length <= WeldTolerance)
        {
            return;
        }

        // Samples lie less than a cell apart, so with the surrounding cells no vertex near the
        // edge is missed: length 2.5 gives 4 steps of 0.625.
        int samples = (int)Math.Ceiling(length / CellSize) + 1;
        for (int s = 0; s <= samples; s++)
        {
            var at = a + e * ((double)s / samples);
            int cx = (int)Math.Floor(at.X / CellSize);
            int cz = (int)Math.Floor(at.Z / CellSize);
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!_cells.TryGetValue((cx + dx, cz + dz), out var list))
                    {
                        continue;
                    }

                    foreach (int v in list)
                    {
                        // Neighbouring samples scan the same cells again, and the test below does
                        // not depend on the sample, so one look per vertex is enough.
                        if (v == ia || v == ib || !seen.Add(v))
                        {
                            continue;
                        }

                        var d = Positions[v] - a;
                        double t = Point2.Dot(d, e) / (length * length);
                        double along = t * length;
                        if (along <= WeldTolerance || along >= length - WeldTolerance)
                        {
                            continue;
                        }

                        double off = Math.Abs(Point2.Cross(e, d)) / length;
                        // Compares with the edge's height at that point, not at its ends, so
                        // corners along a ramp match while those of a floor above or below do not.
                        double y = Heights[ia] + (Heights[ib] - Heights[ia]) * t;
                        if (off <= WeldTolerance && Math.Abs(Heights[v] - y) <= _maxStep + 1e-6)
                        {
                            inserts.Add((t, v));
                        }
                    }
                }
            }
        }

        // Vertices were found in cell order, but the loop needs them in order from ia to ib.
        inserts.Sort((x, y) => x.T.CompareTo(y.T));
    }
}
