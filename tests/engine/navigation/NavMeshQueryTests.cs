/*
 * Checks ray casts and nearest-point queries on navigation meshes built from small character maps,
 * where a character covers one unit and # marks a hole. Two theories build the same map afresh for
 * each case and compare with positions worked out by hand. The third sweeps points over a second
 * map and compares the search with a plain scan of all its polygons, so a polygon missed by the
 * index shows up as too large a distance.
 */
using System.Numerics;
using Hearth.Navigation;

namespace Tests.Engine.Navigation;

public class NavMeshQueryTests
{
    private static readonly AsciiNavMap Map = new(
        "............",
        "............",
        "....####....",
        "............",
        "............");

    /// <summary>
    /// Walkable ground ends 0.5 short of holes and borders. The hole covers z 2 to 3, so the ray
    /// along x = 6 stops at 1.5, and the ray along x = 1 stops at 5 - 0.5 = 4.5. An unblocked ray
    /// reports its end point.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 10f, 0.5f, false, 10f, 0.5f)]
    [InlineData(6f, 0.5f, 6f, 4.5f, true, 6f, 1.5f)]
    [InlineData(1f, 1f, 1f, 9f, true, 1f, 4.5f)]
    public void RaycastStopsAtTheFirstBlockedEdge(float fromX, float fromZ, float toX, float toZ, bool blocked, float hitX, float hitZ)
    {
        var mesh = Map.Build(0.5f);

        bool result = mesh.Raycast(new Vector3(fromX, 0f, fromZ), new Vector3(toX, 0f, toZ), out var hit);

        Assert.Equal(blocked, result);
        NavMeshPathTests.AssertNear(new Vector3(hitX, 0f, hitZ), hit.Position);
        if (blocked)
        {
            // Both blocked rays travel towards +Z, so a normal facing back at them has Z = -1. A
            // case with another direction would need its own expected normal.
            Assert.Equal(-1f, hit.Normal.Z, 3);
        }
    }

    /// <summary>
    /// Reach counts height too. From (6, 0, 2.2) the nearest edge is z = 1.5, 0.7 away, so 0.75
    /// finds it and 0.6 does not; a point 2 above the ground is missed at 1.9.
    /// </summary>
    [Theory]
    [InlineData(6f, 0f, 2.2f, 0.75f, true, 6f, 1.5f)]
    [InlineData(6f, 0f, 2.2f, 0.6f, false, 0f, 0f)]
    [InlineData(6f, 2f, 1f, 1.9f, false, 0f, 0f)]
    [InlineData(3f, 5f, 2f, 10f, true, 3f, 2f)]
    public void SamplePositionFindsTheNearestWalkablePointWithinReach(float x, float y, float z, float reach, bool found, float expectedX, float expectedZ)
    {
        var mesh = Map.Build(0.5f);

        bool result = mesh.SamplePosition(new Vector3(x, y, z), reach, out var hit);

        Assert.Equal(found, result);
        if (found)
        {
            NavMeshPathTests.AssertNear(new Vector3(expectedX, 0f, expectedZ), hit.Position);
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.3f)]
    [InlineData(4f)]
    public void SamplePositionFindsTheNearestPointOfAllPolygonsFromInsideAndOutsideTheGrid(float cellSize)
    {
        var map = new AsciiNavMap(
            "..............",
            "..##......#...",
            "..##..........",
            "........###...",
            "..............",
            "...#..........");
        var mesh = NavMeshBuilder.Build(map.Geometry, new NavBuildSettings { AgentRadius = 0.3f, IndexCellSize = cellSize });

        // Points on and between cell edges, inside polygons, in the holes and well off the mesh, at three heights.
        for (float x = -3f; x <= 17f; x += 0.25f)
        {
            for (float z = -3f; z <= 9f; z += 0.25f)
            {
                foreach (float y in (ReadOnlySpan<float>)[0f, 0.4f, -2f])
                {
                    var point = new Vector3(x, y, z);
                    Assert.True(mesh.SamplePosition(point, float.PositiveInfinity, out var hit));
                    float found = Vector3.DistanceSquared(point, hit.Position);
                    Assert.True(MathF.Abs(found - NearestByEveryPolygon(mesh, point)) < 1e-4f, $"at {point}: found {found}");
                }
            }
        }
    }

    /// <summary>
    /// Returns the squared distance, to match the caller, and uses no index.
    /// </summary>
    private static float NearestByEveryPolygon(NavMesh mesh, Vector3 point)
    {
        float best = float.PositiveInfinity;
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            ReadOnlySpan<int> corners = mesh.GetPolygonIndices(p);
            bool inside = true;
            float ground = float.PositiveInfinity;
            Vector2 closest = default;
            var q = new Vector2(point.X, point.Z);
            for (int i = 0; i < corners.Length; i++)
            {
                Vector3 a3 = mesh.Vertices[corners[i]], b3 = mesh.Vertices[corners[(i + 1) % corners.Length]];
                Vector2 a = new(a3.X, a3.Z), e = new Vector2(b3.X, b3.Z) - a;
                // The sign test counts a point as inside only if the corners run counter-clockwise
                // in the X, Z plane.
                inside &= (e.X * (q.Y - a.Y)) - (e.Y * (q.X - a.X)) >= 0f;
                float t = Math.Clamp(Vector2.Dot(q - a, e) / e.LengthSquared(), 0f, 1f);
                Vector2 on = a + (e * t);
                if (Vector2.DistanceSquared(q, on) < ground)
                {
                    ground = Vector2.DistanceSquared(q, on);
                    closest = on;
                }
            }

            // Over the polygon the nearest ground point is straight below or above, not on an
            // edge.
            if (inside)
            {
                ground = 0f;
                closest = q;
            }

            float dy = point.Y - mesh.HeightAt(p, closest.X, closest.Y);
            best = MathF.Min(best, ground + (dy * dy));
        }

        return best;
    }
}
