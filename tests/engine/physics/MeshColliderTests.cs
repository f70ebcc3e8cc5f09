/*
 * Checks static triangle meshes: resting and rolling contact, rays, one-sided faces, moving the
 * object, and the input that is refused. Most tests share the square built by Floor, whose two
 * triangles meet along the diagonal z = x, and place balls, boxes or rays on chosen sides of it.
 * One test also reads Jitter's raw contact list, to prove that the order it lists triangles in
 * really varied while the reported contacts stayed the same.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

public sealed class MeshColliderTests
{
    /// <summary>A 10 x 10 square of two triangles at local height 0, facing up (or down when flipped).</summary>
    private static MeshCollider Floor(Vector3 position, float tiltDegrees = 0f, bool flipped = false, string layer = "Ground")
    {
        var obj = new SceneObject("TrackPiece") { Layer = Layers.NameToLayer(layer) };
        obj.Transform.Position = position;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltDegrees * MathF.PI / 180f);
        var mesh = obj.AddComponent<MeshCollider>();
        Vector3[] corners = [new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5)];
        // The winding sets the facing. For 0, 2, 1 the edges from corner 0 are (10, 0, 10) and
        // (10, 0, 0), whose cross product is (0, 100, 0), so the face points up; swapping the last
        // two indices turns it down.
        int[] triangles = flipped ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
        mesh.SetMesh(corners, triangles);
        return mesh;
    }

    [Fact]
    public void ABoxOnBothTrianglesHearsOfTheSameContactWhicheverTriangleJitterListsFirst()
    {
        // Jitter2 lists a pair's contacts in an order that follows the shapes' ids through a hash seeded anew in every
        // process. Shifting the ids with idle boxes far away changes that order here as another process would.
        List<Vector3>? seen = null;
        var firstListed = new HashSet<bool>();
        for (int idle = 0; idle < 8; idle++)
        {
            // Each round has its own engine, disposed before the next begins, so the number of
            // idle boxes is the only thing that changes between rounds.
            using var e = PhysicsScene.Start();
            for (int i = 0; i < idle; i++)
            {
                PhysicsScene.Box("Idle", new Vector3(100f + (3f * i), 0f, 100f), Vector3.One);
            }

            MeshCollider floor = Floor(Vector3.Zero);
            // The crate covers x from -0.3 to 0.7 and z from -0.6 to 0.4 with its underside at
            // height 0, so it lies across the diagonal and touches both triangles.
            SceneObject box = PhysicsScene.Box("Crate", new Vector3(0.2f, 0.5f, -0.1f), Vector3.One, body: true);
            var recorder = box.AddComponent<ContactPointRecorder>();

            e.Host.RunSeconds(0.5f);

            firstListed.Add(LowerTriangleListedFirst(floor));
            Assert.NotEmpty(recorder.Points);
            // The first round's points become the reference, and later rounds must match them in
            // value and order.
            seen ??= [.. recorder.Points];
            Assert.Equal(seen, recorder.Points);
        }

        // The control: the shifts did list the triangles both ways round.
        Assert.Equal(2, firstListed.Count);
    }

    /// <summary>
    /// Answers for the first raw contact that involves the floor: true if it belongs to the
    /// triangle with the smaller id. The triangle's id may be in either half of the key, so both
    /// are tried. Call it while the round's engine is alive, since it reads the current world. It
    /// throws when there is no such contact, so a missed touch can't be counted as an order.
    /// </summary>
    private static bool LowerTriangleListedFirst(MeshCollider floor)
    {
        ulong a = floor.Parts[0].ShapeId, b = floor.Parts[1].ShapeId;
        foreach (ref Jitter2.Dynamics.ContactData cd in PhysicsWorld.Of().Native.RawData.Contacts)
        {
            ulong triangle = cd.Key.Key1 == a || cd.Key.Key1 == b ? cd.Key.Key1 : cd.Key.Key2;
            if (triangle == a || triangle == b)
            {
                return triangle == Math.Min(a, b);
            }
        }

        throw new InvalidOperationException("the crate touches neither triangle");
    }

    /// <summary>
    /// The two rows land on opposite sides of the diagonal, one on each triangle.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, -2f)]
    [InlineData(1.5f, -3f, 2f)]
    public void SphereComesToRestOnMesh(float height, float x, float z)
    {
        using var e = PhysicsScene.Start();
        Floor(new Vector3(0, height, 0));
        var ball = PhysicsScene.Sphere("Ball", new Vector3(x, height + 2f, z), 0.5f);

        e.Host.RunSeconds(3f);

        Assert.Equal(height + 0.5f, ball.Transform.Position.Y, 1);
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f, "the ball still moves");
    }

    [Fact]
    public void MeshCollidesOnItsFrontFaceOnly()
    {
        using var e = PhysicsScene.Start();
        Floor(Vector3.Zero, flipped: true);
        var ball = PhysicsScene.Sphere("Ball", new Vector3(1f, 2f, -2f), 0.5f);

        e.Host.RunSeconds(2f);

        // The ball starts 2 above the square, so it can only get below -1 by passing through it.
        Assert.True(ball.Transform.Position.Y < -1f, "a back face held the ball up");
    }

    [Fact]
    public void BallRollsDownTiltedMeshAcrossTheInnerEdge()
    {
        using var e = PhysicsScene.Start();
        Floor(Vector3.Zero, tiltDegrees: 20f);
        var ball = PhysicsScene.Sphere("Ball", new Vector3(-2f, 2.5f, -3f), 0.3f);

        e.Host.RunSeconds(2.5f);

        // The square tilts about x with its +z edge down: the ball rolls toward +z, over the diagonal at z = x.
        Vector3 p = ball.Transform.Position;
        Assert.True(p.Z > 0f, $"ball stuck at {p}");
        // The surface lies at -tan(20°) * z and the ball's centre about 0.32 above it. At z = 3
        // that is -1.09 for the surface and -0.77 for the centre, against a bound of -1.03, so a
        // ball that sinks in fails.
        Assert.True(p.Y > -MathF.Sin(20f * MathF.PI / 180f) * p.Z, $"ball sank through the surface at {p}");
    }

    /// <summary>
    /// The first two rows hit one triangle each, the third lands just inside a corner, and the last
    /// is half a unit past the edge at x = 5.
    /// </summary>
    [Theory]
    [InlineData(1f, -2f, true)]
    [InlineData(-3f, 2f, true)]
    [InlineData(4.9f, -4.9f, true)]
    [InlineData(5.5f, 0f, false)]
    public void RayHitsMeshFromAboveWithUpwardNormal(float x, float z, bool hits)
    {
        using var e = PhysicsScene.Start();
        var mesh = Floor(new Vector3(0, 1f, 0));
        e.Frames(1);

        bool hit = Hearth.Physics.Raycast(new Vector3(x, 5f, z), -Vector3.UnitY, out RaycastHit result, 10f, Layers.GetMask("Ground"));

        Assert.Equal(hits, hit);
        if (hits)
        {
            Assert.Same(mesh, result.Collider);
            Assert.Equal(1f, result.Point.Y, 3);
            Assert.True(MathF.Abs(result.Normal.Y) > 0.99f, $"normal {result.Normal}");
        }
    }

    [Fact]
    public void MeshFollowsItsObjectWhenMoved()
    {
        using var e = PhysicsScene.Start();
        var mesh = Floor(Vector3.Zero);
        e.Frames(1);

        mesh.Transform.Position = new Vector3(20, 0, 0);
        e.Frames(1);

        // Both rays aim at the same local point, before and after the move. The miss at the old
        // place shows that no copy of the shape stayed behind.
        Assert.False(Hearth.Physics.Raycast(new Vector3(1, 5, -2), -Vector3.UnitY, 10f));
        Assert.True(Hearth.Physics.Raycast(new Vector3(21, 5, -2), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void MeshUnderRigidbodyIsIgnoredWithWarning()
    {
        using var e = PhysicsScene.Start();
        var holder = new SceneObject("Platform");
        holder.AddComponent<Rigidbody>().IsKinematic = true;
        var piece = holder.CreateChild("Surface").AddComponent<MeshCollider>();
        // The body is on the parent, so the warning must come from looking up the hierarchy. The
        // triangle faces up and the ray below passes through it, so a miss means that no shape was
        // made.
        piece.SetMesh([new(-1, 0, -1), new(1, 0, 1), new(1, 0, -1)], [0, 1, 2]);
        e.Frames(1);

        Assert.Contains(e.Log.Entries, x => x.Level == LogLevel.Warning && x.Message.Contains("mesh colliders are static only"));
        Assert.False(Hearth.Physics.Raycast(new Vector3(0.5f, 5, -0.2f), -Vector3.UnitY, 10f));
    }

    /// <summary>
    /// The rows are a list that isn't a multiple of three, an index one past the last of three
    /// vertices, and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void SetMeshRejectsBrokenTriangleLists(int[] triangles)
    {
        using var e = PhysicsScene.Start();
        var mesh = new SceneObject("Piece").AddComponent<MeshCollider>();

        Assert.Throws<ArgumentException>(() => mesh.SetMesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], triangles));
        // A refused list must leave the collider without triangles, not partly filled.
        Assert.Equal(0, mesh.TriangleCount);
    }
}
