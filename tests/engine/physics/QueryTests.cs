/*
 * Pins what the static Physics queries answer: sphere casts, their yes-or-no form with a collider
 * hint, raycasts, overlaps and the ray-plane test. The scene tests start a PhysicsScene, place
 * boxes, spheres or a mesh whose surfaces can be worked out by hand, and compare hits, names and
 * distances with those figures. Where a static piece is turned or moved after it was made, frames
 * run before the query so that physics takes up the new pose. Overlap queries fill an array the
 * caller owns and return a count, so the tests read only the entries below that count.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

public sealed class QueryTests
{
    /// <summary>
    /// The ball starts 0.5 above the feet with radius 0.1, so its underside has 0.4 plus the feet's
    /// height to travel before it touches a floor at y = 0. With a reach of 0.6 the limit is feet
    /// 0.2 above the floor: 0.08 needs 0.48 and hits, 0.25 needs 0.65 and misses. The last two rows
    /// are within reach and miss by layer alone.
    /// </summary>
    [Theory]
    [InlineData("Ground", 0f, true)]
    [InlineData("Ground", 0.08f, true)]
    [InlineData("Ground", 0.25f, false)]
    [InlineData("Default", 0f, false)]
    [InlineData("Obstacle", 0f, false)]
    public void GroundProbeHitsOnlyGroundWithinReach(string floorLayer, float feetAboveFloor, bool hits)
    {
        using var e = PhysicsScene.Start();
        PhysicsScene.Ground(floorLayer);
        e.Frames(1);
        var feet = new Vector3(1, feetAboveFloor, 2);

        bool probe = Hearth.Physics.SphereCast(feet + (Vector3.UnitY * 0.5f), 0.1f, -Vector3.UnitY, out RaycastHit hit, 0.6f, Layers.GetMask("Ground"));

        Assert.Equal(hits, probe);
        if (hits)
        {
            Assert.Equal(0f, hit.Point.Y, 2);
            Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal}");
            // Distance is how far the ball's centre travelled, not how far the contact point lies
            // from the origin: 0.4 for feet on the floor, 0.48 for feet 0.08 above it.
            Assert.Equal(0.4f + feetAboveFloor, hit.Distance, 2);
        }
    }

    /// <summary>
    /// CheckSphereCast must give the same yes or no as SphereCast whatever hint it is handed, so a
    /// dense grid of probes compares both, once with no hint and once with whatever the previous
    /// probe left behind.
    /// </summary>
    [Fact]
    public void CheckSphereCastAnswersAsTheSweepDoesOverEdgesStepsAndSlopes()
    {
        using var e = PhysicsScene.Start();
        // The floor's top is at y = 0 and ends at x = 0, the step's top is at 0.3 between x = 1
        // and 2, and the plank leans between about 3.2 and 4.8. The gaps between them supply the
        // misses.
        PhysicsScene.Box("Floor", new Vector3(-2, -0.5f, 0), new Vector3(4, 1, 4), "Ground");
        PhysicsScene.Box("Step", new Vector3(1.5f, -0.2f, 0), new Vector3(1, 1, 4), "Ground");
        PhysicsScene.Box("Plank", new Vector3(4, 0, 0), new Vector3(2, 0.2f, 4), "Ground").Transform.Rotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        // The crate is not on the Ground layer. The row at z = 1.5 passes over it, so a query that
        // ignored the mask would stop on it.
        PhysicsScene.Box("Crate", new Vector3(-1, 0.3f, 1.5f), new Vector3(0.5f, 0.6f, 0.5f));

        // Static pieces take a turn given after they were made at the next physics step.
        e.Frames(3);
        int mask = Layers.GetMask("Ground");
        int hits = 0, misses = 0;
        Collider? carried = null;

        // Walk probes across the floor's edge, the step's side, the slope and past its end, at heights from inside
        // the pieces to beyond reach; the probe's hint is carried from probe to probe as a runner carries it.
        for (float z = -1.5f; z <= 1.6f; z += 0.75f)
        {
            for (float y = -0.6f; y <= 1.2f; y += 0.09f)
            {
                for (float x = -2.3f; x <= 6.2f; x += 0.07f)
                {
                    var origin = new Vector3(x, y + 0.5f, z);
                    bool sweep = Hearth.Physics.SphereCast(origin, 0.1f, -Vector3.UnitY, out _, 0.6f, mask);
                    // Reset for each probe, so this call has to search from nothing, while the one
                    // with carried may start from a collider that is far away by now, as when x
                    // jumps back at the start of a row.
                    Collider? none = null;
                    Assert.True(sweep == Hearth.Physics.CheckSphereCast(origin, 0.1f, -Vector3.UnitY, ref none, 0.6f, mask), $"fresh at {origin}");
                    Assert.True(sweep == Hearth.Physics.CheckSphereCast(origin, 0.1f, -Vector3.UnitY, ref carried, 0.6f, mask), $"carried at {origin}");
                    if (sweep)
                    {
                        hits++;
                    }
                    else
                    {
                        misses++;
                    }
                }
            }
        }

        // Agreement would mean little if nearly all the probes hit or nearly all missed, so both
        // answers must occur more than a thousand times.
        Assert.True(hits > 1000 && misses > 1000, $"hits {hits}, misses {misses}");
    }

    /// <summary>
    /// The hint is passed by reference and works both ways: a hit stores the collider that was
    /// struck, and a miss sets it to null. A remembered collider must not answer once it is
    /// inactive or outside the mask.
    /// </summary>
    [Fact]
    public void CheckSphereCastTakesItsHintOnlyWhileItCouldStillBeHit()
    {
        using var e = PhysicsScene.Start();
        SceneObject floor = PhysicsScene.Ground();
        SceneObject crate = PhysicsScene.Box("Crate", new Vector3(5, 0.3f, 0), new Vector3(1, 0.6f, 1));
        e.Frames(1);
        int mask = Layers.GetMask("Ground");
        var origin = new Vector3(0, 0.5f, 0);
        Collider? hint = null;

        Assert.True(Hearth.Physics.CheckSphereCast(origin, 0.1f, -Vector3.UnitY, ref hint, 0.6f, mask));
        Assert.Same(floor.GetComponent<BoxCollider>(), hint);

        // The hint still refers to the floor's collider here, and the probe is the same one that
        // hit before, so only the floor's inactive state can change the answer.
        floor.SetActive(false);
        e.Frames(1);
        Assert.False(Hearth.Physics.CheckSphereCast(origin, 0.1f, -Vector3.UnitY, ref hint, 0.6f, mask));
        Assert.Null(hint);

        // A hint on a layer the probe leaves out does not answer for it.
        hint = crate.GetComponent<BoxCollider>();
        // The crate's top is at 0.6, and the ball's underside starts at 1.0, so the crate is only
        // 0.4 away and well within reach. The layer mask is the one thing that rules it out, and
        // the floor is still inactive.
        Assert.False(Hearth.Physics.CheckSphereCast(new Vector3(5, 1.1f, 0), 0.1f, -Vector3.UnitY, ref hint, 0.6f, mask));
        Assert.Null(hint);
    }

    /// <summary>
    /// The query box has half extents, so it reaches 0.51 to either side of x. Straight ends at x =
    /// 1: from 1.50 the query reaches 0.99 and overlaps, from 1.52 it stops at 1.01. Quarter's long
    /// side lies along x after the turn and ends at 12. Diagonal's corner lies at 20 + 1.414, and
    /// 21.80 - 0.51 = 21.29 is just inside it.
    /// </summary>
    [Theory]
    [InlineData(1.50f, 0f, "Straight")] // a centimetre into the end of a box along the axes
    [InlineData(1.52f, 0f, "")] // a centimetre short of it
    [InlineData(12.50f, 0f, "Quarter")] // the same against a box turned a quarter
    [InlineData(12.52f, 0f, "")]
    [InlineData(21.30f, 1.2f, "")] // inside the bounds of a box turned by 45 degrees, beside its corner
    [InlineData(21.80f, 0f, "Diagonal")] // over that corner
    public void OverlapBoxAnswersBoxesReachingOutOfItByTheirShapeNotTheirBounds(float x, float z, string expected)
    {
        using var e = PhysicsScene.Start();
        PhysicsScene.Box("Straight", Vector3.Zero, new Vector3(2, 1, 4));
        PhysicsScene.Box("Quarter", new Vector3(10, 0, 0), new Vector3(2, 1, 4)).Transform.Rotation = MathX.Euler(0, 90, 0);
        PhysicsScene.Box("Diagonal", new Vector3(20, 0, 0), new Vector3(2, 1, 2)).Transform.Rotation = MathX.Euler(0, 45, 0);
        e.Frames(3);
        var found = new Collider[4];

        int n = Hearth.Physics.OverlapBox(new Vector3(x, 0, z), new Vector3(0.51f, 0.2f, 0.1f), found, Quaternion.Identity);

        Assert.Equal(expected, string.Join(",", found.Take(n).Select(c => c.Name)));
    }

    /// <summary>
    /// The crate spans 5.5 to 6.5 after the move and the first query ends at x = 2, so a hit there
    /// could only come from the old place. Frames run before the move as well, so the crate has
    /// been stepped where it first stood.
    /// </summary>
    [Fact]
    public void OverlapBoxFindsAStaticBoxWhereItWasMovedNotWhereItStood()
    {
        using var e = PhysicsScene.Start();
        SceneObject crate = PhysicsScene.Box("Crate", Vector3.Zero, Vector3.One);
        e.Frames(3);
        crate.Transform.Position = new Vector3(6, 0, 0);
        e.Frames(3);
        var found = new Collider[2];

        Assert.Equal(0, Hearth.Physics.OverlapBox(Vector3.Zero, new Vector3(2, 2, 2), found, Quaternion.Identity));
        Assert.Equal(1, Hearth.Physics.OverlapBox(new Vector3(6, 0, 0), new Vector3(2, 2, 2), found, Quaternion.Identity));
    }

    /// <summary>
    /// The near faces stand at 3 - 0.5 = 2.5 and 6 - 0.5 = 5.5. With Collide the trigger is met
    /// first and both boxes are listed; with Ignore the ray goes through the trigger and finds the
    /// wall alone.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, "Volume", 2)]
    [InlineData(QueryTriggerInteraction.Ignore, "Wall", 1)]
    public void RaycastChoosesWhetherTriggersCount(QueryTriggerInteraction triggers, string first, int all)
    {
        using var e = PhysicsScene.Start();
        PhysicsScene.Box("Volume", new Vector3(0, 0, 3), new Vector3(2, 2, 1), trigger: true);
        PhysicsScene.Box("Wall", new Vector3(0, 0, 6), new Vector3(2, 2, 1));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Hearth.Physics.Raycast(ray, out RaycastHit hit, 100f, Hearth.Physics.AllLayers, triggers));
        var hits = new RaycastHit[4];
        int count = Hearth.Physics.RaycastAll(ray, hits, 100f, Hearth.Physics.AllLayers, triggers);

        Assert.Equal(first, hit.Collider.Name);
        Assert.Equal(first == "Volume" ? 2.5f : 5.5f, hit.Distance, 3);
        // The normal points back along the ray, out of the face that was struck.
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Equal(all, count);
        // The first entry of RaycastAll must be the same collider the single Raycast reported, the
        // nearest one.
        Assert.Equal(first, hits[0].Collider.Name);
    }

    [Fact]
    public void RaycastSkipsLayersOutsideMask()
    {
        using var e = PhysicsScene.Start();
        PhysicsScene.Box("Near", new Vector3(0, 0, 3), Vector3.One, "Obstacle");
        PhysicsScene.Box("Far", new Vector3(0, 0, 6), Vector3.One, "Ground");

        Assert.True(Hearth.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 50f, Layers.GetMask("Ground")));
        Assert.Equal("Far", hit.Collider.Name);
        // Far's front face is at 5.5, beyond a reach of 5. Near's face at 2.5 is within it but on
        // a layer outside the mask, so the answer is still no.
        Assert.False(Hearth.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 5f, Layers.GetMask("Ground")));
    }

    [Fact]
    public void OverlapQueriesFindTouchingCollidersOnly()
    {
        using var e = PhysicsScene.Start();
        PhysicsScene.Box("A", new Vector3(0, 0, 0), Vector3.One);
        PhysicsScene.Sphere("B", new Vector3(1.6f, 0, 0), 0.5f, body: false);
        PhysicsScene.Box("C", new Vector3(5, 0, 0), Vector3.One);
        var found = new Collider[8];

        // The sphere spans x = 0.4 to 1.4. A ends at 0.5 and B begins at 1.1, so both overlap it,
        // while C begins at 4.5.
        int sphere = Hearth.Physics.OverlapSphere(new Vector3(0.9f, 0, 0), 0.5f, found);
        Assert.Equal(["A", "B"], found[..sphere].Select(c => c.Name));

        // The turn decides this one: a corner of the turned box reaches z = 1.2 - 0.707 = 0.493,
        // just past C's face at 0.5. Level, the box would stop at 0.7 and miss.
        int box = Hearth.Physics.OverlapBox(new Vector3(5, 0, 1.2f), new Vector3(0.5f, 0.5f, 0.5f), found, MathX.Euler(0, 45, 0));
        Assert.Equal(["C"], found[..box].Select(c => c.Name));
    }

    public static TheoryData<float, string[]> BoxQueries => new()
    {
        // Level: everything inside is taken without the exact test; the mesh's two triangles make one entry.
        { 0f, ["Centre", "Corner", "Edge", "Floor"] },
        // Turned 45 degrees: "Corner" lies inside the box's bounds but outside the box itself.
        { 45f, ["Centre", "Edge", "Floor"] },
    };

    /// <summary>
    /// Names are expected in the order the colliders were made, with Far and Moved missing. In the
    /// turned case Corner's centre is 2.40 from the middle, straight out from a face that lies at
    /// 2, so its near side at 2.20 stays outside. Edge sits towards a corner of the box, which
    /// reaches 2.83.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoxQueries))]
    public void OverlapBoxListsEachColliderOnceInIdOrder(float turn, string[] expected)
    {
        using var e = PhysicsScene.Start();
        PhysicsScene.Sphere("Centre", Vector3.Zero, 0.3f, body: false);
        PhysicsScene.Sphere("Corner", new Vector3(1.7f, 0, 1.7f), 0.2f, body: false);
        PhysicsScene.Sphere("Edge", new Vector3(0, 0, 2.1f), 0.2f, body: false);
        var floor = new SceneObject("Floor").AddComponent<MeshCollider>();
        floor.SetMesh([new(-1, -0.5f, -1), new(1, -0.5f, -1), new(1, -0.5f, 1), new(-1, -0.5f, 1)], [0, 1, 2, 0, 2, 3]);
        PhysicsScene.Sphere("Far", new Vector3(5, 0, 0), 0.3f, body: false);
        // Inside when the tree last placed it, moved out since: its current pose decides.
        SceneObject moved = PhysicsScene.Sphere("Moved", new Vector3(0, 0, -1), 0.3f);
        Rigidbody body = moved.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        e.Frames(1);
        // No frame runs after this write, so the query has to use the pose the body has now and
        // not the one from the last step.
        body.Position = new Vector3(8, 0, 0);
        var found = new Collider[8];

        int n = Hearth.Physics.OverlapBox(Vector3.Zero, new Vector3(2, 1, 2), found, MathX.Euler(0, turn, 0));

        Assert.Equal(expected, found[..n].Select(c => c.Name));
    }

    /// <summary>
    /// Results must come back in creation order for a handful of colliders and for many, although
    /// the spheres stand in scattered places. The fixed seed gives the same layout on each run.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(150)]
    public void OverlapListsManyCollidersInTheOrderTheyWereMadeWhereverTheyStand(int count)
    {
        using EngineFixture e = PhysicsScene.Start();
        // Made in a scrambled order of places, so the tree's own order is not the order they were made in.
        var random = new Random(3);
        var names = new List<string>();
        for (int i = 0; i < count; i++)
        {
            string name = "S" + i;
            names.Add(name);
            PhysicsScene.Sphere(name, new Vector3((float)((random.NextDouble() * 8) - 4), 0, (float)((random.NextDouble() * 8) - 4)), 0.1f, body: false);
        }

        e.Frames(1);
        // There is room for more than the 150 spheres, so the length of the array cannot cut the
        // list short. The query's half extent of 5 covers places drawn from -4 to 4 plus the
        // radius of 0.1.
        var found = new Collider[200];

        int n = Hearth.Physics.OverlapBox(Vector3.Zero, new Vector3(5, 1, 5), found, Quaternion.Identity);

        Assert.Equal(names, found[..n].Select(c => c.Name));
    }

    /// <summary>
    /// Turning DetectCollisions off hides a body from OverlapBoxColliding but not from the plain
    /// OverlapBox. Wall has no Rigidbody at all and must stay in both lists.
    /// </summary>
    [Fact]
    public void CollidingOverlapLeavesOutBodiesThatDetectNoCollisionsOnly()
    {
        using EngineFixture e = PhysicsScene.Start();
        PhysicsScene.Sphere("Wall", new Vector3(-1, 0, 0), 0.3f, body: false);
        SceneObject limp = PhysicsScene.Sphere("Limp", Vector3.Zero, 0.3f);
        SceneObject live = PhysicsScene.Sphere("Live", new Vector3(1, 0, 0), 0.3f);
        foreach (SceneObject o in new[] { limp, live })
        {
            // Kinematic and free of gravity, the two bodies stay where they were put, so both
            // queries see the same scene.
            Rigidbody b = o.GetComponent<Rigidbody>()!;
            b.IsKinematic = true;
            b.UseGravity = false;
        }

        limp.GetComponent<Rigidbody>()!.DetectCollisions = false;
        e.Frames(1);
        var found = new Collider[8];

        int all = Hearth.Physics.OverlapBox(Vector3.Zero, new Vector3(2, 1, 1), found, Quaternion.Identity);
        Assert.Equal(["Wall", "Limp", "Live"], found[..all].Select(c => c.Name));
        int colliding = Hearth.Physics.OverlapBoxColliding(Vector3.Zero, new Vector3(2, 1, 1), found, Quaternion.Identity);
        Assert.Equal(["Wall", "Live"], found[..colliding].Select(c => c.Name));
    }

    /// <summary>
    /// The slanted ray drops 2 while it moves 2 along x, so it meets the plane at (2, 0, 0). The
    /// upward ray starts above the plane and would meet it only behind its origin, which counts as
    /// a miss.
    /// </summary>
    [Fact]
    public void RayMeetsPlaneInFrontOnly()
    {
        var plane = new InfinitePlane(Vector3.UnitY, Vector3.Zero);

        Assert.True(Hearth.Physics.RaycastPlane(new Ray(new Vector3(0, 2, 0), new Vector3(1, -1, 0)), plane, out Vector3 point));
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), point) < 1e-5f, $"met at {point}");
        Assert.False(Hearth.Physics.RaycastPlane(new Ray(new Vector3(0, 2, 0), Vector3.UnitY), plane, out _));
    }
}
