/*
 * Bakes static shapes into world-space vertex buffers and uploads them as meshes paired with their
 * material. Refresh sums version numbers into a stamp and stops there if it is unchanged;
 * otherwise Rebuild unloads the old meshes and walks the shapes once per material. Append gathers
 * transformed vertices in shared arrays, and Flush turns them into a mesh when the vertex limit is
 * near or a material is finished.
 */
using System.Numerics;
using Hearth;
using Raylib_cs;

namespace SnackStack.App;

/// <summary>
/// All static shapes merged into a few vertex-coloured meshes (one draw each), rebuilt only when a static shape
/// comes, goes, moves or changes its own colour or material. Shapes are grouped by material: each mesh holds the
/// shapes of one material, whose colour is applied when it is drawn, so recolouring a material rebuilds nothing.
/// </summary>
internal sealed class StaticGeometry : IDisposable
{
    /// <summary>
    /// Keeps every vertex index, at most 64999, within a ushort.
    /// </summary>
    private const int MaxVertices = 65000;
    /// <summary>
    /// Owned GPU meshes, unloaded by Dispose. A material appears more than once when its shapes
    /// overflow one mesh.
    /// </summary>
    private readonly List<(Mesh Mesh, Hearth.Material? Material)> _meshes = [];
    private readonly List<Hearth.Material?> _groups = [];
    private readonly MeshLibrary _unit;
    private long _stamp = long.MinValue;
    private Vector3[] _positions = new Vector3[MaxVertices];
    private Vector3[] _normals = new Vector3[MaxVertices];
    private byte[] _colors = new byte[MaxVertices * 4];
    private ushort[] _indices = new ushort[MaxVertices * 3];
    private int _vertexCount;
    private int _indexCount;

    public StaticGeometry(MeshLibrary unitMeshes) => _unit = unitMeshes;

    /// <summary>
    /// The live list: a rebuild unloads these meshes and refills it, so don't hold on to entries
    /// across Refresh.
    /// </summary>
    public IReadOnlyList<(Mesh Mesh, Hearth.Material? Material)> Meshes => _meshes;

    /// <summary>
    /// Counts shapes, not parts or meshes: a capsule counts once.
    /// </summary>
    public int ShapeCount { get; private set; }

    public void Refresh(RenderWorld world)
    {
        // With StaticVersion 2 and one static shape at version 3, transform version 4, the stamp
        // is 15838 + 3 + 124 + 131 = 16096; one more transform change makes it 16127. Material
        // colour is not read here.
        long stamp = world.StaticVersion * 7919L;
        int count = 0;
        var shapes = world.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            ShapeRenderer s = shapes[i];
            if (s.SceneObject.IsStatic)
            {
                stamp += s.Version + (s.Transform.Version * 31L);
                count++;
            }
        }

        stamp += count * 131L;
        if (stamp == _stamp)
        {
            return;
        }

        _stamp = stamp;
        Rebuild(shapes, count);
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        _meshes.Clear();
    }

    private void Rebuild(IReadOnlyList<ShapeRenderer> shapes, int count)
    {
        Dispose();
        ShapeCount = count;
        _vertexCount = 0;
        _indexCount = 0;
        _groups.Clear();
        for (int i = 0; i < shapes.Count; i++)
        {
            ShapeRenderer s = shapes[i];
            // A null material forms a group of its own.
            if (s.SceneObject.IsStatic && !_groups.Contains(s.Material))
            {
                _groups.Add(s.Material);
            }
        }

        // Allocated once outside the loops, as stackalloc memory is only released when the method
        // returns.
        Span<(int Mesh, Matrix4x4 World)> parts = stackalloc (int, Matrix4x4)[ShapeParts.MostParts];
        foreach (Hearth.Material? group in _groups)
        {
            for (int i = 0; i < shapes.Count; i++)
            {
                ShapeRenderer s = shapes[i];
                if (!s.SceneObject.IsStatic || s.Material != group)
                {
                    continue;
                }

                // Only the first n entries belong to this shape; later ones may be left over from
                // an earlier capsule.
                int n = ShapeParts.Split(s, s.WorldMatrix, _unit, parts);
                for (int p = 0; p < n; p++)
                {
                    Append(_unit.Data(parts[p].Mesh), parts[p].World, s.Color, group);
                }
            }

            // Flushing before the next group keeps two materials from sharing a mesh.
            Flush(group);
        }
    }

    private void Append(MeshData mesh, Matrix4x4 world, Hearth.Color color, Hearth.Material? group)
    {
        // The part goes whole into the next mesh, because its indices can't reach vertices in
        // another one.
        if (_vertexCount + mesh.VertexCount > MaxVertices)
        {
            Flush(group);
        }

        // The inverse transpose keeps normals perpendicular under uneven scaling: with x doubled,
        // (1, 1, 0) becomes (0.5, 1, 0) before normalising.
        Matrix4x4.Invert(world, out var inverse);
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        byte r = ToByte(color.R), g = ToByte(color.G), b = ToByte(color.B), a = ToByte(color.A);
        int baseVertex = _vertexCount;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            _positions[_vertexCount] = Vector3.Transform(mesh.Positions[v], world);
            _normals[_vertexCount] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], normalMatrix));
            int c = _vertexCount * 4;
            _colors[c] = r;
            _colors[c + 1] = g;
            _colors[c + 2] = b;
            _colors[c + 3] = a;
            _vertexCount++;
        }

        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            // Unit mesh indices start at 0, so they shift past the vertices already gathered:
            // after a 24-vertex box, index 0 becomes 24.
            _indices[_indexCount++] = (ushort)(baseVertex + mesh.Indices[i]);
        }
    }

    private void Flush(Hearth.Material? group)
    {
        if (_vertexCount == 0)
        {
            return;
        }

        // The counts mark the filled part of the arrays; what lies beyond is stale. Resetting them
        // lets the next batch overwrite from the start.
        _meshes.Add((GpuMesh.Upload(_positions, _normals, _colors, _indices, _vertexCount, _indexCount), group));
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>
    /// Rounds, then clamps, so out-of-range colours saturate instead of wrapping: 1.2 gives 306,
    /// stored as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
