/*
 * Checks the geometry MeshLibrary makes for the primitive shapes, without a graphics upload.
 * Volume and normals are worked out from the raw index and position arrays, three indices to a
 * triangle, so winding mistakes show up as numbers. The last test covers the library's cache,
 * where ring thickness decides whether shapes share a mesh.
 */
using System.Numerics;
using Hearth;
using SnackStack.App;
using Tests.Engine;

namespace Tests.App;

public sealed class UnitMeshTests
{
    private const float Tolerance = 1e-4f;

    // Closed primitives: the volume their triangles enclose (positive only when every face winds outward) against
    // the true shape's; low-poly meshes come out a little smaller.
    public static TheoryData<ShapeKind, float> ClosedKinds => new()
    {
        { ShapeKind.Box, 1f },
        { ShapeKind.Sphere, MathF.PI / 6f },
        { ShapeKind.Cylinder, MathF.PI / 4f },
        { ShapeKind.Dome, MathF.PI / 6f },
        { ShapeKind.Cone, MathF.PI / 12f },
        { ShapeKind.Torus, 2f * MathF.PI * MathF.PI * 0.4f * 0.1f * 0.5f },
        { ShapeKind.Wedge, 0.5f },
    };

    /// <summary>
    /// Capsule is left out, so a new ShapeKind is tested here as soon as it is added to the enum.
    /// </summary>
    public static TheoryData<ShapeKind> AllKinds => new(Enum.GetValues<ShapeKind>().Where(k => k != ShapeKind.Capsule));

    [Theory]
    [MemberData(nameof(ClosedKinds))]
    public void ClosedPrimitiveWindsOutwardAndEnclosesItsVolume(ShapeKind kind, float volume)
    {
        MeshData mesh = new MeshLibrary(upload: false).Data((int)kind);

        float enclosed = 0f;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            // This is the signed volume of the tetrahedron from the origin to the triangle. Over a
            // closed mesh the parts outside the shape cancel, and a face wound inward subtracts.
            enclosed += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }

        // A box must give 0.9 to 1.0001. The upper limit allows only rounding, because flat facets
        // inscribed in a curved shape cannot enclose more than it does.
        Assert.InRange(enclosed, volume * 0.9f, volume * 1.0001f);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void PrimitiveFillsTheUnitBoxWithNormalsThatAgreeWithItsFaces(ShapeKind kind)
    {
        MeshData mesh = new MeshLibrary(upload: false).Data((int)kind);

        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // The plane is flat at y = 0; the other kinds must reach from -0.5 to 0.5 in height.
        float height = kind == ShapeKind.Plane ? 0f : 1f;
        Assert.InRange(Vector3.Distance(min, new Vector3(-0.5f, -height / 2, -0.5f)), 0f, 0.02f);
        Assert.InRange(Vector3.Distance(max, new Vector3(0.5f, height / 2, 0.5f)), 0f, 0.02f);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 1f - Tolerance, 1f + Tolerance));
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int i0 = mesh.Indices[t], i1 = mesh.Indices[t + 1], i2 = mesh.Indices[t + 2];
            Vector3 face = Vector3.Cross(mesh.Positions[i1] - mesh.Positions[i0], mesh.Positions[i2] - mesh.Positions[i0]);
            // A triangle with almost no area has no usable direction, so its winding cannot be
            // judged.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            // The summed corner normals only need to lie on the same side as the face, which lets
            // smooth-shaded shapes pass.
            Vector3 smooth = mesh.Normals[i0] + mesh.Normals[i1] + mesh.Normals[i2];
            Assert.True(Vector3.Dot(face, smooth) > 0f, $"{kind}: triangle {t / 3} faces against its normals");
        }
    }

    [Fact]
    public void WedgeRisesTowardItsFront()
    {
        MeshData mesh = new MeshLibrary(upload: false).Data((int)ShapeKind.Wedge);

        Assert.All(mesh.Positions, p => Assert.True(p.Y <= p.Z + Tolerance, $"{p} lies above the slope"));
        // The slope is the plane y = z, so its upward normal is (0, 1, -1) scaled to length one.
        Assert.Contains(mesh.Normals, n => Vector3.Distance(n, Vector3.Normalize(new Vector3(0, 1, -1))) < Tolerance);
    }

    [Fact]
    public void RingsOfOneThicknessStepShareAMeshAndOthersGetTheirOwn()
    {
        using var e = new EngineFixture();
        var meshes = new MeshLibrary(upload: false);
        ShapeRenderer Ring(float thickness)
        {
            var shape = new SceneObject("Ring").AddComponent<ShapeRenderer>();
            shape.Shape = ShapeKind.Torus;
            shape.RingThickness = thickness;
            return shape;
        }

        int before = meshes.Count;
        Assert.Equal((int)ShapeKind.Torus, meshes.For(Ring(ShapeRenderer.DefaultRingThickness)));
        int thin = meshes.For(Ring(0.2f));
        // 0.2 and 0.21 fall into the same thickness step and must give the same mesh id.
        Assert.Equal(thin, meshes.For(Ring(0.21f)));
        int closed = meshes.For(Ring(5f));
        // Four calls add two meshes: the default ring uses the built-in torus, and 0.21 reuses the
        // mesh of 0.2.
        Assert.Equal(before + 2, meshes.Count);
        Assert.NotEqual(thin, closed);

        // A thinner tube leaves a wider hole: the innermost vertex lies farther out.
        static float Hole(MeshData m) => m.Positions.Min(p => new Vector2(p.X, p.Z).Length());
        Assert.True(Hole(meshes.Data(thin)) > Hole(meshes.Data((int)ShapeKind.Torus)) + 0.02f);
        // Even a thickness of 5 yields a usable ring, whose hole has just closed.
        Assert.InRange(Hole(meshes.Data(closed)), 0f, 0.01f);
    }
}
