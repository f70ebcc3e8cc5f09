using System.Numerics;

namespace SnackStack.App;

/// <summary>
/// Low-poly unit primitives centred on the origin, each filling a 1×1×1 box: few vertices, smooth normals where
/// the surface is round. Triangles wind counter-clockwise seen from outside.
/// </summary>
internal static class UnitMeshes
{
    public static MeshData Box()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            var start = (ushort)positions.Count;
            Vector3 c = n * 0.5f;
            positions.Add(c - (u * 0.5f) - (v * 0.5f));
            positions.Add(c + (u * 0.5f) - (v * 0.5f));
            positions.Add(c + (u * 0.5f) + (v * 0.5f));
            positions.Add(c - (u * 0.5f) + (v * 0.5f));
            for (int i = 0; i < 4; i++)
            {
                normals.Add(n);
            }

            AddQuad(indices, start, n, positions);
        }

        return new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    public static MeshData Sphere(int segments = 12, int rings = 7)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                positions.Add(n * 0.5f);
                normals.Add(n);
            }
        }

        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = (r * (segments + 1)) + s;
                int b = a + segments + 1;
                AddTriangle(indices, positions, a, b, a + 1);
                AddTriangle(indices, positions, a + 1, b, b + 1);
            }
        }

        return new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    public static MeshData Cylinder(int segments = 12)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            positions.Add((n * 0.5f) + new Vector3(0, -0.5f, 0));
            normals.Add(n);
            positions.Add((n * 0.5f) + new Vector3(0, 0.5f, 0));
            normals.Add(n);
        }

        for (int s = 0; s < segments; s++)
        {
            int a = s * 2;
            AddTriangle(indices, positions, a, a + 1, a + 2);
            AddTriangle(indices, positions, a + 2, a + 1, a + 3);
        }

        foreach (float y in new[] { -0.5f, 0.5f })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = positions.Count;
            positions.Add(new Vector3(0, y, 0));
            normals.Add(n);
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                positions.Add(new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f));
                normals.Add(n);
            }

            for (int s = 0; s < segments; s++)
            {
                AddTriangle(indices, positions, centre, centre + 1 + s, centre + 2 + s);
            }
        }

        return new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>Half an ellipsoid standing on its flat face: the base disc fills the box's bottom, the top touches its lid.</summary>
    public static MeshData Dome(int segments = 16, int rings = 5)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * 0.5f * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                float sin = MathF.Sin(phi), cos = MathF.Cos(phi);
                positions.Add(new Vector3(0.5f * sin * MathF.Cos(theta), -0.5f + cos, 0.5f * sin * MathF.Sin(theta)));

                // Stretched twice as tall as wide, so the true normal leans toward the sides.
                normals.Add(Vector3.Normalize(new Vector3(2f * sin * MathF.Cos(theta), cos, 2f * sin * MathF.Sin(theta))));
            }
        }

        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = (r * (segments + 1)) + s;
                int b = a + segments + 1;
                AddSmoothTriangle(indices, positions, normals, a, b, a + 1);
                AddSmoothTriangle(indices, positions, normals, a + 1, b, b + 1);
            }
        }

        AddDisc(positions, normals, indices, -0.5f, 0.5f, segments, -1f);
        return new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>A round cone: base disc on the box's bottom, tip at the middle of its lid.</summary>
    public static MeshData Cone(int segments = 16)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();

        // Radius 0.5 over height 1: the side's normal rises by half its outward part.
        static Vector3 Side(float theta) => Vector3.Normalize(new Vector3(MathF.Cos(theta), 0.5f, MathF.Sin(theta)));
        for (int s = 0; s < segments; s++)
        {
            float t0 = 2f * MathF.PI * s / segments;
            float t1 = 2f * MathF.PI * (s + 1) / segments;
            int start = positions.Count;
            positions.Add(new Vector3(0.5f * MathF.Cos(t0), -0.5f, 0.5f * MathF.Sin(t0)));
            normals.Add(Side(t0));
            positions.Add(new Vector3(0.5f * MathF.Cos(t1), -0.5f, 0.5f * MathF.Sin(t1)));
            normals.Add(Side(t1));

            // One tip vertex per segment, with the segment's middle normal, so the tip shades without a seam.
            positions.Add(new Vector3(0, 0.5f, 0));
            normals.Add(Side((t0 + t1) * 0.5f));
            AddSmoothTriangle(indices, positions, normals, start, start + 1, start + 2);
        }

        AddDisc(positions, normals, indices, -0.5f, 0.5f, segments, -1f);
        return new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>
    /// A ring lying flat: outer edge on the box's sides, the tube as tall as the box. <paramref name="thickness"/> is the
    /// tube's share of the ring's radius (1 closes the hole).
    /// </summary>
    public static MeshData Torus(float thickness, int segments = 24, int tubeSegments = 12)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        float a = 0.25f * Math.Clamp(thickness, 0.05f, 1f);
        float centre = 0.5f - a;
        const float b = 0.5f;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            float ct = MathF.Cos(theta), st = MathF.Sin(theta);
            for (int t = 0; t <= tubeSegments; t++)
            {
                float phi = 2f * MathF.PI * t / tubeSegments;
                float cp = MathF.Cos(phi), sp = MathF.Sin(phi);
                float radius = centre + (a * cp);
                positions.Add(new Vector3(radius * ct, b * sp, radius * st));

                // The tube's section is an ellipse a wide and b tall: its normal divides by the semi-axes.
                normals.Add(Vector3.Normalize(new Vector3(cp / a * ct, sp / b, cp / a * st)));
            }
        }

        for (int s = 0; s < segments; s++)
        {
            for (int t = 0; t < tubeSegments; t++)
            {
                int i0 = (s * (tubeSegments + 1)) + t;
                int i1 = i0 + tubeSegments + 1;
                AddSmoothTriangle(indices, positions, normals, i0, i1, i0 + 1);
                AddSmoothTriangle(indices, positions, normals, i0 + 1, i1, i1 + 1);
            }
        }

        return new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    /// <summary>A ramp: the box cut on its diagonal, low at its back (−z) and full height at its front (+z).</summary>
    public static MeshData Wedge()
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        Vector3 lowL = new(-0.5f, -0.5f, -0.5f), lowR = new(0.5f, -0.5f, -0.5f);
        Vector3 baseL = new(-0.5f, -0.5f, 0.5f), baseR = new(0.5f, -0.5f, 0.5f);
        Vector3 topL = new(-0.5f, 0.5f, 0.5f), topR = new(0.5f, 0.5f, 0.5f);
        AddFlat(positions, normals, indices, Vector3.Normalize(new Vector3(0, 1, -1)), lowL, lowR, topR, topL);
        AddFlat(positions, normals, indices, -Vector3.UnitY, lowL, lowR, baseR, baseL);
        AddFlat(positions, normals, indices, Vector3.UnitZ, baseL, baseR, topR, topL);
        AddFlat(positions, normals, indices, -Vector3.UnitX, lowL, baseL, topL);
        AddFlat(positions, normals, indices, Vector3.UnitX, lowR, baseR, topR);
        return new MeshData(positions.ToArray(), normals.ToArray(), indices.ToArray());
    }

    public static MeshData Plane()
    {
        Vector3[] positions = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        var indices = new List<ushort>();
        AddQuad(indices, 0, Vector3.UnitY, positions.ToList());
        return new MeshData(positions, normals, indices.ToArray());
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing up (+1) or down (−1).</summary>
    private static void AddDisc(List<Vector3> positions, List<Vector3> normals, List<ushort> indices, float y, float radius, int segments, float facing)
    {
        var n = new Vector3(0, facing, 0);
        int centre = positions.Count;
        positions.Add(new Vector3(0, y, 0));
        normals.Add(n);
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            positions.Add(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius));
            normals.Add(n);
        }

        for (int s = 0; s < segments; s++)
        {
            AddTriangle(indices, positions, centre, centre + 1 + s, centre + 2 + s, n);
        }
    }

    /// <summary>A flat polygon (a triangle or a quad, corners in order) with its own vertices and one normal.</summary>
    private static void AddFlat(List<Vector3> positions, List<Vector3> normals, List<ushort> indices, Vector3 normal, params ReadOnlySpan<Vector3> corners)
    {
        int start = positions.Count;
        foreach (Vector3 corner in corners)
        {
            positions.Add(corner);
            normals.Add(normal);
        }

        for (int i = 1; i + 1 < corners.Length; i++)
        {
            AddTriangle(indices, positions, start, start + i, start + i + 1, normal);
        }
    }

    /// <summary>Adds a triangle facing the way its vertex normals point (for surfaces around a hole or off-centre).</summary>
    private static void AddSmoothTriangle(List<ushort> indices, List<Vector3> positions, List<Vector3> normals, int a, int b, int c) =>
        AddTriangle(indices, positions, a, b, c, normals[a] + normals[b] + normals[c]);

    private static void AddQuad(List<ushort> indices, ushort start, Vector3 normal, List<Vector3> positions)
    {
        AddTriangle(indices, positions, start, start + 1, start + 2, normal);
        AddTriangle(indices, positions, start, start + 2, start + 3, normal);
    }

    /// <summary>Adds a triangle, flipping it if needed so that it faces away from the centre (or along the given normal).</summary>
    private static void AddTriangle(List<ushort> indices, List<Vector3> positions, int a, int b, int c, Vector3? outward = null)
    {
        Vector3 pa = positions[a], pb = positions[b], pc = positions[c];
        Vector3 face = Vector3.Cross(pb - pa, pc - pa);
        Vector3 away = outward ?? ((pa + pb + pc) / 3f);
        if (Vector3.Dot(face, away) < 0)
        {
            (b, c) = (c, b);
        }

        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }
}
