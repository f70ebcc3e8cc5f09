using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Raylib_cs;
using Tamsel;

namespace SnackStack.App;

/// <summary>F4: the walkable area and the latest paths drawn over the scene (a developer view, off in play).</summary>
internal sealed class DebugView : IRenderLayer
{
    private static readonly Raylib_cs.Color MeshEdge = new(40, 200, 120, 200);
    private static readonly Raylib_cs.Color PathColor = new(255, 70, 200, 255);

    public bool Visible { get; set; }

    public int Order => 500;

    public void Draw3D(RenderFrame frame)
    {
        if (Input.GetKeyDown(Key.F4))
        {
            Visible = !Visible;
        }

        DebugLines.Enabled = Visible;
        DebugShapeSystem.Of().Enabled = Visible;
        if (!Visible)
        {
            return;
        }

        foreach (var shape in DebugShapeSystem.Of().Shapes)
        {
            DrawWire(shape.Kind, shape.World, SceneRenderer.ToRaylib(shape.Color));
        }

        NavMesh? mesh = EngineHost.Current?.GetSystem<NavigationWorld>()?.Mesh;
        if (mesh != null)
        {
            DrawMesh(mesh);
        }

        foreach (var extra in DebugLines.Pending)
        {
            Raylib.DrawLine3D(extra.From, extra.To, SceneRenderer.ToRaylib(extra.Color));
        }
    }

    public void Draw2D(RenderFrame frame)
    {
        if (Visible)
        {
            Raylib.DrawText("debug view (F4)", frame.Width - 150, 10, 16, Raylib_cs.Color.White);
        }

        DebugLines.Clear();
    }

    private static void DrawWire(ShapeKind kind, Matrix4x4 world, Raylib_cs.Color color)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(Projection.ForRaylib(world));
        switch (kind)
        {
            case ShapeKind.Sphere:
                Raylib.DrawSphereWires(Vector3.Zero, 0.5f, 8, 10, color);
                break;
            case ShapeKind.Cylinder:
            case ShapeKind.Capsule:
                Raylib.DrawCylinderWires(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, 12, color);
                break;
            case ShapeKind.Plane:
                Raylib.DrawCubeWires(Vector3.Zero, 1f, 0f, 1f, color);
                break;
            default:
                Raylib.DrawCubeWires(Vector3.Zero, 1f, 1f, 1f, color);
                break;
        }

        Rlgl.PopMatrix();
    }

    private static void DrawMesh(NavMesh mesh)
    {
        var lift = new Vector3(0, 0.03f, 0);
        ReadOnlySpan<Vector3> vertices = mesh.Vertices;
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            ReadOnlySpan<int> polygon = mesh.GetPolygonIndices(p);
            for (int i = 0; i < polygon.Length; i++)
            {
                Vector3 a = vertices[polygon[i]] + lift;
                Vector3 b = vertices[polygon[(i + 1) % polygon.Length]] + lift;
                Raylib.DrawLine3D(a, b, MeshEdge);
            }
        }

        NavDebug? debug = mesh.Debug;
        if (debug == null)
        {
            return;
        }

        for (int age = 0; age < debug.RecordedCount; age++)
        {
            ReadOnlySpan<Vector3> path = debug.GetPath(age);
            for (int i = 0; i + 1 < path.Length; i++)
            {
                Raylib.DrawLine3D(path[i] + (lift * 3), path[i + 1] + (lift * 3), PathColor);
            }
        }
    }
}
