/*
 * Checks which colliders of a scene become navigation input, and that a mesh baked from them
 * routes correctly. One test builds a whole level through Level and Part, bakes it with
 * NavigationWorld and walks the resulting path. The others call NavGeometryCollector directly on a
 * single piece and look at the surfaces and obstacles it added. Each test opens a PhysicsScene
 * before creating objects and holds it until the test ends.
 */
using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Tests.Engine.Physics;

namespace Tests.Engine.Navigation;

public sealed class NavGeometryCollectorTests
{
    /// <summary>
    /// Seen from above (x right, z up the page), start S at z 0, target T at z 30:
    ///   z 30      T
    ///   z 25  ~~~~~~~~~   booster volume (not an obstacle)
    ///   z 20     [HH]     hole volume, tagged "Obstacle", x -3..3
    ///   z 15  =========   kinematic moving wall across the whole floor (must not be baked)
    ///   z 10  ######..##  wall with a gap at x 2..4
    ///   z 0       S
    /// </summary>
    private static SceneObject Level()
    {
        var level = new SceneObject("Level");
        Part(level, "Floor", new Vector3(0, -0.5f, 15), new Vector3(20, 1, 40), layer: "Ground");
        // Centre -4 and width 12 span x -10..2, and the right wall spans 4..10, which leaves the
        // gap at 2..4 and closes the floor up to both edges.
        Part(level, "WallLeft", new Vector3(-4, 1, 10), new Vector3(12, 2, 1), tag: "Obstacle");
        Part(level, "WallRight", new Vector3(7, 1, 10), new Vector3(6, 2, 1), tag: "Obstacle");
        Part(level, "Hole", new Vector3(0, 0, 20), new Vector3(6, 1, 4), tag: "Obstacle", trigger: true);
        Part(level, "Booster", new Vector3(0, 0.5f, 25), new Vector3(20, 1, 2), tag: "Booster", trigger: true);
        var moving = Part(level, "MovingWall", new Vector3(0, 1, 15), new Vector3(20, 2, 1), tag: "Obstacle");
        // The kinematic body is all that sets this wall apart from the two static ones. Were it
        // baked, it would cut the floor from edge to edge and the path could not be Complete.
        moving.AddComponent<Rigidbody>().IsKinematic = true;
        return level;
    }

    /// <summary>
    /// Size goes on the collider and the transform scale is left alone, so sizes are full world
    /// extents, twice the half extents that NavSurface and NavObstacle take.
    /// </summary>
    private static SceneObject Part(SceneObject level, string name, Vector3 position, Vector3 size, string layer = "Default", string tag = "Untagged", bool trigger = false)
    {
        var obj = level.CreateChild(name);
        obj.Layer = Layers.NameToLayer(layer);
        obj.Tag = tag;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    [Fact]
    public void BakedLevelRoutesThroughTheGapAndAroundTheHole()
    {
        using var e = PhysicsScene.Start();
        SceneObject level = Level();

        NavMesh mesh = NavigationWorld.Bake(level, new NavBuildSettings { AgentRadius = 0.5f });
        var path = new NavPath();
        NavPathStatus status = mesh.CalculatePath(new Vector3(0, 0, 0), new Vector3(0, 0, 30), path);

        // Baking also publishes the mesh: the navigation world must hold the very instance that
        // was returned.
        Assert.Same(mesh, NavigationWorld.Of().Mesh);
        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(30f, path[path.CornerCount - 1].Z, 2);
        bool crossedWall = false;
        for (int i = 1; i < path.CornerCount; i++)
        {
            Vector3 a = path[i - 1];
            Vector3 b = path[i];
            if (a.Z < 10f && b.Z >= 10f)
            {
                // Interpolates x where the segment meets z 10, the wall's centre line. The gap
                // 2..4 less the 0.5 agent radius leaves 2.5..3.5, and the range allows 0.1 more on
                // each side.
                float x = a.X + ((b.X - a.X) * (10f - a.Z) / (b.Z - a.Z));
                Assert.InRange(x, 2.4f, 3.6f);
                crossedWall = true;
            }

            for (int k = 0; k <= 20; k++)
            {
                // Corners alone could lie outside the hole while the segment between them cuts
                // through it, so 21 points along each segment are tested.
                Vector3 p = Vector3.Lerp(a, b, k / 20f);
                Assert.False(MathF.Abs(p.X) < 3f && MathF.Abs(p.Z - 20f) < 2f, $"the path crosses the hole at {p}");
            }
        }

        Assert.True(crossedWall, "the path never crossed the wall line");
        // The point lies inside the booster's footprint but well off the route, so the path checks
        // above would not notice a cut there. The 0.1 reach keeps floor outside the volume from
        // answering instead.
        Assert.True(mesh.SamplePosition(new Vector3(-8, 0, 25), 0.1f, out _), "the booster volume was cut out of the floor");
    }

    /// <summary>
    /// Each row holds the case name, the expected surfaces and the expected obstacles. The name is
    /// also the input: the test derives layer, tag, shape, trigger flag and body from its words, so
    /// renaming a case can change what it builds.
    /// </summary>
    public static TheoryData<string, int, int> Cases() => new()
    {
        { "static obstacle", 0, 1 },
        { "hole volume", 0, 1 },
        { "kinematic obstacle", 0, 0 },
        { "dynamic obstacle", 0, 0 },
        { "untagged trigger", 0, 0 },
        { "ground", 1, 0 },
        { "ground on kinematic platform", 1, 0 },
        { "ground on dynamic body", 0, 0 },
        { "ground trigger", 0, 0 },
        { "disabled ground", 0, 0 },
        { "inactive ground", 0, 0 },
        { "obstacle sphere", 0, 1 },
        { "obstacle capsule", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CollectorTakesFloorsAndStaticObstaclesOnly(string what, int surfaces, int obstacles)
    {
        using var e = PhysicsScene.Start();
        var level = new SceneObject("Level");
        // Matches both "ground trigger" and "disabled ground". Such pieces get the Ground layer
        // and no obstacle tag, so they can only count as surfaces.
        bool ground = what.StartsWith("ground", StringComparison.Ordinal) || what.EndsWith(" ground", StringComparison.Ordinal);
        var obj = level.CreateChild("Piece");
        obj.Layer = Layers.NameToLayer(ground ? "Ground" : "Default");
        obj.Tag = ground || what == "untagged trigger" ? "Untagged" : "Obstacle";
        Collider c = what switch
        {
            "obstacle sphere" => obj.AddComponent<SphereCollider>(),
            "obstacle capsule" => obj.AddComponent<CapsuleCollider>(),
            _ => obj.AddComponent<BoxCollider>(),
        };
        c.IsTrigger = what is "hole volume" or "untagged trigger" or "ground trigger";
        c.Enabled = what != "disabled ground";
        // A kinematic body rules out an obstacle but not a floor, while a dynamic body rules out
        // both, as the expected counts show.
        if (what.Contains("kinematic", StringComparison.Ordinal) || what.Contains("dynamic", StringComparison.Ordinal))
        {
            obj.AddComponent<Rigidbody>().IsKinematic = what.Contains("kinematic", StringComparison.Ordinal);
        }

        obj.SetActive(what != "inactive ground");
        var geometry = new NavGeometry();

        NavGeometryCollector.Collect(level, geometry);

        Assert.Equal(surfaces, geometry.Surfaces.Count);
        Assert.Equal(obstacles, geometry.Obstacles.Count);
    }

    [Fact]
    public void CapsuleObstacleFootprintFollowsItsAxisAndScale()
    {
        using var e = PhysicsScene.Start();
        var level = new SceneObject("Level");
        var log = level.CreateChild("Log");
        log.Tag = "Obstacle";
        log.Transform.Position = new Vector3(1, 0.5f, 2);
        log.Transform.LocalScale = new Vector3(2, 1, 1);
        var capsule = log.AddComponent<CapsuleCollider>();
        capsule.Direction = 0;
        capsule.Radius = 0.5f;
        capsule.Height = 3f;
        var geometry = new NavGeometry();

        NavGeometryCollector.Collect(level, geometry);

        NavObstacle o = Assert.Single(geometry.Obstacles);
        // The x scale of 2 runs along the capsule's axis, so it stretches the length and leaves
        // the radius at 0.5.
        Assert.Equal(0.5f, o.Radius, 3);
        // Scaled height 3 * 2 = 6 gives a half length of 3, and taking off the 0.5 cap leaves 2.5
        // on each side of x 1. Min and Max keep the check free of which end is PointA.
        Assert.Equal(1f - 2.5f, MathF.Min(o.PointA.X, o.PointB.X), 3);
        Assert.Equal(1f + 2.5f, MathF.Max(o.PointA.X, o.PointB.X), 3);
    }
}
