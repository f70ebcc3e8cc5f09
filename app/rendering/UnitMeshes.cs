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

    public static MeshData Plane()
    {
        Vector3[] positions = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        var indices = new List<ushort>();
        AddQuad(indices, 0, Vector3.UnitY, positions.ToList());
        return new MeshData(positions, normals, indices.ToArray());
    }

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
