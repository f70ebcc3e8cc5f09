/*
 * Turns live particles into instance matrices and draws them with at most two instanced calls, one
 * for balls and one for flakes. Draw3D walks the emitters, packs size, spin, position and colour
 * of a particle into one matrix, and Put appends it to the list of its shape. Draw then submits
 * the filled part of a list, records it when asked and counts the call. The layer owns its meshes
 * and shader and frees them in Dispose.
 */
using System.Numerics;
using Hearth;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace SnackStack.App;

/// <summary>Draws every live particle as an instanced ball or confetti flake, unlit so bursts read as bright.</summary>
internal sealed unsafe class ParticleLayer : IRenderLayer, IDisposable
{
    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragWorld;
        out vec4 finalColor;
        void main()
        {
            // A hint of shape from the normal; otherwise flat and bright.
            float shade = 0.8 + 0.2 * abs(normalize(fragNormal).y);
            finalColor = vec4(fragColor.rgb * shade, fragColor.a);
        }
        """;

    private readonly Mesh _sphere;
    private readonly Mesh _flake;
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    /// <summary>
    /// Both lists are kept between frames and only grow. Entries past the current count are left
    /// over from earlier frames and must not be drawn.
    /// </summary>
    private Matrix4x4[] _spheres = new Matrix4x4[256];
    private Matrix4x4[] _flakes = new Matrix4x4[256];

    public ParticleLayer()
    {
        _sphere = GpuMesh.Upload(UnitMeshes.Sphere(8, 5));
        _flake = GpuMesh.Upload(UnitMeshes.Box());
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.InstancedVertex, Fragment);
        // DrawMeshInstanced feeds the per-instance matrix to the location in this slot, so it has
        // to hold the vertex attribute rather than a uniform.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public int Order => 100;

    public void Draw3D(RenderFrame frame)
    {
        ParticleWorld? world = EngineHost.Current?.GetSystem<ParticleWorld>();
        if (world == null || world.AliveCount == 0)
        {
            return;
        }

        int spheres = 0;
        int flakes = 0;
        var emitters = world.Emitters;
        for (int e = 0; e < emitters.Count; e++)
        {
            ParticleEmitter emitter = emitters[e];
            bool flake = emitter.Shape == ParticleShape.Flake;
            ReadOnlySpan<Particle> particles = emitter.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly Particle p = ref particles[i];
                emitter.Appearance(p, out float size, out Hearth.Color c);
                // Skips particles too small or too faint to see, which saves their instances.
                if (size <= 0.001f || c.A <= 0.01f)
                {
                    continue;
                }

                // A flake is a flattened box: size 0.5 gives 0.5 by 0.04 by 0.3.
                Vector3 scale = flake ? new Vector3(size, size * 0.08f, size * 0.6f) : new Vector3(size);
                Matrix4x4 m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromAxisAngle(p.SpinAxis, p.Angle * MathX.Deg2Rad);
                // Written after scaling and rotating, so neither of them shifts the position.
                m.Translation = p.Position;
                // The instanced shader reads the colour from the matrix's last column.
                m.M14 = c.R;
                m.M24 = c.G;
                m.M34 = c.B;
                m.M44 = c.A;
                if (flake)
                {
                    // Transposed last, so the colour moves along with the rest into the layout
                    // Raylib takes.
                    Put(ref _flakes, ref flakes, Matrix4x4.Transpose(m));
                }
                else
                {
                    Put(ref _spheres, ref spheres, Matrix4x4.Transpose(m));
                }
            }
        }

        Draw(_sphere, _spheres, spheres, frame);
        Draw(_flake, _flakes, flakes, frame);
    }

    public void Draw2D(RenderFrame frame)
    {
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_flake);
        Raylib.UnloadShader(_shader);
    }

    /// <summary>
    /// The list is passed by reference because growing replaces the array: a full list of 256
    /// becomes one of 512, and the field must point to the new one.
    /// </summary>
    private static void Put(ref Matrix4x4[] list, ref int count, Matrix4x4 m)
    {
        if (count == list.Length)
        {
            Array.Resize(ref list, list.Length * 2);
        }

        list[count++] = m;
    }

    /// <summary>
    /// An empty list costs no draw call. The recording gets the same list and count as Raylib, so a
    /// replay matches what was drawn.
    /// </summary>
    private void Draw(Mesh mesh, Matrix4x4[] list, int count, RenderFrame frame)
    {
        if (count == 0)
        {
            return;
        }

        fixed (Matrix4x4* transforms = list)
        {
            Raylib.DrawMeshInstanced(mesh, _material, transforms, count);
        }

        frame.Recording?.Instanced(mesh, _material, list, count);
        frame.DrawCalls++;
    }
}
