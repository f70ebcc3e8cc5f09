/*
 * Turns floors and obstacles into convex walkable polygons by repeated subtraction in plan view.
 * Build makes one region per usable surface, cuts each where another floor wins their overlap,
 * then collects cutters that keep the agent's radius clear of open edges and obstacles and
 * subtracts them one after another. What remains is stitched, merged and passed to
 * NavMesh.FromStitched. Outlines are worked in double precision on the ground plane, while height
 * is carried separately, as a plane per region and a low and high bound per cutter.
 */
using System.Numerics;

namespace Hearth.Navigation;

/// <summary>Bakes floors and static obstacles into a navigation mesh of convex polygons.</summary>
public static class NavMeshBuilder
{
    public static NavMesh Build(NavGeometry geometry, NavBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();

        var regions = new List<ConvexRegion>();
        var floors = new List<ConvexRegion>();
        for (int i = 0; i < geometry.Surfaces.Count; i++)
        {
            var floor = SurfaceRegion(geometry.Surfaces[i], i, settings);
            if (floor != null)
            {
                floors.Add(floor);
            }
        }

        // Cuts with the whole outlines in floors, never with pieces already cut, so the outcome
        // for one floor does not depend on which floors were handled before it.
        for (int i = 0; i < floors.Count; i++)
        {
            var pieces = new List<ConvexRegion> { floors[i] };
            for (int j = 0; j < floors.Count; j++)
            {
                if (j != i && LosesOverlapTo(floors[i], floors[j], i, j, settings.AgentHeight))
                {
                    pieces = Cut(pieces, floors[j].Points);
                }
            }

            regions.AddRange(pieces);
        }

        var cutters = new List<FootprintCutter>();
        if (settings.AgentRadius > 0f)
        {
            // Open edges must be found before obstacles are cut out. ObstacleCutter already grows
            // its outline by the agent radius, so edges around an obstacle's hole would otherwise
            // have the radius applied twice.
            AddEdgeCutters(StitchedMesh.Stitch(regions, settings.MaxStepHeight), settings, cutters);
        }

        for (int i = 0; i < geometry.Obstacles.Count; i++)
        {
            var cutter = ObstacleCutter(geometry.Obstacles[i], i, settings);
            if (cutter != null)
            {
                cutters.Add(cutter);
            }
        }

        // Each cutter works on what the previous ones left, so a region split by one cutter may be
        // split again by the next.
        foreach (var cutter in cutters)
        {
            var next = new List<ConvexRegion>(regions.Count);
            foreach (var region in regions)
            {
                if (cutter.MayCut(region))
                {
                    next.AddRange(Cut(new List<ConvexRegion> { region }, cutter.Outline));
                }
                else
                {
                    next.Add(region);
                }
            }

            regions = next;
        }

        // The mesh used for the edge cutters no longer matches the cut regions, so they are
        // stitched afresh. Merging comes after that because it relies on the neighbour table
        // Stitch builds.
        var mesh = StitchedMesh.Stitch(regions, settings.MaxStepHeight);
        mesh.MergeCoplanar();
        return NavMesh.FromStitched(mesh, settings.IndexCellSize);
    }

    /// <summary>
    /// Subtracts one outline from each region and compares no heights, so callers decide first,
    /// through LosesOverlapTo or MayCut, whether a region may be cut. A region that Subtract
    /// reports as unchanged is kept as the same object; one that is wholly covered adds nothing.
    /// </summary>
    private static List<ConvexRegion> Cut(List<ConvexRegion> regions, List<Point2> cutter)
    {
        var result = new List<ConvexRegion>(regions.Count);
        var pieces = new List<List<Point2>>();
        foreach (var region in regions)
        {
            pieces.Clear();
            if (!ConvexMath.Subtract(region.Points, cutter, pieces))
            {
                result.Add(region);
                continue;
            }

            foreach (var piece in pieces)
            {
                result.Add(region.WithPoints(piece));
            }
        }

        return result;
    }

    /// <summary>Where two floors overlap at about the same height the higher one is walked on.</summary>
    private static bool LosesOverlapTo(ConvexRegion self, ConvexRegion other, int selfIndex, int otherIndex, double agentHeight)
    {
        // Cheap bounds test before the real intersection. Floors that only touch along a side
        // count as not overlapping.
        if (self.MaxX <= other.MinX || other.MaxX <= self.MinX || self.MaxZ <= other.MinZ || other.MaxZ <= self.MinZ)
        {
            return false;
        }

        var overlap = new List<Point2>();
        ConvexMath.Intersect(self.Points, other.Points, overlap);
        if (overlap.Count < 3)
        {
            return false;
        }

        // Mean height of other above self, taken over the corners of the overlap. Differences of
        // 0.2, 0.2, 0.6 and 0.6 give 0.4, so self gives way unless the agent height is below 0.4,
        // in which case both floors stay as separate storeys. For two identical floors 0 and 3
        // only floor 3 gives way, so the ground is not removed from both.
        double dy = 0;
        foreach (var p in overlap)
        {
            dy += other.HeightAt(p) - self.HeightAt(p);
        }

        dy /= overlap.Count;
        if (Math.Abs(dy) > agentHeight)
        {
            return false;
        }

        // On a tie the earlier floor keeps the overlap.
        return dy > 1e-6 || (Math.Abs(dy) <= 1e-6 && otherIndex < selfIndex);
    }

    /// <summary>
    /// Finds which side of the box faces up and returns its outline with its height plane, or null
    /// when the side is too steep or has almost no area in plan. Zero half extents are accepted: a
    /// box with Y = 0 is a flat floor at its centre height.
    /// </summary>
    private static ConvexRegion? SurfaceRegion(NavSurface surface, int index, NavBuildSettings settings)
    {
        var h = surface.HalfExtents;
        if (!Finite(surface.Center) || !Finite(h) || h.X < 0 || h.Y < 0 || h.Z < 0)
        {
            throw new ArgumentException(
                $"Navigation surface {index}: centre and half extents must be finite and the half extents >= 0 (got centre {surface.Center}, half extents {h}).");
        }

        var rotation = NormalizedRotation(surface.Rotation, $"Navigation surface {index}");
        Span<Vector3> axes = stackalloc Vector3[3];
        axes[0] = Vector3.Transform(Vector3.UnitX, rotation);
        axes[1] = Vector3.Transform(Vector3.UnitY, rotation);
        axes[2] = Vector3.Transform(Vector3.UnitZ, rotation);
        Span<float> extents = stackalloc float[] { h.X, h.Y, h.Z };
        int up = 0;
        float upSign = 1f;
        float best = -1f;
        // Picks the local axis closest to vertical, so a box lying on its side still gives its
        // upper face. With a tilt of 50 degrees about X, the Y axis has a vertical part of 0.643
        // and the Z axis 0.766, so the Z side becomes the floor at a slope of 40 degrees.
        for (int a = 0; a < 3; a++)
        {
            float y = MathF.Abs(axes[a].Y);
            if (y > best)
            {
                best = y;
                up = a;
                upSign = axes[a].Y >= 0 ? 1f : -1f;
            }
        }

        // The vertical part of a unit normal is the cosine of the slope, so a smaller value means
        // a steeper floor. At a limit of 45 degrees the value must be at least 0.707.
        if (best < MathF.Cos(settings.MaxSlopeDegrees * MathF.PI / 180f))
        {
            return null;
        }

        // The sign flips the axis when it points down, so the normal and the top face point up
        // even for a box turned upside down.
        var normal = axes[up] * upSign;
        var top = surface.Center + normal * extents[up];
        var u = axes[(up + 1) % 3] * extents[(up + 1) % 3];
        var v = axes[(up + 2) % 3] * extents[(up + 2) % 3];
        var corners = new List<Point2>
        {
            Ground(top + u + v), Ground(top + u - v), Ground(top - u - v), Ground(top - u + v),
        };
        var outline = new List<Point2>();
        ConvexMath.ConvexHull(corners, outline);
        if (outline.Count < 3 || ConvexMath.SignedArea(outline) < ConvexMath.MinArea)
        {
            return null;
        }

        // Solves the face's plane for y, giving y = slopeX * x + slopeZ * z + offset. The division
        // cannot hit zero: of three perpendicular unit axes, the most vertical one has a vertical
        // part of at least 0.577.
        double slopeX = -normal.X / normal.Y;
        double slopeZ = -normal.Z / normal.Y;
        double offset = top.Y - slopeX * top.X - slopeZ * top.Z;
        return new ConvexRegion(outline, slopeX, slopeZ, offset);
    }

    /// <summary>
    /// Projects the obstacle to the ground, takes the hull and grows it by the agent radius, so the
    /// agent can be treated as a point afterwards. Returns null when the resulting outline has no
    /// area to cut.
    /// </summary>
    private static FootprintCutter? ObstacleCutter(NavObstacle obstacle, int index, NavBuildSettings settings)
    {
        string name = $"Navigation obstacle {index}";
        var points = new List<Point2>();
        double rounding = settings.AgentRadius;
        if (obstacle.Shape == NavObstacleShape.Box)
        {
            var h = obstacle.HalfExtents;
            if (!Finite(obstacle.Center) || !Finite(h) || h.X < 0 || h.Y < 0 || h.Z < 0)
            {
                throw new ArgumentException($"{name}: box centre and half extents must be finite and the half extents >= 0 (got centre {obstacle.Center}, half extents {h}).");
            }

            var rotation = NormalizedRotation(obstacle.Rotation, name);
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i choose the signs, so i = 5 (binary 101) gives +X, -Y,
                // +Z. All eight corners are needed because a tilted box may show any of them in
                // its outline.
                var corner = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                points.Add(Ground(obstacle.Center + Vector3.Transform(corner, rotation)));
            }
        }
        else
        {
            if (!Finite(obstacle.PointA) || !Finite(obstacle.PointB) || !float.IsFinite(obstacle.Radius) || obstacle.Radius < 0)
            {
                throw new ArgumentException($"{name}: capsule points must be finite and the radius finite and >= 0 (got {obstacle.PointA}, {obstacle.PointB}, radius {obstacle.Radius}).");
            }

            points.Add(Ground(obstacle.PointA));
            points.Add(Ground(obstacle.PointB));
            // A capsule is its segment grown by its own radius, so both radii are added and
            // applied in one rounding: 0.5 for the obstacle and 0.3 for the agent give 0.8.
            rounding += obstacle.Radius;
        }

        var hull = new List<Point2>();
        ConvexMath.ConvexHull(points, hull);
        var outline = new List<Point2>();
        ConvexMath.Rounded(hull, rounding, settings.MaxArcStepDegrees * Math.PI / 180.0, outline);
        if (outline.Count < 3)
        {
            return null;
        }

        // The band reaches down by the agent height, where the agent's head would meet the
        // obstacle, and up by one step. An obstacle from 1 to 3 with agent height 2 and step 0.4
        // gets the band -1 to 3.4.
        return new FootprintCutter(outline, obstacle.BottomY - settings.AgentHeight, obstacle.TopY + settings.MaxStepHeight);
    }

    /// <summary>Keeps the agent's radius away from every floor edge that has no floor across it.</summary>
    private static void AddEdgeCutters(StitchedMesh mesh, NavBuildSettings settings, List<FootprintCutter> cutters)
    {
        // Open edges indexed by the corner they start from and the corner they end at. Exactly one
        // entry at a corner means the outline continues there unambiguously; more mean that
        // several outlines meet in that corner.
        var starts = new Dictionary<int, List<(int Loop, int Edge)>>();
        var ends = new Dictionary<int, List<(int Loop, int Edge)>>();
        var edges = new List<(int Loop, int Edge)>();
        for (int p = 0; p < mesh.Loops.Count; p++)
        {
            var loop = mesh.Loops[p];
            for (int i = 0; i < loop.Count; i++)
            {
                if (mesh.Neighbors[p][i] >= 0)
                {
                    continue;
                }

                edges.Add((p, i));
                if (!starts.TryGetValue(loop[i], out var list))
                {
                    list = new List<(int, int)>();
                    starts.Add(loop[i], list);
                }

                list.Add((p, i));
                int end = loop[(i + 1) % loop.Count];
                if (!ends.TryGetValue(end, out var endList))
                {
                    endList = new List<(int, int)>();
                    ends.Add(end, endList);
                }

                endList.Add((p, i));
            }
        }

        var used = new HashSet<(int, int)>();
        double step = settings.MaxArcStepDegrees * Math.PI / 180.0;
        foreach (var edge in edges)
        {
            if (used.Contains(edge))
            {
                continue;
            }

            // Collinear runs of edges become one cutter, so split edges do not add rounded ends in the middle.
            int first = From(mesh, edge);
            int last = To(mesh, edge);
            used.Add(edge);
            var direction = mesh.Positions[last] - mesh.Positions[first];
            // Walks backwards, and the next loop forwards, while a single open edge continues in
            // the same direction. The used set keeps an edge from being taken by two runs.
            while (ends.TryGetValue(first, out var previous) && previous.Count == 1 && !used.Contains(previous[0])
                && Collinear(mesh.Positions[first] - mesh.Positions[From(mesh, previous[0])], direction))
            {
                used.Add(previous[0]);
                first = From(mesh, previous[0]);
            }

            while (starts.TryGetValue(last, out var next) && next.Count == 1 && !used.Contains(next[0])
                && Collinear(direction, mesh.Positions[To(mesh, next[0])] - mesh.Positions[last]))
            {
                used.Add(next[0]);
                last = To(mesh, next[0]);
            }

            // Height band of the run, from its two end corners widened by a step each way: ends at
            // 0 and 1 with a step of 0.4 give -0.4 to 1.4. It keeps the strip from being meant for
            // floors on other storeys.
            double low = Math.Min(mesh.Heights[first], mesh.Heights[last]) - settings.MaxStepHeight;
            double high = Math.Max(mesh.Heights[first], mesh.Heights[last]) + settings.MaxStepHeight;
            double radius = settings.AgentRadius;
            var a = mesh.Positions[first];
            var b = mesh.Positions[last];
            var inward = Inward(b - a);

            // A strip along the edge on the floor side; corners are handled per vertex below.
            cutters.Add(new FootprintCutter(new List<Point2> { a, b, b + inward * radius, a + inward * radius }, low, high));

            // With exactly one edge coming in, the corner is dealt with by the run that ends
            // there, as its last corner. Otherwise no single corner angle exists and a full disc
            // is used.
            if (!ends.TryGetValue(first, out var into) || into.Count != 1)
            {
                AddDisc(a, radius, step, low, high, cutters);
            }

            if (!starts.TryGetValue(last, out var onward) || onward.Count != 1)
            {
                AddDisc(b, radius, step, low, high, cutters);
                continue;
            }

            var outDirection = mesh.Positions[To(mesh, onward[0])] - b;
            var direction2 = b - a;
            // Loops run counter-clockwise, so a negative cross product is a right turn, which
            // means a reflex corner. The tolerance is scaled by both lengths, so it bounds the
            // angle rather than the size of the edges.
            double turn = Point2.Cross(direction2, outDirection);
            if (turn >= -1e-9 * direction2.Length * outDirection.Length)
            {
                // A convex corner is covered by the two strips.
                continue;
            }

            // A reflex corner: the floor wraps around it, so clear a rounded wedge between the two strips.
            var outInward = Inward(outDirection);
            double startAngle = Math.Atan2(outInward.Z, outInward.X);
            // Angle swept counter-clockwise from the next edge's inward normal to this edge's.
            // Going along (1, 0) and then (0, -1), the normals are (0, 1) and (1, 0), so the arc
            // runs from 0 to 90 degrees.
            double arc = Math.Atan2(Point2.Cross(outInward, inward), Point2.Dot(outInward, inward));
            if (arc <= 0)
            {
                // Any value that lands here becomes at least half a turn, so it takes the disc
                // branch below.
                arc += 2 * Math.PI;
            }

            // Near half a turn a one-step arc would divide by a cosine close to zero, so the disc
            // replaces the wedge.
            if (arc >= Math.PI - 1e-6)
            {
                AddDisc(b, radius, step, low, high, cutters);
                continue;
            }

            var wedge = new List<Point2> { b, b + outInward * radius };
            // The small subtraction stops rounding noise from adding a step: 90 degrees in steps
            // of 30 gives 3, not 4.
            int steps = Math.Max(1, (int)Math.Ceiling(arc / step - 1e-9));
            double piece = arc / steps;
            // Corners are placed outside the circle so that the wedge's sides touch it and the
            // clearance never falls below the radius. For 30 degree pieces they sit at 15, 45 and
            // 75 degrees, at 1.035 times the radius.
            double reach = radius / Math.Cos(piece * 0.5);
            for (int k = 0; k < steps; k++)
            {
                double angle = startAngle + (k + 0.5) * piece;
                wedge.Add(new Point2(b.X + Math.Cos(angle) * reach, b.Z + Math.Sin(angle) * reach));
            }

            wedge.Add(b + inward * radius);
            cutters.Add(new FootprintCutter(wedge, low, high));
        }
    }

    /// <summary>
    /// Unit normal to the left of the direction, which is the floor side because loops run
    /// counter-clockwise: (2, 0) gives (0, 1). The direction must not have zero length.
    /// </summary>
    private static Point2 Inward(Point2 direction)
    {
        double length = direction.Length;
        return new Point2(-direction.Z / length, direction.X / length);
    }

    private static void AddDisc(Point2 center, double radius, double step, double low, double high, List<FootprintCutter> cutters)
    {
        var outline = new List<Point2>();
        ConvexMath.Rounded(new List<Point2> { center }, radius, step, outline);
        cutters.Add(new FootprintCutter(outline, low, high));
    }

    /// <summary>
    /// True only for the same heading: the dot product rules out reversed and zero-length vectors,
    /// and the cross product limits the sine of the angle to 1e-9.
    /// </summary>
    private static bool Collinear(Point2 a, Point2 b)
    {
        return Point2.Dot(a, b) > 0 && Math.Abs(Point2.Cross(a, b)) <= 1e-9 * a.Length * b.Length;
    }

    private static int From(StitchedMesh mesh, (int Loop, int Edge) edge) => mesh.Loops[edge.Loop][edge.Edge];

    private static int To(StitchedMesh mesh, (int Loop, int Edge) edge)
    {
        var loop = mesh.Loops[edge.Loop];
        return loop[(edge.Edge + 1) % loop.Count];
    }

    private static Point2 Ground(Vector3 p) => new(p.X, p.Z);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Accepts quaternions of other lengths and scales them to one. A default, all-zero quaternion
    /// has no direction to scale and throws, so an unrotated box needs Quaternion.Identity.
    /// </summary>
    private static Quaternion NormalizedRotation(Quaternion q, string name)
    {
        float length = q.Length();
        if (!float.IsFinite(length) || length < 1e-6f)
        {
            throw new ArgumentException($"{name}: rotation must be a finite, non-zero quaternion (got {q}).");
        }

        return Quaternion.Normalize(q);
    }
}
