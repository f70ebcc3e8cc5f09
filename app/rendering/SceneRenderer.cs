/*
 * Draws one frame: background, merged static meshes, instanced moving shapes, then the layers' 3D
 * and 2D parts. Draw opens and closes the Raylib frame and calls Draw3D when there is a main
 * camera; CollectInstances sorts moving shapes into lists by mesh number, which are then drawn one
 * call per list. The shared RenderFrame carries camera, size, draw count and an optional recording
 * to the layers. Uniforms and scene draws are copied to that recording as they are issued, so a
 * new scene call must be recorded too or the replay will differ.
 */
using System.Numerics;
using Hearth;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace SnackStack.App;

/// <summary>
/// Draws the running engine's shapes with Raylib: static shapes merged into a few meshes, moving shapes instanced
/// by mesh kind (one draw per kind), then the render layers (debug views, interface) on top.
/// </summary>
internal sealed unsafe class SceneRenderer : EngineSystem, IDisposable
{
    /// <summary>
    /// Points the way the light travels, mostly downward, and has length one.
    /// </summary>
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    /// <summary>Spheres less than this many pixels across are drawn with the coarse sphere.</summary>
    private const float SmallSpherePixels = 28f;

    private readonly MeshLibrary _meshes = new();
    /// <summary>
    /// Indexed by mesh number, in step with _instanceCounts and the MeshLibrary. Only the first
    /// _instanceCounts[k] entries of list k belong to the current frame.
    /// </summary>
    private Matrix4x4[][] _instances = [];
    private int[] _instanceCounts = [];
    private readonly List<IRenderLayer> _layers = [];
    private readonly RenderFrame _frame = new();
    private readonly StaticGeometry _static;
    private Shader _instancedShader;
    private Shader _staticShader;
    private Raylib_cs.Material _instancedMaterial;
    private Raylib_cs.Material _staticMaterial;
    private int[]? _instancedLocations;
    private int[]? _staticLocations;

    public SceneRenderer()
    {
        // Starts from empty arrays, so this creates a list for each mesh the library was built
        // with.
        GrowInstanceLists();
        _static = new StaticGeometry(_meshes);
        _instancedShader = Raylib.LoadShaderFromMemory(ShaderSources.InstancedVertex, ShaderSources.Fragment);
        _instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instancedShader, "instanceTransform");
        _staticShader = Raylib.LoadShaderFromMemory(ShaderSources.StaticVertex, ShaderSources.Fragment);
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _instancedShader;
        _staticMaterial = Raylib.LoadMaterialDefault();
        _staticMaterial.Shader = _staticShader;
    }

    public override int Order => 1000;

    /// <summary>Draw calls of the last frame (shapes and layers that report theirs).</summary>
    public int DrawCalls { get; private set; }

    public int StaticShapeCount => _static.ShapeCount;

    /// <summary>When set, the next drawn frame's scene calls are also kept in it (and the property is cleared).</summary>
    public BareFrame? RecordNextFrame { get; set; }

    /// <summary>When set, the next drawn frame is also written to this PNG file.</summary>
    public string? ScreenshotPath { get; set; }

    public bool ScreenshotWritten { get; private set; }

    /// <summary>A screenshot was tried (written or not), so the run does not try and report it again.</summary>
    public bool ScreenshotAttempted { get; private set; }

    public void AddLayer(IRenderLayer layer)
    {
        _layers.Add(layer);
        // Sorted on each add, so layers may be added in any order. The sort is not stable: layers
        // of equal Order have no promised sequence.
        _layers.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>
    /// Returns the first match in draw order, or null when no such layer was added.
    /// </summary>
    public T? Layer<T>()
        where T : class, IRenderLayer
    {
        foreach (var layer in _layers)
        {
            if (layer is T t)
            {
                return t;
            }
        }

        return null;
    }

    public override void Draw()
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        // Set before anything is drawn, so layers that read Screen see this frame's size.
        Screen.Width = width;
        Screen.Height = height;
        RenderWorld world = RenderWorld.Of();
        Hearth.Camera? camera = world.MainCamera;
        _frame.DrawCalls = 0;
        // The request is taken over and cleared at once, so it covers a single frame; the frame
        // lets go of the recording after the layers have drawn.
        _frame.Recording = RecordNextFrame;
        RecordNextFrame = null;

        Raylib.BeginDrawing();
        Raylib_cs.Color clear = ToRaylib(camera?.Background ?? new Hearth.Color(0.1f, 0.1f, 0.12f));
        Raylib.ClearBackground(clear);
        if (camera?.BackgroundMaterial != null)
        {
            // One quad, drawn before the scene with depth writes off, so everything lands on top of it.
            (Hearth.Color top, Hearth.Color bottom) = camera.BackgroundGradient;
            Raylib.DrawRectangleGradientV(0, 0, width, height, ToRaylib(top), ToRaylib(bottom));
            _frame.Recording?.Background(clear, (ToRaylib(top), ToRaylib(bottom)));
            _frame.DrawCalls++;
        }
        else
        {
            _frame.Recording?.Background(clear, null);
        }

        _frame.Camera = camera;
        _frame.Width = width;
        _frame.Height = height;
        // Without a camera the frame still gets the dark fallback background and the layers' 2D
        // parts.
        if (camera != null)
        {
            Draw3D(world, camera, width, height);
        }

        for (int i = 0; i < _layers.Count; i++)
        {
            _layers[i].Draw2D(_frame);
        }

        DrawCalls = _frame.DrawCalls;
        _frame.Recording = null;
        if (ScreenshotPath != null)
        {
            // Comes after the layers, so they are in the picture, and before EndDrawing, which
            // swaps the buffers and would leave the wrong one to read.
            WriteScreenshot(ScreenshotPath);
            ScreenshotPath = null;
        }

        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _static.Dispose();
        _meshes.Dispose();

        Raylib.UnloadShader(_instancedShader);
        Raylib.UnloadShader(_staticShader);
    }

    public override void Shutdown() => Dispose();

    private void Draw3D(RenderWorld world, Hearth.Camera camera, int width, int height)
    {
        Matrix4x4 view = Projection.GlView(camera.DrawnViewMatrix);
        // A window of zero height would divide by zero, so the aspect falls back to 1.
        Matrix4x4 projection = Projection.Perspective(camera.FieldOfView, height > 0 ? (float)width / height : 1f, camera.NearClip, camera.FarClip);
        _frame.View = view;
        _frame.Projection = projection;

        // BeginMode3D needs a camera but builds its own matrices from it; the two Rlgl calls below
        // put the real ones in their place.
        var dummy = new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(dummy);
        Rlgl.SetMatrixProjection(Projection.ForRaylib(projection));
        Rlgl.SetMatrixModelView(Projection.ForRaylib(view));
        _frame.Recording?.Begin3D(Projection.ForRaylib(projection), Projection.ForRaylib(view), camera.FieldOfView);

        // The world is left-handed; flipping z in the view mirrors the winding, so cull the other side.
        Rlgl.SetCullFace(0);
        // Uniforms belong to one shader program, so both shaders need the same lighting set.
        SetLighting(_instancedShader, camera);
        SetLighting(_staticShader, camera);

        _static.Refresh(world);
        // Entry 7 is "tint" in the name list of Locations.
        int tint = Locations(_staticShader)[7];
        var merged = _static.Meshes;
        for (int i = 0; i < merged.Count; i++)
        {
            // Static shapes keep their own colour in the vertices; a shared material's colour is applied here, so
            // changing it costs no rebuild.
            (Mesh mesh, Hearth.Material? material) = merged[i];
            // White stands in when the group has no shared material or that material has been
            // destroyed.
            Hearth.Color c = material is { Destroyed: false } ? material.Color : Hearth.Color.White;
            Uniform(_staticShader, tint, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
            Raylib.DrawMesh(mesh, _staticMaterial, Matrix4x4.Identity);
            _frame.Recording?.Mesh(mesh, _staticMaterial, Matrix4x4.Identity);
            _frame.DrawCalls++;
        }

        // The last argument is half the window height over the tangent of half the field of view:
        // 1080 pixels at 60 degrees give 540 / 0.577, about 935 pixels per unit.
        CollectInstances(world, camera.DrawnPosition, height / (2f * MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f)));
        for (int k = 0; k < _instanceCounts.Length; k++)
        {
            int count = _instanceCounts[k];
            if (count == 0)
            {
                continue;
            }

            fixed (Matrix4x4* transforms = _instances[k])
            {
                Raylib.DrawMeshInstanced(_meshes.Gpu(k), _instancedMaterial, transforms, count);
            }

            _frame.Recording?.Instanced(_meshes.Gpu(k), _instancedMaterial, _instances[k], count);

            _frame.DrawCalls++;
        }

        for (int i = 0; i < _layers.Count; i++)
        {
            _layers[i].Draw3D(_frame);
        }

        // Layers may have left lines in Raylib's batch; they must go out while the flipped culling
        // and this camera still apply.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    /// <param name="pixelsPerUnit">Pixels per world unit at one unit from the camera.</param>
    private void CollectInstances(RenderWorld world, Vector3 eye, float pixelsPerUnit)
    {
        // A sphere is this many times its size, squared, away from the camera or farther when it is small on screen.
        float smallBeyond = pixelsPerUnit / SmallSpherePixels;
        // Squared so that Small can compare squared lengths without roots. With 935 pixels per
        // unit, 935 / 28 is about 33.4, so a sphere of size 1 counts as small from some 33.4 units
        // away; the squared factor is about 1115.
        smallBeyond *= smallBeyond;
        // Resets the counts but leaves the old matrices, which the new ones overwrite.
        Array.Clear(_instanceCounts);
        // Reserved once outside the loop and reused for each shape, because stack memory is not
        // given back until the method returns.
        Span<(int Mesh, Matrix4x4 World)> parts = stackalloc (int, Matrix4x4)[ShapeParts.MostParts];
        var shapes = world.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            ShapeRenderer shape = shapes[i];
            Hearth.Color c = shape.DrawColor;
            // Static shapes are drawn through the merged meshes, so taking them here would draw
            // them twice. Shapes with zero alpha are dropped.
            if (shape.SceneObject.IsStatic || c.A <= 0f)
            {
                continue;
            }

            int n = ShapeParts.Split(shape, shape.DrawMatrix, _meshes, parts);
            // Splitting can make the library add a mesh for a new ring thickness, so the lists
            // must catch up before a part's mesh number is used as an index.
            if (_instanceCounts.Length < _meshes.Count)
            {
                GrowInstanceLists();
            }

            for (int p = 0; p < n; p++)
            {
                int k = parts[p].Mesh;
                // Tested per part, so a sphere that came from splitting a shape can use the coarse
                // mesh as well.
                if (k == (int)ShapeKind.Sphere && Small(parts[p].World, eye, smallBeyond))
                {
                    k = MeshLibrary.SmallSphere;
                }

                if (_instanceCounts[k] == _instances[k].Length)
                {
                    Array.Resize(ref _instances[k], _instances[k].Length * 2);
                }

                Matrix4x4 m = parts[p].World;
                // The fourth column of a world matrix is always 0, 0, 0, 1, so it has room for the
                // colour. It is filled before the transpose, which moves it into the last row.
                m.M14 = c.R;
                m.M24 = c.G;
                m.M34 = c.B;
                m.M44 = c.A;
                _instances[k][_instanceCounts[k]++] = Matrix4x4.Transpose(m);
            }
        }
    }

    /// <summary>
    /// The first three rows are the sphere's scaled axes, and the longest decides, so a stretched
    /// sphere keeps the fine mesh as long as its largest extent needs it. With a factor of 1115,
    /// size 2 gives 4 * 1115 = 4460, a distance of about 66.8.
    /// </summary>
    private static bool Small(in Matrix4x4 m, Vector3 eye, float smallBeyond)
    {
        float size = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
        return Vector3.DistanceSquared(m.Translation, eye) > size * smallBeyond;
    }

    /// <summary>One instance list per mesh; a new ring thickness adds a mesh.</summary>
    private void GrowInstanceLists()
    {
        int old = _instances.Length;
        // Resizing keeps the existing lists and counts, so this may run in the middle of
        // collecting; the loop fills just the new slots.
        Array.Resize(ref _instances, _meshes.Count);
        Array.Resize(ref _instanceCounts, _meshes.Count);
        for (int k = old; k < _instances.Length; k++)
        {
            // Rings and the meshes after the basic kinds start with 16 places, the others with
            // 256. CollectInstances doubles a list when it is full.
            _instances[k] = new Matrix4x4[k == (int)ShapeKind.Torus || k >= MeshLibrary.KindCount ? 16 : 256];
        }
    }

    /// <summary>
    /// The location indices follow the name list in Locations, so reordering one means reordering
    /// the other.
    /// </summary>
    private void SetLighting(Shader shader, Hearth.Camera camera)
    {
        int[] locations = Locations(shader);
        SetVector(shader, locations[0], LightDirection);
        SetVector(shader, locations[1], new Vector3(0.64f, 0.61f, 0.55f));
        SetVector(shader, locations[2], new Vector3(0.46f, 0.49f, 0.56f));
        SetVector(shader, locations[3], new Vector3(0.27f, 0.24f, 0.23f));
        // Far things fade toward the middle of the background, where the track meets it.
        (Hearth.Color top, Hearth.Color bottom) = camera.BackgroundGradient;
        Hearth.Color bg = Hearth.Color.Lerp(top, bottom, 0.5f);
        SetVector(shader, locations[4], new Vector3(bg.R, bg.G, bg.B));
        SetVector(shader, locations[5], camera.DrawnPosition);
        // Haze distance is nine tenths of the far clip distance: a far clip of 100 gives 90. Only
        // X is sent, since the type is Float.
        Uniform(shader, locations[6], new Vector4(camera.FarClip * 0.9f, 0f, 0f, 0f), ShaderUniformDataType.Float);
    }

    /// <summary>
    /// Looks the names up on first use and caches them per shader. A shader other than the
    /// instanced one is taken for the static one, so a third shader would need a cache of its own.
    /// </summary>
    private int[] Locations(Shader shader)
    {
        if (shader.Id == _instancedShader.Id)
        {
            return _instancedLocations ??= Lookup(shader);
        }

        return _staticLocations ??= Lookup(shader);

        static int[] Lookup(Shader s)
        {
            string[] names = ["lightDirection", "lightColor", "skyColor", "groundColor", "hazeColor", "cameraPosition", "hazeDistance", "tint"];
            // A name the shader does not use comes back as -1, and OpenGL ignores a value set
            // there, so both shaders can share one list.
            return Array.ConvertAll(names, n => Raylib.GetShaderLocation(s, n));
        }
    }

    private void SetVector(Shader shader, int location, Vector3 value) =>
        Uniform(shader, location, new Vector4(value, 0f), ShaderUniformDataType.Vec3);

    /// <summary>
    /// The one place where this class sets uniforms, so the recording gets the full four floats
    /// along with the type that BareFrame needs to narrow them again.
    /// </summary>
    private void Uniform(Shader shader, int location, Vector4 value, ShaderUniformDataType type)
    {
        switch (type)
        {
            case ShaderUniformDataType.Float:
                Raylib.SetShaderValue(shader, location, value.X, type);
                break;
            case ShaderUniformDataType.Vec3:
                Raylib.SetShaderValue(shader, location, new Vector3(value.X, value.Y, value.Z), type);
                break;
            default:
                Raylib.SetShaderValue(shader, location, value, type);
                break;
        }

        _frame.Recording?.Uniform(shader, location, value, type);
    }

    private void WriteScreenshot(string path)
    {
        ScreenshotAttempted = true;
        // Shapes and text still waiting in the batch would be missing from the picture without
        // this flush.
        Rlgl.DrawRenderBatchActive();
        if (ScreenshotProblem(path) is { } problem)
        {
            Log.Error($"Could not write the screenshot {path}: {problem}.");
            return;
        }

        Image image = Raylib.LoadImageFromScreen();
        ScreenshotWritten = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ScreenshotWritten)
        {
            Log.Info($"Screenshot written to {path}");
        }
        else
        {
            Log.Error($"Could not write the screenshot {path}: the picture could not be encoded as PNG.");
        }
    }

    /// <summary>Makes the folder and tries the file, so a bad path gets our one clear line rather than the library's.</summary>
    private static string? ScreenshotProblem(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            // A bare root path has no folder name, so null is passed and the resulting
            // ArgumentNullException is caught below as an ArgumentException.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Opening in Create mode proves the path can be written. It leaves an empty file,
            // replacing an existing one, for the export to fill.
            using (new FileStream(full, FileMode.Create, FileAccess.Write))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The caller ends its message with a full stop, so the one from the exception is
            // removed.
            return e.Message.TrimEnd('.');
        }
    }

    /// <summary>
    /// Scales by 255 and cuts off the fraction, so 0.5 becomes 127. Channels above 1 are held at
    /// 255 and negative ones at 0, where a bare cast to byte could wrap around.
    /// </summary>
    internal static Raylib_cs.Color ToRaylib(Hearth.Color c) => new(
        (byte)Math.Clamp((int)(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)(c.A * 255f), 0, 255));
}
