/*
 * Answers nearest-point, line and path queries over convex polygons linked by shared edges.
 * FromStitched flattens the baked mesh and labels connected islands, and the constructor derives
 * the lookup grid, adjacency tables and buffers. A path query snaps both ends with FindNearest,
 * runs Search over the polygons, pulls the corridor tight in StringPull, then improves the corners
 * using Walk. Geometry stays fixed after construction, but queries share the scratch arrays and
 * stamps, so two must not run at the same time.
 */
using System.Numerics;

namespace Hearth.Navigation;

/// <summary>
/// A baked walkable area of convex polygons with path, nearest-point and straight-line queries. Queries reuse
/// buffers held here, so they allocate nothing once warm; they are meant for the main thread only.
/// </summary>
public sealed class NavMesh
{
    /// <summary>
    /// Furthest corner, counted from the current one, that Shortcut tries to reach directly.
    /// </summary>
    private const int ShortcutReach = 3;
    private const int CornerRepairAttempts = 4;

    // Far above the rounding of a cell's edge or a polygon's distance on a track a few hundred units long.
    private const float BlockSlack = 1e-3f;

    // Room, in squared units and as a share, for a polygon's bounds to stand in for its closest point when searching.
    private const float BoundsSlack = 1e-4f;

    private readonly Vector3[] _vertices;
    private readonly NavPolygon[] _polygons;
    /// <summary>
    /// Corner indices stored polygon after polygon. _neighbors, _edgeMiddle and _edgeLine use the
    /// same positions, where entry i describes the edge from corner i to the next one in its
    /// polygon.
    /// </summary>
    private readonly int[] _indices;
    private readonly int[] _neighbors;
    /// <summary>
    /// Per polygon the slope along x, the slope along z and the height at x = z = 0.
    /// </summary>
    private readonly Vector3[] _planes;
    /// <summary>
    /// Ground bounds per polygon as (min x, min z, max x, max z).
    /// </summary>
    private readonly Vector4[] _bounds;

    private readonly float _gridX;
    private readonly float _gridZ;
    private readonly float _cellSize;
    private readonly int _gridWidth;
    private readonly int _gridHeight;
    /// <summary>
    /// Start of each cell's run in _cellItems; the run ends where the next cell's begins, hence one
    /// extra entry.
    /// </summary>
    private readonly int[] _cellStart;
    private readonly int[] _cellItems;

    /// <summary>
    /// Search state per polygon: _cost, _parent, _parentEdge and _entry mean something only where
    /// _searchStamp equals _search, because older values are left in place.
    /// </summary>
    private readonly float[] _cost;
    private readonly int[] _parent;
    /// <summary>
    /// Index, within the parent polygon, of the edge crossed to get here; StringPull rebuilds the
    /// portal from it.
    /// </summary>
    private readonly int[] _parentEdge;
    /// <summary>
    /// Ground point where the search entered the polygon: the query start, or the midpoint of the
    /// crossed edge.
    /// </summary>
    private readonly Vector2[] _entry;
    private readonly int[] _searchStamp;
    /// <summary>
    /// Marks polygons already tested in the current FindNearest call, since a polygon can be listed
    /// in several cells.
    /// </summary>
    private readonly int[] _visitStamp;
    private readonly PolygonHeap _open;
    private readonly int[] _corridor;
    private readonly Vector3[] _portalLeft;
    private readonly Vector3[] _portalRight;
    private readonly int[] _portalLeftVertex;
    private readonly int[] _portalRightVertex;
    /// <summary>
    /// Mesh vertex behind each path corner, or -1 for the query start and target. It runs parallel
    /// to the path's corner list, so the two must be edited together.
    /// </summary>
    private readonly int[] _cornerVertex;
    /// <summary>
    /// True for vertices on an edge without a neighbour, which are the places where a shortest path
    /// may bend.
    /// </summary>
    private readonly bool[] _boundaryVertex;
    private readonly int[] _vertexPolygonStart;
    private readonly int[] _vertexPolygons;
    private readonly int[] _candidates;
    private readonly float[] _candidateCosts;
    private readonly float[] _edgeExit;

    /// <summary>Midpoint (x, z) of each polygon edge, in the order of the index list: the search measures between them.</summary>
    private readonly Vector2[] _edgeMiddle;

    /// <summary>Each edge's start (x, z) and outward normal (x, z, not normalized): line walks test only these.</summary>
    private readonly Vector4[] _edgeLine;
    private int _search;
    /// <summary>
    /// Polygon of the current query's start. LineIsWalkable reads it for the first corner, which
    /// has no vertex to look polygons up by.
    /// </summary>
    private int _startPolygon;
    private int _visit;

    private NavMesh(Vector3[] vertices, NavPolygon[] polygons, int[] indices, int[] neighbors, Vector3[] planes, float cellSize)
    {
        _vertices = vertices;
        _polygons = polygons;
        _indices = indices;
        _neighbors = neighbors;
        _planes = planes;
        int count = polygons.Length;
        _bounds = new Vector4[count];
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int p = 0; p < count; p++)
        {
            // Starting from inverted infinities lets the first corner set the four sides.
            var b = new Vector4(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
            var polygon = polygons[p];
            for (int i = 0; i < polygon.VertexCount; i++)
            {
                var v = vertices[indices[polygon.FirstIndex + i]];
                b = new Vector4(MathF.Min(b.X, v.X), MathF.Min(b.Y, v.Z), MathF.Max(b.Z, v.X), MathF.Max(b.W, v.Z));
            }

            _bounds[p] = b;
            minX = MathF.Min(minX, b.X);
            minZ = MathF.Min(minZ, b.Y);
            maxX = MathF.Max(maxX, b.Z);
            maxZ = MathF.Max(maxZ, b.W);
        }

        _cellSize = cellSize;
        // Without polygons the bounds are still infinite; zeros give a valid grid of one empty
        // cell.
        if (count == 0)
        {
            minX = minZ = maxX = maxZ = 0f;
        }

        _gridX = minX;
        _gridZ = minZ;
        // Max keeps at least one cell when the mesh has no extent along an axis.
        _gridWidth = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        _gridHeight = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
        _cellStart = new int[_gridWidth * _gridHeight + 1];
        // The first pass counts the polygons per cell and turns the counts into start offsets; the
        // second writes the polygon numbers into the runs. A polygon goes into every cell its
        // bounds overlap, even where its outline misses the cell.
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 1 ? new int[_gridWidth * _gridHeight] : null;
            for (int p = 0; p < count; p++)
            {
                CellRange(_bounds[p], out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = z * _gridWidth + x;
                        if (fill == null)
                        {
                            // Counting one place ahead makes the running sum below produce starts
                            // directly: counts 2, 0, 3 are stored as 0, 2, 0, 3 and become 0, 2,
                            // 2, 5.
                            _cellStart[cell + 1]++;
                        }
                        else
                        {
                            _cellItems![_cellStart[cell] + fill[cell]++] = p;
                        }
                    }
                }
            }

            if (pass == 0)
            {
                for (int c = 0; c < _gridWidth * _gridHeight; c++)
                {
                    _cellStart[c + 1] += _cellStart[c];
                }

                _cellItems = new int[_cellStart[^1]];
            }
        }

        _cellItems ??= Array.Empty<int>();
        _cost = new float[count];
        _parent = new int[count];
        _parentEdge = new int[count];
        _entry = new Vector2[count];
        _searchStamp = new int[count];
        _visitStamp = new int[count];
        _open = new PolygonHeap(count);
        _corridor = new int[count + 1];
        // A corridor visits a polygon at most once, and the start and target are added as portals
        // of zero width, so this size suffices for the longest path.
        _portalLeft = new Vector3[count + 2];
        _portalRight = new Vector3[count + 2];
        _portalLeftVertex = new int[count + 2];
        _portalRightVertex = new int[count + 2];
        _cornerVertex = new int[count + 3];
        _boundaryVertex = new bool[vertices.Length];
        _vertexPolygonStart = new int[vertices.Length + 1];
        // Counts how many polygons use each vertex, again one place ahead, and marks the first
        // vertex of each open edge.
        for (int k = 0; k < indices.Length; k++)
        {
            _vertexPolygonStart[indices[k] + 1]++;
            if (neighbors[k] < 0)
            {
                _boundaryVertex[indices[k]] = true;
            }
        }

        // Marks the second vertex of open edges. This needs the polygon's own vertex count,
        // because its last edge wraps round to its first corner.
        for (int p = 0; p < count; p++)
        {
            var polygon = polygons[p];
            for (int i = 0; i < polygon.VertexCount; i++)
            {
                if (neighbors[polygon.FirstIndex + i] < 0)
                {
                    _boundaryVertex[indices[polygon.FirstIndex + (i + 1) % polygon.VertexCount]] = true;
                }
            }
        }

        for (int v = 0; v < vertices.Length; v++)
        {
            _vertexPolygonStart[v + 1] += _vertexPolygonStart[v];
        }

        _vertexPolygons = new int[indices.Length];
        var filled = new int[vertices.Length];
        for (int p = 0; p < count; p++)
        {
            var polygon = polygons[p];
            for (int i = 0; i < polygon.VertexCount; i++)
            {
                int v = indices[polygon.FirstIndex + i];
                _vertexPolygons[_vertexPolygonStart[v] + filled[v]++] = p;
            }
        }

        // Upper limit for MoveInnerCornersToEdges: the corners of the polygons around one vertex,
        // with repeats. Sizing for the worst vertex here spares that method a bounds check.
        int mostCandidates = 1;
        for (int v = 0; v < vertices.Length; v++)
        {
            int around = 0;
            for (int k = _vertexPolygonStart[v]; k < _vertexPolygonStart[v + 1]; k++)
            {
                around += polygons[_vertexPolygons[k]].VertexCount;
            }

            mostCandidates = Math.Max(mostCandidates, around);
        }

        _candidates = new int[mostCandidates];
        _candidateCosts = new float[mostCandidates];
        int mostEdges = 0;
        for (int p = 0; p < count; p++)
        {
            mostEdges = Math.Max(mostEdges, polygons[p].VertexCount);
        }

        _edgeExit = new float[mostEdges];
        _edgeMiddle = new Vector2[indices.Length];
        _edgeLine = new Vector4[indices.Length];
        for (int p = 0; p < count; p++)
        {
            var polygon = polygons[p];
            for (int i = 0; i < polygon.VertexCount; i++)
            {
                var a = vertices[indices[polygon.FirstIndex + i]];
                var b = vertices[indices[polygon.FirstIndex + (i + 1) % polygon.VertexCount]];
                _edgeMiddle[polygon.FirstIndex + i] = new Vector2((a.X + b.X) * 0.5f, (a.Z + b.Z) * 0.5f);
                // The normal (dz, -dx) points outwards because the outlines run counter-clockwise.
                // Walk relies on this sign to tell leaving a polygon from entering it.
                _edgeLine[polygon.FirstIndex + i] = new Vector4(a.X, a.Z, b.Z - a.Z, a.X - b.X);
            }
        }
    }

    /// <summary>When set, every computed path is copied into it for drawing.</summary>
    public NavDebug? Debug { get; set; }

    public int PolygonCount => _polygons.Length;

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<NavPolygon> Polygons => _polygons;

    /// <summary>Corner indices into <see cref="Vertices"/> of every polygon, one run per polygon.</summary>
    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>Per entry of <see cref="Indices"/>: the polygon across the edge from that corner to the next, or -1.</summary>
    public ReadOnlySpan<int> Neighbors => _neighbors;

    public ReadOnlySpan<int> GetPolygonIndices(int polygon)
    {
        var p = _polygons[polygon];
        return _indices.AsSpan(p.FirstIndex, p.VertexCount);
    }

    /// <summary>The height of the polygon's plane at a ground position.</summary>
    public float HeightAt(int polygon, float x, float z)
    {
        // The plane extends beyond the outline, so a position outside the polygon gets an
        // extrapolated height instead of an error.
        var plane = _planes[polygon];
        return plane.X * x + plane.Y * z + plane.Z;
    }

    /// <summary>The walkable point nearest to <paramref name="point"/> no farther than <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        // Writing the test as !(maxDistance >= 0) also rejects NaN. The island argument -1 accepts
        // polygons from the whole mesh.
        if (!Finite(point) || !(maxDistance >= 0f) || !FindNearest(point, -1, maxDistance, out int polygon, out var position))
        {
            hit = default;
            return false;
        }

        hit = new NavHit(position, Vector3.UnitY, Vector3.Distance(point, position), polygon);
        return true;
    }

    /// <summary>
    /// Walks the ground line from <paramref name="start"/> (snapped onto the mesh) toward <paramref name="end"/>.
    /// Returns true when an edge of the walkable area blocks it; <paramref name="hit"/> is then the blocking point,
    /// otherwise the end of the line.
    /// </summary>
    public bool Raycast(Vector3 start, Vector3 end, out NavHit hit)
    {
        // With no starting polygon the answer is blocked with a default hit, so callers do not
        // mistake an unusable query for a free line.
        if (!Finite(start) || !Finite(end) || !FindNearest(start, -1, float.PositiveInfinity, out int polygon, out var from))
        {
            hit = default;
            return true;
        }

        return Walk(polygon, from, end, out hit);
    }

    /// <summary>
    /// Finds the shortest walkable path and writes its corner points into <paramref name="path"/>. Start and target
    /// off the mesh are moved to the nearest walkable points first.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 start, Vector3 target, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        // Non-finite input or an empty mesh ends with a cleared path and status None, which still
        // reaches the debug recorder through Finish.
        if (!Finite(start) || !Finite(target)
            || !FindNearest(start, -1, float.PositiveInfinity, out int startPolygon, out var from)
            || !FindNearest(target, -1, float.PositiveInfinity, out int endPolygon, out var to))
        {
            return Finish(path, NavPathStatus.None);
        }

        _startPolygon = startPolygon;
        var status = NavPathStatus.Complete;
        int island = _polygons[startPolygon].Island;
        // Islands have no link between them, so searching for the target would be hopeless. The
        // target is moved to the nearest point on the start's island, which exists because the
        // start polygon is on it, and the path is reported as partial.
        if (_polygons[endPolygon].Island != island)
        {
            FindNearest(target, island, float.PositiveInfinity, out endPolygon, out to);
            status = NavPathStatus.Partial;
        }

        int reached = Search(startPolygon, from, endPolygon, to);
        // The search ended without reaching the goal, so the path leads to the point of the best
        // polygon closest to the requested target.
        if (reached != endPolygon)
        {
            endPolygon = reached;
            ClosestOnPolygon(endPolygon, target.X, target.Z, out float x, out float z);
            to = new Vector3(x, HeightAt(endPolygon, x, z), z);
            status = NavPathStatus.Partial;
        }

        int length = 0;
        // Parents lead from the goal back to the start, whose parent is -1, so the list is filled
        // backwards and then reversed.
        for (int p = endPolygon; p >= 0; p = _parent[p])
        {
            _corridor[length++] = p;
        }

        Array.Reverse(_corridor, 0, length);
        StringPull(from, to, length, path);
        Shortcut(path);
        // A corner moved to the edge may let its neighbours see each other, so the shortcut pass
        // runs once more, but only after a change.
        if (MoveInnerCornersToEdges(path))
        {
            Shortcut(path);
        }

        return Finish(path, status);
    }

    internal static NavMesh FromStitched(StitchedMesh mesh, float cellSize)
    {
        var vertices = new Vector3[mesh.Positions.Count];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i] = new Vector3((float)mesh.Positions[i].X, (float)mesh.Heights[i], (float)mesh.Positions[i].Z);
        }

        int total = 0;
        foreach (var loop in mesh.Loops)
        {
            total += loop.Count;
        }

        var indices = new int[total];
        var neighbors = new int[total];
        var planes = new Vector3[mesh.Loops.Count];
        // Offset of each polygon's run in the flat index array, kept for the polygon records built
        // at the end.
        var first = new int[mesh.Loops.Count];
        int at = 0;
        for (int p = 0; p < mesh.Loops.Count; p++)
        {
            first[p] = at;
            var loop = mesh.Loops[p];
            for (int i = 0; i < loop.Count; i++)
            {
                indices[at] = loop[i];
                neighbors[at] = mesh.Neighbors[p][i];
                at++;
            }

            var source = mesh.Sources[p];
            planes[p] = new Vector3((float)source.SlopeX, (float)source.SlopeZ, (float)source.Offset);
        }

        // Flood fill over the neighbour links, with an explicit stack so that large meshes do not
        // recurse deeply. With links 0-1, 1-2 and 3-4 the islands become 0, 0, 0, 1, 1.
        var islands = new int[mesh.Loops.Count];
        Array.Fill(islands, -1);
        var stack = new Stack<int>();
        int islandCount = 0;
        for (int p = 0; p < islands.Length; p++)
        {
            if (islands[p] >= 0)
            {
                continue;
            }

            islands[p] = islandCount;
            stack.Push(p);
            while (stack.Count > 0)
            {
                int q = stack.Pop();
                for (int i = 0; i < mesh.Loops[q].Count; i++)
                {
                    int n = mesh.Neighbors[q][i];
                    if (n >= 0 && islands[n] < 0)
                    {
                        // Labelled when pushed, not when popped, so a polygon reached from two
                        // sides enters the stack once.
                        islands[n] = islandCount;
                        stack.Push(n);
                    }
                }
            }

            islandCount++;
        }

        var polygons = new NavPolygon[mesh.Loops.Count];
        for (int p = 0; p < polygons.Length; p++)
        {
            polygons[p] = new NavPolygon(first[p], mesh.Loops[p].Count, islands[p]);
        }

        return new NavMesh(vertices, polygons, indices, neighbors, planes, cellSize);
    }

    /// <summary>
    /// Follows the line from polygon to polygon, starting in one that contains the start. Positions
    /// are measured as a fraction t of the whole line, 0 at the start and 1 at the end, and always
    /// from the original start, so rounding does not build up across polygons. Returns true when
    /// the line is blocked.
    /// </summary>
    private bool Walk(int polygon, Vector3 from, Vector3 end, out NavHit hit)
    {
        float dx = end.X - from.X;
        float dz = end.Z - from.Z;
        float[] edgeExit = _edgeExit;
        // Limits the walk to one step more than there are polygons, so rounding that sends it back
        // and forth cannot loop forever.
        for (int guard = 0; guard <= _polygons.Length; guard++)
        {
            var p = _polygons[polygon];
            int first = p.FirstIndex;
            int edges = p.VertexCount;
            float exitT = float.PositiveInfinity;
            int exitEdge = -1;
            float normalX = 0f, normalZ = 0f;

            // Each edge's exit time is kept for the tie-break below; edges the line does not leave through get +inf.
            for (int i = 0; i < edges; i++)
            {
                Vector4 line = _edgeLine[first + i];
                float nx = line.Z;
                float nz = line.W;
                float along = nx * dx + nz * dz;
                float t = float.PositiveInfinity;
                // Only edges whose outward normal agrees with the direction can be left through;
                // the others, and parallel ones, keep +inf. In a convex polygon the smallest of
                // these times is the exit.
                if (along > 1e-9f)
                {
                    // For a line from (0, 0) to (4, 0) and an edge at x = 1 with normal (2, 0),
                    // along is 8 and t is 2 / 8 = 0.25, which is x = 1.
                    t = (nx * (line.X - from.X) + nz * (line.Y - from.Z)) / along;
                    if (t < exitT)
                    {
                        exitT = t;
                        exitEdge = i;
                        normalX = nx;
                        normalZ = nz;
                    }
                }

                edgeExit[i] = t;
            }

            // The line ends inside this polygon. The small margin lets an end point lying on an
            // outer edge count as reached instead of blocked.
            if (exitEdge < 0 || exitT >= 1f - 1e-4f)
            {
                var at = new Vector3(end.X, HeightAt(polygon, end.X, end.Z), end.Z);
                hit = new NavHit(at, Vector3.UnitY, Vector3.Distance(from, at), polygon);
                return false;
            }

            // Collinear edges (split where a neighbour's corner touches) share one exit time; take the edge
            // that actually contains the exit point. Usually the exit edge is the only one near that time.
            int tied = 0;
            for (int i = 0; i < edges; i++)
            {
                if (!(edgeExit[i] > exitT + 1e-5f))
                {
                    tied++;
                }
            }

            if (tied > 1)
            {
                float crossX = from.X + dx * exitT;
                float crossZ = from.Z + dz * exitT;
                float bestInside = float.NegativeInfinity;
                for (int i = 0; i < edges; i++)
                {
                    if (edgeExit[i] > exitT + 1e-5f)
                    {
                        continue;
                    }

                    var ea = _vertices[_indices[first + i]];
                    var eb = _vertices[_indices[i + 1 == edges ? first : first + i + 1]];
                    float ex = eb.X - ea.X;
                    float ez = eb.Z - ea.Z;
                    float u = ((crossX - ea.X) * ex + (crossZ - ea.Z) * ez) / (ex * ex + ez * ez);
                    // Positive inside the edge and negative beyond its ends, larger the further
                    // from both: u = 0.3 gives 0.3, u = 1.2 gives -0.2. The largest value picks
                    // the edge that holds the crossing even when rounding puts it just past a
                    // shared corner.
                    float inside = MathF.Min(u, 1f - u);
                    if (inside > bestInside)
                    {
                        bestInside = inside;
                        exitEdge = i;
                        normalX = eb.Z - ea.Z;
                        normalZ = ea.X - eb.X;
                    }
                }
            }

            int next = _neighbors[p.FirstIndex + exitEdge];
            if (next < 0)
            {
                // A start slightly outside the polygon gives a negative time; clamping keeps the
                // hit from landing behind the start.
                exitT = MathF.Max(0f, exitT);
                float x = from.X + dx * exitT;
                float z = from.Z + dz * exitT;
                var at = new Vector3(x, HeightAt(polygon, x, z), z);
                float length = MathF.Sqrt(normalX * normalX + normalZ * normalZ);
                hit = new NavHit(at, new Vector3(-normalX / length, 0f, -normalZ / length), Vector3.Distance(from, at), polygon);
                return true;
            }

            polygon = next;
        }

        // The step limit ran out. Reporting a block at the start makes LineIsWalkable refuse the
        // line, which merely keeps an existing corner.
        hit = new NavHit(from, Vector3.UnitY, 0f, polygon);
        return true;
    }

    private NavPathStatus Finish(NavPath path, NavPathStatus status)
    {
        // The status must be set before recording, because NavDebug copies it from the path.
        path.Status = status;
        Debug?.Record(path);
        return status;
    }

    /// <summary>A* over polygons, costs measured between edge midpoints. Returns the goal, or the polygon nearest it.</summary>
    private int Search(int start, Vector3 from, int goal, Vector3 to)
    {
        // Raising the stamp makes the state of earlier searches stale without clearing the arrays.
        // They are cleared only just before the counter would overflow.
        if (++_search == int.MaxValue)
        {
            Array.Clear(_searchStamp);
            _search = 1;
        }

        var target = new Vector2(to.X, to.Z);
        _open.Clear();
        _searchStamp[start] = _search;
        _cost[start] = 0f;
        _parent[start] = -1;
        _parentEdge[start] = -1;
        _entry[start] = new Vector2(from.X, from.Z);
        _open.Push(start, Vector2.Distance(_entry[start], target));
        int nearest = start;
        float nearestDistance = float.PositiveInfinity;
        while (_open.Count > 0)
        {
            int current = _open.Pop();
            // The goal is accepted when popped, not when first seen, because a cheaper way in
            // through another edge may still turn up while it waits in the heap.
            if (current == goal)
            {
                return goal;
            }

            float remaining = Vector2.Distance(_entry[current], target);
            // Remembers the expanded polygon whose entry point is closest to the target, as the
            // fallback when the goal cannot be reached.
            if (remaining < nearestDistance)
            {
                nearestDistance = remaining;
                nearest = current;
            }

            var polygon = _polygons[current];
            float currentCost = _cost[current];
            Vector2 currentEntry = _entry[current];
            for (int i = 0; i < polygon.VertexCount; i++)
            {
                int next = _neighbors[polygon.FirstIndex + i];
                if (next < 0)
                {
                    continue;
                }

                var middle = _edgeMiddle[polygon.FirstIndex + i];
                float cost = currentCost + Vector2.Distance(currentEntry, middle);
                // The last leg inside the goal counts towards its cost, so that ways in through
                // different edges compare by full length. From (0, 0) through a midpoint (3, 4) to
                // a target at (3, 10) that is 5 + 6 = 11.
                if (next == goal)
                {
                    cost += Vector2.Distance(middle, target);
                }

                bool known = _searchStamp[next] == _search;
                if (known && cost >= _cost[next])
                {
                    continue;
                }

                _searchStamp[next] = _search;
                _cost[next] = cost;
                _parent[next] = current;
                _parentEdge[next] = i;
                _entry[next] = middle;
                float estimate = cost + (next == goal ? 0f : Vector2.Distance(middle, target));
                // A polygon that was already expanded can get cheaper with a new entry point; it
                // is no longer in the heap then and is pushed again.
                if (known && _open.Contains(next))
                {
                    _open.Decrease(next, estimate);
                }
                else
                {
                    _open.Push(next, estimate);
                }
            }
        }

        return nearest;
    }

    /// <summary>The funnel algorithm over the portals of the polygon corridor.</summary>
    private void StringPull(Vector3 from, Vector3 to, int corridorLength, NavPath path)
    {
        int portals = 0;
        // The funnel starts as a portal of zero width at the start point, and the target closes it
        // the same way, so the loop needs no special case for either end.
        _portalLeft[portals] = from;
        _portalRight[portals] = from;
        _portalLeftVertex[portals] = -1;
        _portalRightVertex[portals] = -1;
        portals++;
        for (int c = 1; c < corridorLength; c++)
        {
            var polygon = _polygons[_corridor[c - 1]];
            int edge = _parentEdge[_corridor[c]];
            // In a counter-clockwise polygon, someone leaving through an edge has its first vertex
            // on the right and its second on the left.
            _portalRightVertex[portals] = _indices[polygon.FirstIndex + edge];
            _portalLeftVertex[portals] = _indices[polygon.FirstIndex + (edge + 1) % polygon.VertexCount];
            _portalRight[portals] = _vertices[_portalRightVertex[portals]];
            _portalLeft[portals] = _vertices[_portalLeftVertex[portals]];
            portals++;
        }

        _portalLeft[portals] = to;
        _portalRight[portals] = to;
        _portalLeftVertex[portals] = -1;
        _portalRightVertex[portals] = -1;
        portals++;

        AddCorner(path, from, -1);
        var apex = from;
        var left = from;
        var right = from;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals; i++)
        {
            var newLeft = _portalLeft[i];
            var newRight = _portalRight[i];

            // The new right point narrows the funnel or leaves it as it is. While it stays right
            // of the left side, or the right side still sits on the apex, it becomes the new right
            // side.
            if (Cross(apex, right, newRight) >= 0f)
            {
                if (SameGround(apex, right) || Cross(apex, left, newRight) < 0f)
                {
                    right = newRight;
                    rightIndex = i;
                }
                else
                {
                    // The right side has crossed the left one, so the path must bend at the left
                    // point. That point becomes the apex, and scanning resumes at the portal after
                    // it, since later portals were judged from the old apex.
                    AddCorner(path, left, _portalLeftVertex[leftIndex]);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            // Mirror image of the right side: narrowing from the left, with a bend at the right
            // point when the sides cross.
            if (Cross(apex, left, newLeft) <= 0f)
            {
                if (SameGround(apex, left) || Cross(apex, right, newLeft) > 0f)
                {
                    left = newLeft;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(path, right, _portalRightVertex[rightIndex]);
                    apex = right;
                    apexIndex = rightIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }

        // Keeps at least two corners, even when start and target coincide, and avoids repeating a
        // target that already is the last corner.
        if (path.CornerCount < 2 || !SameGround(path.Corners[path.CornerCount - 1], to))
        {
            _cornerVertex[path.CornerCount] = -1;
            path.Add(to);
        }
    }

    /// <summary>
    /// Drops corners that a straight walkable line can skip. The polygon search measures costs between edge
    /// midpoints, so next to small polygons it may pick a corridor that bends more than needed.
    /// </summary>
    private void Shortcut(NavPath path)
    {
        for (int i = 0; i + 2 < path.CornerCount; i++)
        {
            // Skips span a few corners only: long lines cost long walks and rarely pass.
            for (int j = Math.Min(path.CornerCount - 1, i + ShortcutReach); j >= i + 2; j--)
            {
                if (LineIsWalkable(path.Corners[i], _cornerVertex[i], path.Corners[j]))
                {
                    // Runs before RemoveRange because it needs the old corner count. With i = 0
                    // and j = 3, entries from 3 onwards move to 1 and corners 1 and 2 are removed.
                    Array.Copy(_cornerVertex, j, _cornerVertex, i + 1, path.CornerCount - j);
                    path.RemoveRange(i + 1, j - i - 1);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// A shortest path bends only at corners of the walkable edge. When the corridor makes it bend at a corner
    /// inside the walkable area, try the edge corners of the polygons around it instead.
    /// </summary>
    private bool MoveInnerCornersToEdges(NavPath path)
    {
        bool moved = false;
        var corners = path.Corners;
        for (int i = 1; i + 1 < path.CornerCount; i++)
        {
            int vertex = _cornerVertex[i];
            // Skips the start and target, which have no vertex, and corners already on the
            // walkable edge.
            if (vertex < 0 || _boundaryVertex[vertex])
            {
                continue;
            }

            var before = corners[i - 1];
            var after = corners[i + 1];
            // The small allowance lets a replacement of practically equal length through, while
            // longer detours are left out.
            float current = Vector3.Distance(before, corners[i]) + Vector3.Distance(corners[i], after) + 1e-4f;
            int count = 0;
            for (int k = _vertexPolygonStart[vertex]; k < _vertexPolygonStart[vertex + 1]; k++)
            {
                var polygon = _polygons[_vertexPolygons[k]];
                for (int c = 0; c < polygon.VertexCount; c++)
                {
                    int candidate = _indices[polygon.FirstIndex + c];
                    if (!_boundaryVertex[candidate])
                    {
                        continue;
                    }

                    var point = _vertices[candidate];
                    float cost = Vector3.Distance(before, point) + Vector3.Distance(point, after);
                    // Polygons around a vertex share corners, so repeats are filtered here;
                    // otherwise they would use up the few attempts below.
                    if (cost < current && Array.IndexOf(_candidates, candidate, 0, count) < 0)
                    {
                        _candidates[count] = candidate;
                        _candidateCosts[count] = cost;
                        count++;
                    }
                }
            }

            // Cheapest first; each try costs two line walks, so give up after a few.
            int best = -1;
            for (int attempt = 0; attempt < CornerRepairAttempts && count > 0; attempt++)
            {
                int pick = 0;
                for (int c = 1; c < count; c++)
                {
                    if (_candidateCosts[c] < _candidateCosts[pick])
                    {
                        pick = c;
                    }
                }

                int candidate = _candidates[pick];
                var point = _vertices[candidate];
                // The last candidate fills the gap, so the picked one is not tried again and the
                // lists stay dense.
                _candidates[pick] = _candidates[--count];
                _candidateCosts[pick] = _candidateCosts[count];
                if (LineIsWalkable(before, _cornerVertex[i - 1], point) && LineIsWalkable(point, candidate, after))
                {
                    best = candidate;
                    break;
                }
            }

            // If no candidate can be reached in straight lines from both sides, the inner corner
            // stays, which is longer but still walkable.
            if (best >= 0)
            {
                path.SetCorner(i, _vertices[best]);
                _cornerVertex[i] = best;
                moved = true;
            }
        }

        return moved;
    }

    /// <summary>
    /// Whether the straight ground line from a path corner to a point stays on the walkable area. A corner is
    /// either a mesh vertex (<paramref name="fromVertex"/>) or, with -1, the query start in the start polygon.
    /// </summary>
    private bool LineIsWalkable(Vector3 from, int fromVertex, Vector3 to)
    {
        float dx = to.X - from.X;
        float dz = to.Z - from.Z;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        // Too short to have a usable direction; the step below divides by this length.
        if (length < 1e-4f)
        {
            return true;
        }

        int polygon = _startPolygon;
        var start = from;
        if (fromVertex >= 0)
        {
            // A corner touches several polygons; a small step along the line tells which one the line enters.
            float px = from.X + dx * (1e-3f / length);
            // The step is 0.001 units long whatever the line's length: for dx = 3 and dz = 4 it is
            // (0.0006, 0.0008).
            float pz = from.Z + dz * (1e-3f / length);
            polygon = -1;
            for (int k = _vertexPolygonStart[fromVertex]; k < _vertexPolygonStart[fromVertex + 1]; k++)
            {
                if (Contains(_vertexPolygons[k], px, pz))
                {
                    polygon = _vertexPolygons[k];
                    break;
                }
            }

            // No polygon around the corner holds the probe, so the line leaves the walkable area
            // at once.
            if (polygon < 0)
            {
                return false;
            }

            start = new Vector3(px, from.Y, pz);
        }

        return !Walk(polygon, start, to, out _);
    }

    private void AddCorner(NavPath path, Vector3 corner, int vertex)
    {
        // Drops a corner at the same ground position as the last one, which the funnel can yield
        // when consecutive portals share a vertex.
        if (path.CornerCount == 0 || !SameGround(path.Corners[path.CornerCount - 1], corner))
        {
            _cornerVertex[path.CornerCount] = vertex;
            path.Add(corner);
        }
    }

    /// <summary>Positive when c lies left of the line from a through b, seen from above (x right, z up).</summary>
    private static float Cross(Vector3 a, Vector3 b, Vector3 c)
    {
        return (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
    }

    private static bool SameGround(Vector3 a, Vector3 b)
    {
        return MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;
    }

    /// <summary>
    /// Searches square rings of grid cells outwards from the point's cell and stops when no further
    /// ring can hold anything nearer. Distances are squared and include height, so on stacked
    /// floors the one nearest in height wins. Island -1 means no restriction; false leaves the
    /// polygon at -1.
    /// </summary>
    private bool FindNearest(Vector3 point, int island, float maxDistance, out int bestPolygon, out Vector3 bestPoint)
    {
        bestPolygon = -1;
        bestPoint = default;
        if (_polygons.Length == 0)
        {
            return false;
        }

        if (++_visit == int.MaxValue)
        {
            Array.Clear(_visitStamp);
            _visit = 1;
        }

        // The limit doubles as the first best distance, so polygons beyond maxDistance are
        // rejected by the same comparison as worse ones.
        float best = maxDistance >= float.MaxValue ? float.PositiveInfinity : maxDistance * maxDistance;
        // Clamped before the cast, because a far-away point would not fit in an int.
        int cx = (int)Math.Clamp(MathF.Floor((point.X - _gridX) / _cellSize), -1e6f, 1e6f);
        int cz = (int)Math.Clamp(MathF.Floor((point.Z - _gridZ) / _cellSize), -1e6f, 1e6f);
        // For a point outside the grid, the first ring that touches it: with cx = -3, rings 0 to 2
        // hold no cells. The last ring is the one reaching the farthest cell.
        int first = Math.Max(Math.Max(-cx, cx - (_gridWidth - 1)), Math.Max(-cz, cz - (_gridHeight - 1)));
        first = Math.Max(0, first);
        int last = Math.Max(Math.Max(cx, _gridWidth - 1 - cx), Math.Max(cz, _gridHeight - 1 - cz));
        for (int ring = first; ring <= last; ring++)
        {
            float reach = (ring - 1) * _cellSize;
            if (ring > 0 && reach > 0f && reach * reach > best)
            {
                break;
            }

            // Every polygon of this ring and beyond lies outside the block of cells already searched, so no nearer
            // than the block's edge: once that is farther than the best, the rest cannot win. A point inside a
            // polygon is done after its own cell instead of the eight around it.
            if (ring > 0 && best < float.PositiveInfinity)
            {
                float room = RoomInsideBlock(point, cx, cz, ring - 1) - BlockSlack;
                if (room > 0f && room * room > best)
                {
                    break;
                }
            }

            int z0 = Math.Max(0, cz - ring), z1 = Math.Min(_gridHeight - 1, cz + ring);
            int x0 = Math.Max(0, cx - ring), x1 = Math.Min(_gridWidth - 1, cx + ring);
            for (int z = z0; z <= z1; z++)
            {
                // The top and bottom rows of the ring are visited whole; rows between them
                // contribute just their two end cells, since the inner ones belong to earlier
                // rings.
                if (z == cz - ring || z == cz + ring)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        VisitCell(z * _gridWidth + x, point, island, ref best, ref bestPolygon, ref bestPoint);
                    }

                    continue;
                }

                if (cx - ring >= 0 && cx - ring < _gridWidth)
                {
                    VisitCell(z * _gridWidth + cx - ring, point, island, ref best, ref bestPolygon, ref bestPoint);
                }

                if (ring > 0 && cx + ring >= 0 && cx + ring < _gridWidth)
                {
                    VisitCell(z * _gridWidth + cx + ring, point, island, ref best, ref bestPolygon, ref bestPoint);
                }
            }
        }

        return bestPolygon >= 0;
    }

    /// <summary>The ground distance from the point to the nearest side of the cells within <paramref name="rings"/> of its own.</summary>
    private float RoomInsideBlock(Vector3 point, int cx, int cz, int rings)
    {
        // Negative when the point lies outside the block on that side, and the caller then skips
        // its early exit. With cells of 4, origin 0 and x = 5 in cell 1, zero rings leave 1 to the
        // left and 3 to the right.
        float left = point.X - (_gridX + ((cx - rings) * _cellSize));
        float right = _gridX + ((cx + rings + 1) * _cellSize) - point.X;
        float near = point.Z - (_gridZ + ((cz - rings) * _cellSize));
        float far = _gridZ + ((cz + rings + 1) * _cellSize) - point.Z;
        return MathF.Min(MathF.Min(left, right), MathF.Min(near, far));
    }

    private void VisitCell(int cell, Vector3 point, int island, ref float best, ref int bestPolygon, ref Vector3 bestPoint)
    {
        for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
        {
            int p = _cellItems[k];
            if (_visitStamp[p] == _visit)
            {
                continue;
            }

            // Stamped before the island test, so a polygon from the wrong island is not looked at
            // again from another cell.
            _visitStamp[p] = _visit;
            if (island >= 0 && _polygons[p].Island != island)
            {
                continue;
            }

            // The ground distance to a polygon is at least the one to its bounds: a polygon whose bounds lie
            // clearly farther than the best so far would be passed over below anyway, without the walk round its
            // edges. The slack covers rounding in the closest point, which may stray a hair outside the bounds.
            Vector4 bounds = _bounds[p];
            float gx = MathF.Max(MathF.Max(bounds.X - point.X, point.X - bounds.Z), 0f);
            float gz = MathF.Max(MathF.Max(bounds.Y - point.Z, point.Z - bounds.W), 0f);
            if ((gx * gx) + (gz * gz) > (best * (1f + BoundsSlack)) + BoundsSlack)
            {
                continue;
            }

            float ground = ClosestOnPolygon(p, point.X, point.Z, out float px, out float pz);
            // The ground part alone is already too far, and adding the height difference can only
            // increase it.
            if (ground > best)
            {
                continue;
            }

            float dy = point.Y - HeightAt(p, px, pz);
            float distance = ground + dy * dy;
            // Ties keep the polygon found first. The second condition accepts a first hit exactly
            // at the limit, so a point on the floor is found even with maxDistance 0.
            if (distance < best || (bestPolygon < 0 && distance <= best))
            {
                best = distance;
                bestPolygon = p;
                bestPoint = new Vector3(px, point.Y - dy, pz);
            }
        }
    }

    /// <summary>
    /// Tests that the point is not to the right of an edge, which for a counter-clockwise outline
    /// means inside. The cross product is the distance to the edge times its length, so squaring
    /// both sides avoids a square root.
    /// </summary>
    private bool Contains(int polygon, float x, float z)
    {
        var p = _polygons[polygon];
        for (int i = 0; i < p.VertexCount; i++)
        {
            var a = _vertices[_indices[p.FirstIndex + i]];
            var b = _vertices[_indices[p.FirstIndex + (i + 1) % p.VertexCount]];
            float ex = b.X - a.X;
            float ez = b.Z - a.Z;
            float cross = ex * (z - a.Z) - ez * (x - a.X);

            // Within 1e-5 of an edge counts as inside: probes along an edge must not fall out by rounding.
            if (cross < 0f && cross * cross > 1e-10f * (ex * ex + ez * ez))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Squared ground distance to the polygon and the closest ground point on it.</summary>
    private float ClosestOnPolygon(int polygon, float x, float z, out float closestX, out float closestZ)
    {
        var p = _polygons[polygon];
        bool inside = true;
        float best = float.PositiveInfinity;
        closestX = x;
        closestZ = z;
        // Finds the closest point on the outline and checks the side of each edge in the same
        // pass; the outline result is discarded if the point turns out to be inside.
        for (int i = 0; i < p.VertexCount; i++)
        {
            var a = _vertices[_indices[p.FirstIndex + i]];
            var b = _vertices[_indices[p.FirstIndex + (i + 1) % p.VertexCount]];
            float ex = b.X - a.X;
            float ez = b.Z - a.Z;
            float wx = x - a.X;
            float wz = z - a.Z;
            if (ex * wz - ez * wx < 0f)
            {
                inside = false;
            }

            float lengthSquared = ex * ex + ez * ez;
            // The clamp keeps the point between the edge's ends, and an edge without length is
            // treated as its start point.
            float t = lengthSquared > 0f ? Math.Clamp((wx * ex + wz * ez) / lengthSquared, 0f, 1f) : 0f;
            float qx = a.X + ex * t;
            float qz = a.Z + ez * t;
            float d = (x - qx) * (x - qx) + (z - qz) * (z - qz);
            if (d < best)
            {
                best = d;
                closestX = qx;
                closestZ = qz;
            }
        }

        if (inside)
        {
            closestX = x;
            closestZ = z;
            return 0f;
        }

        return best;
    }

    private void CellRange(Vector4 bounds, out int x0, out int z0, out int x1, out int z1)
    {
        // Clamping puts bounds on the far border into the last cell: with cells of 4 and a width
        // of 20 there are five cells, and x = 20 would otherwise fall into a sixth.
        x0 = Math.Clamp((int)MathF.Floor((bounds.X - _gridX) / _cellSize), 0, _gridWidth - 1);
        z0 = Math.Clamp((int)MathF.Floor((bounds.Y - _gridZ) / _cellSize), 0, _gridHeight - 1);
        x1 = Math.Clamp((int)MathF.Floor((bounds.Z - _gridX) / _cellSize), 0, _gridWidth - 1);
        z1 = Math.Clamp((int)MathF.Floor((bounds.W - _gridZ) / _cellSize), 0, _gridHeight - 1);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
