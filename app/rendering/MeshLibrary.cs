using Hearth;
using Raylib_cs;

namespace SnackStack.App;

/// <summary>
/// The unit meshes on the CPU and the GPU, by mesh number: one per <see cref="ShapeKind"/> (its number), a coarser
/// sphere for spheres drawn small, then rings of other thicknesses, made the first time a shape asks for one.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    public const int KindCount = (int)ShapeKind.Wedge + 1;

    /// <summary>The sphere drawn for spheres a few pixels across, where the fine one's extra corners cannot be seen.</summary>
    public const int SmallSphere = KindCount;
    private const float ThicknessStep = 0.05f;

    private readonly List<MeshData> _data = [];
    private readonly List<Mesh> _gpu = [];
    private readonly int[] _rings = new int[(int)MathF.Round(1f / ThicknessStep) + 1];
    private readonly bool _upload;

    /// <summary>With <paramref name="upload"/> off (tests) meshes stay on the CPU.</summary>
    public MeshLibrary(bool upload = true)
    {
        _upload = upload;
        Array.Fill(_rings, -1);
        Add(UnitMeshes.Box());
        Add(UnitMeshes.Sphere());
        Add(UnitMeshes.Box()); // capsules are drawn as spheres and a cylinder; this slot is never used
        Add(UnitMeshes.Cylinder());
        Add(UnitMeshes.Plane());
        Add(UnitMeshes.Dome());
        Add(UnitMeshes.Cone());
        Add(UnitMeshes.Torus(ShapeRenderer.DefaultRingThickness));
        Add(UnitMeshes.Wedge());
        Add(UnitMeshes.Sphere(8, 5));
        _rings[Step(ShapeRenderer.DefaultRingThickness)] = (int)ShapeKind.Torus;
    }

    public int Count => _data.Count;

    public MeshData Data(int mesh) => _data[mesh];

    public Mesh Gpu(int mesh) => _gpu[mesh];

    /// <summary>The mesh number a shape is drawn with (capsules excepted: they are split first).</summary>
    public int For(ShapeRenderer shape)
    {
        ShapeKind kind = shape.Shape;
        if (kind != ShapeKind.Torus)
        {
            return (uint)kind < KindCount ? (int)kind : (int)ShapeKind.Box;
        }

        int step = Step(shape.RingThickness);
        if (_rings[step] < 0)
        {
            _rings[step] = _data.Count;
            Add(UnitMeshes.Torus(step * ThicknessStep));
        }

        return _rings[step];
    }

    public void Dispose()
    {
        foreach (var mesh in _gpu)
        {
            Raylib.UnloadMesh(mesh);
        }

        _gpu.Clear();
    }

    private static int Step(float thickness) => (int)MathF.Round(Math.Clamp(thickness, ThicknessStep, 1f) / ThicknessStep);

    private void Add(MeshData data)
    {
        _data.Add(data);
        if (_upload)
        {
            _gpu.Add(GpuMesh.Upload(data));
        }
    }
}
