/*
 * Feeds hand-placed boxes, cylinders and capsules to NavMeshBuilder and judges the mesh mostly
 * through the paths and samples it yields. The cases cover slopes, separate floors, headroom under
 * obstacles, polygon winding, overlapping floors and rejected input. Surfaces and boxes are given
 * by centre and half extents, so a floor with its top at y 0 has its centre at -0.5. Most tests
 * share one settings object with an agent radius of 0.5, which is where the half-unit margins in
 * the expected values come from.
 */
using System.Numerics;
using Hearth.Navigation;

namespace Tests.Engine.Navigation;

public class NavMeshBuilderTests
{
    private static readonly NavBuildSettings Settings = new() { AgentRadius = 0.5f };

    /// <summary>Flat floor z 0..10 at y 0, an optional ramp z 10..20 up to y 2, an upper floor z 20..30 at y 2.</summary>
    private static NavGeometry RampTrack(bool withRamp, float rampAngleScale = 1f)
    {
        var geometry = new NavGeometry()
            .AddSurface(new NavSurface(new Vector3(5f, -0.5f, 5f), new Vector3(5f, 0.5f, 5f), Quaternion.Identity))
            .AddSurface(new NavSurface(new Vector3(5f, 1.5f, 25f), new Vector3(5f, 0.5f, 5f), Quaternion.Identity));
        if (withRamp)
        {
            // A rise of 2 over a run of 10 is about 11.3 degrees. With a scale of 1 the top face
            // then runs from y 0 at z 10 to y 2 at z 20 and meets both floors.
            float angle = MathF.Atan2(2f, 10f) * rampAngleScale;
            // The slope is longer than its ground run: 10 / cos(11.3 degrees) is about 10.2.
            float length = 10f / MathF.Cos(angle);
            // A positive turn about +x would push the +z end down, so the angle is negated to make
            // the ramp rise with z.
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var top = new Vector3(5f, 1f, 15f);
            // The wanted point lies on the top face, so the centre is moved half a thickness down
            // along the tilted normal, not along world y.
            geometry.AddSurface(new NavSurface(top - up * 0.5f, new Vector3(5f, 0.5f, length * 0.5f), rotation));
        }

        return geometry;
    }

    [Fact]
    public void PathClimbsARampBetweenFloorsOfDifferentHeight()
    {
        var mesh = NavMeshBuilder.Build(RampTrack(withRamp: true), Settings);
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(5f, 0f, 2f), new Vector3(5f, 2f, 28f), path));

        NavMeshPathTests.AssertNear(new Vector3(5f, 2f, 28f), path[path.CornerCount - 1], 1e-2f);
        Assert.True(mesh.SamplePosition(new Vector3(5f, 3f, 15f), 5f, out var onRamp));
        // The query hangs 2 above the ramp's middle. A height of 1 means the point straight below
        // was taken, as the closest point of the slope in 3D would be at about 1.08.
        Assert.Equal(1f, onRamp.Position.Y, 2);
    }

    [Fact]
    public void FloorsWithoutAConnectingRampAreSeparate()
    {
        var mesh = NavMeshBuilder.Build(RampTrack(withRamp: false), Settings);
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Partial, mesh.CalculatePath(new Vector3(5f, 0f, 2f), new Vector3(5f, 2f, 28f), path));

        Assert.Equal(0f, path[path.CornerCount - 1].Y, 3);
        // The lower floor ends at z 10, and the agent radius of 0.5 keeps the path's last corner
        // at 9.5.
        Assert.Equal(9.5f, path[path.CornerCount - 1].Z, 2);
    }

    [Fact]
    public void RampSteeperThanTheSlopeLimitIsNotWalkable()
    {
        // The ramp's 11.3 degrees exceed this limit of 5, while the flat floors still pass.
        var steep = new NavBuildSettings { AgentRadius = 0.5f, MaxSlopeDegrees = 5f };
        var mesh = NavMeshBuilder.Build(RampTrack(withRamp: true), steep);

        // Both floors are 5 away along z, so a reach of 0.5 could only find the ramp itself.
        Assert.False(mesh.SamplePosition(new Vector3(5f, 1f, 15f), 0.5f, out _));
        Assert.Equal(NavPathStatus.Partial, mesh.CalculatePath(new Vector3(5f, 0f, 2f), new Vector3(5f, 2f, 28f), new NavPath()));
    }

    /// <summary>
    /// The box is 2 tall and starts at bottomY. At 2.5 an agent fits beneath it, at 1.5 it does
    /// not, and at -1 the box passes through the floor surface.
    /// </summary>
    [Theory]
    [InlineData(2.5f, false)]
    [InlineData(1.5f, true)]
    [InlineData(-1f, true)]
    public void ObstacleBlocksOnlyWhenItReachesBelowAgentHeight(float bottomY, bool blocks)
    {
        var geometry = new NavGeometry()
            .AddSurface(new NavSurface(new Vector3(5f, -0.5f, 10f), new Vector3(5f, 0.5f, 10f), Quaternion.Identity))
            .AddObstacle(NavObstacle.Box(new Vector3(3f, bottomY + 1f, 10f), new Vector3(3f, 1f, 0.5f), Quaternion.Identity));
        var mesh = NavMeshBuilder.Build(geometry, Settings);
        var path = new NavPath();

        mesh.CalculatePath(new Vector3(2f, 0f, 2f), new Vector3(2f, 0f, 18f), path);

        // A clear line has just two corners, so a third one shows that the path had to turn.
        Assert.Equal(blocks, path.CornerCount > 2);
    }

    [Fact]
    public void RotatedFloorsAndObstaclesGiveConvexCounterClockwisePolygons()
    {
        var geometry = new NavGeometry();
        for (int i = 0; i < 4; i++)
        {
            // Turns of -0.3, -0.1, 0.1 and 0.3 radians keep the floor edges from lining up with
            // the axes or one another. Centres 18 apart in z with half lengths of 10 make
            // neighbours overlap.
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i - 1.5f) * 0.2f);
            geometry.AddSurface(new NavSurface(new Vector3(i * 1.5f, -0.5f, i * 18f), new Vector3(5f, 0.5f, 10f), rotation));
        }

        geometry.AddObstacle(NavObstacle.Box(new Vector3(1f, 1f, 20f), new Vector3(2f, 1f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f)));
        geometry.AddObstacle(NavObstacle.Cylinder(new Vector3(3f, -0.5f, 40f), 1.5f, 0.6f));
        geometry.AddObstacle(NavObstacle.Capsule(new Vector3(-2f, 1f, 50f), new Vector3(2f, 1f, 52f), 0.4f));
        var mesh = NavMeshBuilder.Build(geometry, Settings);

        // Without this an empty mesh would pass the loop below unchecked.
        Assert.True(mesh.PolygonCount > 0);
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            var loop = mesh.GetPolygonIndices(p);
            for (int i = 0; i < loop.Length; i++)
            {
                var a = mesh.Vertices[loop[i]];
                var b = mesh.Vertices[loop[(i + 1) % loop.Length]];
                var c = mesh.Vertices[loop[(i + 2) % loop.Length]];
                // Cross product of two successive edges on the ground plane, with x to the right
                // and z up. Positive is a left turn, and the small negative allowance lets nearly
                // straight corners pass.
                float cross = (b.X - a.X) * (c.Z - b.Z) - (b.Z - a.Z) * (c.X - b.X);
                Assert.True(cross >= -1e-4f, $"polygon {p} turns clockwise at corner {(i + 1) % loop.Length}");
            }
        }

        var path = new NavPath();
        // The route runs the length of all four floors, so it is Complete only if each overlap was
        // joined.
        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(0f, 0f, -5f), new Vector3(4.5f, 0f, 60f), path));
    }

    [Fact]
    public void OverlappingFloorsOfEqualHeightJoinWithoutASeam()
    {
        var geometry = new NavGeometry()
            .AddSurface(new NavSurface(new Vector3(2f, -0.5f, 5f), new Vector3(2f, 0.5f, 5f), Quaternion.Identity))
            .AddSurface(new NavSurface(new Vector3(2f, -0.5f, 12f), new Vector3(2f, 0.5f, 5f), Quaternion.Identity));
        var mesh = NavMeshBuilder.Build(geometry, Settings);
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Complete, mesh.CalculatePath(new Vector3(2f, 0f, 1f), new Vector3(2f, 0f, 16f), path));

        // The floors share z 7..10. A straight path with no extra corner shows that the join
        // leaves no trace in the route.
        Assert.Equal(2, path.CornerCount);
    }

    /// <summary>
    /// Each entry has one defect and the text its error must contain. Adding bad shapes does not
    /// throw, as the check happens in Build.
    /// </summary>
    public static IEnumerable<object[]> BadInputs()
    {
        yield return new object[] { new NavBuildSettings { AgentRadius = -1f }, new NavGeometry(), "AgentRadius" };
        yield return new object[] { new NavBuildSettings { MaxSlopeDegrees = 90f }, new NavGeometry(), "MaxSlopeDegrees" };
        yield return new object[]
        {
            new NavBuildSettings(),
            new NavGeometry().AddSurface(new NavSurface(new Vector3(float.NaN, 0f, 0f), Vector3.One, Quaternion.Identity)),
            "surface 0",
        };
        // The surface and the first obstacle are valid, so the message must count obstacles on
        // their own and from zero. The defect is the default quaternion, whose four zeros describe
        // no rotation.
        yield return new object[]
        {
            new NavBuildSettings(),
            new NavGeometry()
                .AddSurface(new NavSurface(Vector3.Zero, Vector3.One, Quaternion.Identity))
                .AddObstacle(NavObstacle.Box(Vector3.Zero, Vector3.One, Quaternion.Identity))
                .AddObstacle(NavObstacle.Box(Vector3.Zero, Vector3.One, default)),
            "obstacle 1",
        };
        yield return new object[]
        {
            new NavBuildSettings(),
            new NavGeometry().AddObstacle(NavObstacle.Capsule(Vector3.Zero, Vector3.One, -2f)),
            "obstacle 0",
        };
    }

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void BadInputIsRejectedNamingTheField(NavBuildSettings settings, NavGeometry geometry, string named)
    {
        // Assert.Throws wants this exact type, so a derived exception such as
        // ArgumentOutOfRangeException would fail the test.
        var error = Assert.Throws<ArgumentException>(() => NavMeshBuilder.Build(geometry, settings));

        Assert.Contains(named, error.Message);
    }
}
