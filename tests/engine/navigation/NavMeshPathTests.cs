/*
 * Checks path queries on meshes built from text maps, where a letter marks a cell centre and the
 * bottom row is z 0. A typical test builds an AsciiNavMap, bakes it with the shared Radius, calls
 * CalculatePath into a NavPath and compares status and corners with values worked out from the
 * map. The themes are straight lines, turns round corners, gaps in walls, ends off the mesh and
 * targets out of reach. The last tests cover empty results, allocation and the debug record.
 * AssertNear also serves the builder tests.
 */
using System.Numerics;
using Hearth.Navigation;

namespace Tests.Engine.Navigation;

public class NavMeshPathTests
{
    /// <summary>
    /// Used both to build the mesh and to compute expected positions, so the two stay in step.
    /// </summary>
    private const float Radius = 0.5f;

    public static IEnumerable<object[]> OpenMaps()
    {
        yield return new object[]
        {
            "corridor", new[]
            {
                "..T..",
                ".....",
                ".....",
                ".....",
                ".....",
                "..S..",
            },
        };
        // The pillars fill x 1..2 and 7..8. Grown by the radius they reach 2.5 and 6.5, which
        // leaves the line at x 4.5 clear.
        yield return new object[]
        {
            "pillars beside the line", new[]
            {
                "....T....",
                ".#.....#.",
                ".........",
                ".#.....#.",
                "....S....",
            },
        };
        // Each row becomes a floor piece of its own width, so the line crosses joins whose ends do
        // not match, and none may add a corner.
        yield return new object[]
        {
            "floor made of uneven runs", new[]
            {
                "   .T.   ",
                "  .....  ",
                " ....... ",
                "  .....  ",
                "   .S.   ",
            },
        };
    }

    [Theory]
    [MemberData(nameof(OpenMaps))]
    public void ClearStraightLineGivesOnlyStartAndEnd(string name, string[] rows)
    {
        var map = new AsciiNavMap(rows);
        var mesh = map.Build(Radius);
        var path = new NavPath();

        var status = mesh.CalculatePath(map['S'], map['T'], path);

        Assert.True(status == NavPathStatus.Complete, name);
        Assert.Equal(2, path.CornerCount);
        AssertNear(map['S'], path[0]);
        AssertNear(map['T'], path[1]);
    }

    /// <summary>
    /// Both maps have the same walkable shape, once bounded by missing floor and once by walls, so
    /// the same expectations hold for either.
    /// </summary>
    public static IEnumerable<object[]> LBends()
    {
        yield return new object[]
        {
            "floor edges", new[]
            {
                "     ....",
                "     ..T.",
                "     ....",
                "     ....",
                ".........",
                ".S.......",
                ".........",
            },
        };
        yield return new object[]
        {
            "walls", new[]
            {
                "#####....",
                "#####..T.",
                "#####....",
                "#####....",
                ".........",
                ".S.......",
                ".........",
            },
        };
    }

    [Theory]
    [MemberData(nameof(LBends))]
    public void LBendTurnsCloseAroundTheInnerCorner(string name, string[] rows)
    {
        var map = new AsciiNavMap(rows);
        var mesh = map.Build(Radius);
        var path = new NavPath();
        // The three full-width rows end at z 3 and the upper arm starts at x 5. The Y of this
        // Vector2 holds the world z.
        var innerCorner = new Vector2(5f, 3f);

        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(map['S'], map['T'], path));

        // The rounded corner is approximated by straight pieces, so the path may touch it at one or two points.
        Assert.True(path.CornerCount is 3 or 4, $"{name}: {Describe(path)}");
        for (int i = 1; i < path.CornerCount - 1; i++)
        {
            float distance = Vector2.Distance(new Vector2(path[i].X, path[i].Z), innerCorner);
            // With Radius 0.5 this is 0.499..0.525. The lower end guards clearance, and the upper
            // end leaves room for corners of the straight pieces that lie just outside the true
            // arc.
            Assert.InRange(distance, Radius - 1e-3f, Radius * 1.05f);
            // Distance alone would also accept a point on the blocked side, so the turn must lie
            // right of the corner and below it.
            Assert.True(path[i].X > innerCorner.X && path[i].Z < innerCorner.Y, $"{name}: the turn cuts the corner: {Describe(path)}");
        }
    }

    public static IEnumerable<object[]> WallsWithGaps()
    {
        yield return new object[]
        {
            "gap on the left", new[]
            {
                "......T.....",
                "............",
                "............",
                "##..########",
                "............",
                "............",
                "......S.....",
            },
        };
        yield return new object[]
        {
            "gap on the right", new[]
            {
                "..T.........",
                "............",
                "............",
                "#########..#",
                "............",
                "............",
                "..S.........",
            },
        };
        yield return new object[]
        {
            "holes with a gap", new[]
            {
                "......T.....",
                "............",
                "............",
                "oooooooo..oo",
                "............",
                "............",
                "...S........",
            },
        };
        // The openings are at x 0..2 in the near wall and 10..12 in the far one, so the path has
        // to cross almost the whole width between them.
        yield return new object[]
        {
            "two walls, zigzag", new[]
            {
                ".....T......",
                "............",
                "##########..",
                "............",
                "............",
                "..##########",
                "............",
                "......S.....",
            },
        };
    }

    [Theory]
    [MemberData(nameof(WallsWithGaps))]
    public void WallAcrossIsPassedThroughItsGapKeepingClearance(string name, string[] rows)
    {
        var map = new AsciiNavMap(rows);
        var mesh = map.Build(Radius);
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(map['S'], map['T'], path));

        // The straight line from S to T is blocked in each map, so at least one corner must come
        // between them.
        Assert.True(path.CornerCount >= 3, $"{name}: {Describe(path)}");
        AssertNear(map['T'], path[path.CornerCount - 1]);
        for (int i = 1; i < path.CornerCount; i++)
        {
            // Samples 51 points per segment, ends included, since a segment between two good
            // corners could still pass too close to a wall. The clearance is measured against the
            // map's cells, not the mesh, so a faulty mesh cannot vouch for itself.
            for (int s = 0; s <= 50; s++)
            {
                var p = Vector3.Lerp(path[i - 1], path[i], s / 50f);
                Assert.True(map.DistanceToBlockedCell(p) >= Radius - 1e-3f, $"{name}: {p} is too close to a wall: {Describe(path)}");
            }
        }
    }

    public static IEnumerable<object[]> OffMeshTargets()
    {
        // Map: 5 wide (x 0..5), 4 long (z 0..4); walkable after erosion x 0.5..4.5, z 0.5..3.5.
        yield return new object[] { new Vector3(2.5f, 0f, 30f), new Vector3(2.5f, 0f, 3.5f) };
        yield return new object[] { new Vector3(-10f, 0f, 2f), new Vector3(0.5f, 0f, 2f) };
        // Off past a corner, both axes are clamped: x 9 to 4.5 and z 9 to 3.5.
        yield return new object[] { new Vector3(9f, 0f, 9f), new Vector3(4.5f, 0f, 3.5f) };
        // Only the height is off, so x and z stay and y drops from 4 to the floor.
        yield return new object[] { new Vector3(3f, 4f, 3f), new Vector3(3f, 0f, 3f) };
    }

    [Theory]
    [MemberData(nameof(OffMeshTargets))]
    public void TargetOffTheMeshSnapsToTheNearestWalkablePoint(Vector3 target, Vector3 expectedEnd)
    {
        var map = new AsciiNavMap(".....", ".....", ".....", "..S..");
        var mesh = map.Build(Radius);
        var path = new NavPath();

        // Complete refers to the snapped point: a target off the mesh does not by itself make the
        // path Partial.
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(map['S'], target, path));

        AssertNear(expectedEnd, path[path.CornerCount - 1]);
    }

    [Theory]
    [InlineData(-20f, 2f, 0.5f, 2f)]
    [InlineData(2.5f, -15f, 2.5f, 0.5f)]
    public void StartOffTheMeshSnapsToTheNearestWalkablePoint(float startX, float startZ, float expectedX, float expectedZ)
    {
        var map = new AsciiNavMap("..T..", ".....", ".....", ".....");
        var mesh = map.Build(Radius);
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(startX, 0f, startZ), map['T'], path));

        // The path begins at the snapped point, not at the position asked for: x -20 becomes 0.5,
        // the floor's edge plus the radius.
        AssertNear(new Vector3(expectedX, 0f, expectedZ), path[0]);
        AssertNear(map['T'], path[path.CornerCount - 1]);
    }

    public static IEnumerable<object[]> Unreachable()
    {
        // The wall fills z 2..3, so the closest reachable point to T is straight below it at 2 -
        // 0.5 = 1.5. The missing floor in the next map gives the same result.
        yield return new object[]
        {
            "wall right across", new Vector3(4.5f, 0f, 1.5f), new[]
            {
                "....T......",
                "...........",
                "###########",
                "...........",
                "....S......",
            },
        };
        yield return new object[]
        {
            "gap in the floor", new Vector3(4.5f, 0f, 1.5f), new[]
            {
                "....T......",
                "...........",
                "           ",
                "...........",
                "....S......",
            },
        };
        // T is at (9.5, 4.5) and the right wall ends at x 11, so the nearest outside point is x
        // 11.5, 2 away. The points past the top and bottom walls are 3 away and the one past the
        // left wall 4.
        yield return new object[]
        {
            "walled-in target", new Vector3(11.5f, 0f, 4.5f), new[]
            {
                "..............",
                "......#####...",
                "......#...#...",
                "......#..T#...",
                "......#...#...",
                "......#####...",
                "..............",
                "..S...........",
            },
        };
    }

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void UnreachableTargetGivesPartialPathToTheNearestReachablePoint(string name, Vector3 expectedEnd, string[] rows)
    {
        var map = new AsciiNavMap(rows);
        var mesh = map.Build(Radius);
        var path = new NavPath();

        var status = mesh.CalculatePath(map['S'], map['T'], path);

        Assert.True(status == NavPathStatus.Partial, $"{name}: {status}");
        // The status is returned and also kept on the path, and the two must agree.
        Assert.Equal(NavPathStatus.Partial, path.Status);
        AssertNear(map['S'], path[0]);
        var end = path[path.CornerCount - 1];
        Assert.True(Vector3.Distance(expectedEnd, end) < 0.05f, $"{name}: ended at {end}, expected {expectedEnd}");
    }

    [Fact]
    public void PathToItsOwnStartHasTwoEqualCorners()
    {
        var map = new AsciiNavMap(".....", "..S..", ".....");
        var mesh = map.Build(Radius);
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(map['S'], map['S'], path));

        // A path of no length still has a start and an end corner, so code reading the first and
        // last corner needs no special case.
        Assert.Equal(2, path.CornerCount);
        AssertNear(map['S'], path[0]);
        AssertNear(map['S'], path[1]);
    }

    [Fact]
    public void EmptyMeshOrNonFiniteQueryGivesNoPath()
    {
        var empty = NavMeshBuilder.Build(new NavGeometry(), new NavBuildSettings());
        var mesh = new AsciiNavMap("...", "...", "...").Build(0.25f);
        var path = new NavPath();

        // None comes with zero corners, unlike Partial, which still has a usable path. Reading the
        // last corner is therefore valid only after checking the status or the count.
        Assert.Equal(NavPathStatus.None, empty.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(0, path.CornerCount);
        Assert.Equal(NavPathStatus.None, mesh.CalculatePath(new Vector3(float.NaN, 0f, 1f), Vector3.One, path));
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void QueriesAfterWarmUpAllocateNothing()
    {
        var map = new AsciiNavMap(
            "......T.....",
            "............",
            "##..########",
            "............",
            "..###...o...",
            "......S.....");
        var mesh = map.Build(Radius);
        // Recording stays on so that its cost is measured too. The four warm-up paths match its
        // four slots.
        mesh.Debug = new NavDebug(4);
        var path = new NavPath();
        // One target is reachable, two lie off the floor, and (8.5, 1.5) is the centre of the hole
        // cell, so snapping is exercised along with the plain search.
        var targets = new[] { map['T'], new Vector3(11f, 0f, 40f), new Vector3(-3f, 0f, 0f), new Vector3(8.5f, 0f, 1.5f) };
        foreach (var target in targets)
        {
            // Lets the path and the search grow their buffers for each target before measuring.
            // Raycast and SamplePosition are not called here, so even their first calls must not
            // allocate.
            mesh.CalculatePath(map['S'], target, path);
        }

        // The counter belongs to the current thread, so tests running in parallel on other threads
        // do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            mesh.CalculatePath(map['S'], targets[i % targets.Length], path);
            mesh.Raycast(map['S'], targets[i % targets.Length], out _);
            mesh.SamplePosition(targets[i % targets.Length], 5f, out _);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void DebugRecordsTheLastPathsNewestFirst()
    {
        var map = new AsciiNavMap("..T..", ".....", "A....", "..S..");
        var mesh = map.Build(Radius);
        mesh.Debug = new NavDebug(2);
        var path = new NavPath();

        mesh.CalculatePath(map['S'], map['T'], path);
        mesh.CalculatePath(map['S'], map['A'], path);
        mesh.CalculatePath(map['A'], map['T'], path);

        // Three queries go into two slots, so the first one, S to T, is dropped. Index 0 is then A
        // to T and index 1 is S to A, told apart by their start corners.
        Assert.Equal(2, mesh.Debug.RecordedCount);
        AssertNear(map['A'], mesh.Debug.GetPath(0)[0]);
        AssertNear(map['S'], mesh.Debug.GetPath(1)[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.Debug.GetPath(2));
    }

    /// <summary>
    /// Compares the full 3D distance, so a wrong height fails as well. A NaN in either point also
    /// fails, because comparing NaN with the tolerance gives false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Lists the corners in path order for failure messages, and gives empty text for a path
    /// without corners.
    /// </summary>
    internal static string Describe(NavPath path)
    {
        var text = new System.Text.StringBuilder();
        foreach (var corner in path.Corners)
        {
            text.Append(corner).Append(' ');
        }

        return text.ToString();
    }
}
