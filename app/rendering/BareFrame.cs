/*
 * Keeps the scene calls of one frame as a list and replays them later as a complete Raylib frame.
 * SceneRenderer and ParticleLayer hand over the background, the camera matrices and then uniforms,
 * meshes and instanced draws as they issue them; Draw runs through the result. Uniforms and draws
 * share one list because a uniform affects the draws that follow it, so the order of adding is the
 * order of replay. Meshes, materials and shaders are kept as handles and must stay loaded while
 * the frame is still replayed.
 */
using System.Numerics;
using Raylib_cs;

namespace SnackStack.App;

/// <summary>
/// One drawn frame of the scene kept as plain Raylib calls (the same meshes, materials, shaders, uniforms and
/// instance lists, in the same order) and replayed without the engine: what drawing the scene costs on its own,
/// the yardstick the render benchmark holds the game's frame rate against. The interface's 2D pass is not kept.
/// </summary>
internal sealed unsafe class BareFrame
{
    private readonly List<Op> _ops = [];
    private Raylib_cs.Color _clear;
    private (Raylib_cs.Color Top, Raylib_cs.Color Bottom)? _gradient;
    private Matrix4x4 _projection;
    private Matrix4x4 _view;
    private float _fieldOfView;
    private bool _has3D;

    /// <summary>
    /// Counted while recording, not while replaying, so repeated Draw calls leave it unchanged. A
    /// gradient counts as one draw, a uniform as none.
    /// </summary>
    public int DrawCalls { get; private set; }

    public void Background(Raylib_cs.Color clear, (Raylib_cs.Color Top, Raylib_cs.Color Bottom)? gradient)
    {
        _clear = clear;
        _gradient = gradient;
        if (gradient != null)
        {
            DrawCalls++;
        }
    }

    /// <summary>
    /// Both matrices must arrive already transposed for Raylib, because Draw hands them on
    /// untouched. Without this call Draw skips the whole list and shows just the background.
    /// </summary>
    public void Begin3D(Matrix4x4 projection, Matrix4x4 view, float fieldOfView)
    {
        _has3D = true;
        _projection = projection;
        _view = view;
        _fieldOfView = fieldOfView;
    }

    public void Uniform(Shader shader, int location, Vector4 value, ShaderUniformDataType type) =>
        _ops.Add(new Op { Kind = OpKind.Uniform, Shader = shader, Location = location, Value = value, Type = type });

    public void Mesh(Mesh mesh, Raylib_cs.Material material, Matrix4x4 transform)
    {
        _ops.Add(new Op { Kind = OpKind.Mesh, Mesh = mesh, Material = material, Transforms = [transform], Count = 1 });
        DrawCalls++;
    }

    /// <summary>
    /// The range on an array copies its first count entries, so the caller can refill its own list
    /// next frame without changing the recording.
    /// </summary>
    public void Instanced(Mesh mesh, Raylib_cs.Material material, Matrix4x4[] transforms, int count)
    {
        _ops.Add(new Op { Kind = OpKind.Instanced, Mesh = mesh, Material = material, Transforms = transforms[..count], Count = count });
        DrawCalls++;
    }

    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_clear);
        // The parenthesised pattern takes the pair apart and fails on null, so a frame without a
        // gradient keeps the plain clear colour.
        if (_gradient is var (top, bottom))
        {
            Raylib.DrawRectangleGradientV(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), top, bottom);
        }

        if (_has3D)
        {
            var dummy = new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, _fieldOfView, CameraProjection.Perspective);
            Raylib.BeginMode3D(dummy);
            // BeginMode3D has just loaded matrices made from the dummy camera; these two calls
            // replace them with the recorded ones.
            Rlgl.SetMatrixProjection(_projection);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.SetCullFace(0);
            foreach (Op op in _ops)
            {
                Replay(op);
            }

            // Raylib batches simple shapes, so what is queued must go out before the culling side
            // changes back.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
        }

        Raylib.EndDrawing();
    }

    private static void Replay(in Op op)
    {
        // Values are stored as four floats whatever their type, and narrowed here to the one,
        // three or four that the uniform takes.
        switch (op.Kind)
        {
            case OpKind.Uniform when op.Type == ShaderUniformDataType.Float:
                Raylib.SetShaderValue(op.Shader, op.Location, op.Value.X, op.Type);
                break;
            case OpKind.Uniform when op.Type == ShaderUniformDataType.Vec3:
                Raylib.SetShaderValue(op.Shader, op.Location, new Vector3(op.Value.X, op.Value.Y, op.Value.Z), op.Type);
                break;
            case OpKind.Uniform:
                Raylib.SetShaderValue(op.Shader, op.Location, op.Value, op.Type);
                break;
            case OpKind.Mesh:
                Raylib.DrawMesh(op.Mesh, op.Material, op.Transforms[0]);
                break;
            default:
                fixed (Matrix4x4* transforms = op.Transforms)
                {
                    Raylib.DrawMeshInstanced(op.Mesh, op.Material, transforms, op.Count);
                }

                break;
        }
    }

    private enum OpKind
    {
        Uniform,
        Mesh,
        Instanced,
    }

    private struct Op
    {
        public OpKind Kind;
        public Shader Shader;
        public int Location;
        public Vector4 Value;
        public ShaderUniformDataType Type;
        public Mesh Mesh;
        public Raylib_cs.Material Material;
        public Matrix4x4[] Transforms;
        public int Count;
    }
}
