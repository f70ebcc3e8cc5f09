/*
 * Draws wire outlines of debug shapes, physics shapes, navigation polygons and recorded paths over
 * the finished scene. Draw3D reads the toggle key, passes the state on to the two line sources,
 * and then draws group by group with the depth test off. DrawPhysics turns a physics shape into a
 * pose and leaves boxes and spheres to DrawWire, which outlines unit-sized shapes under a world
 * matrix. Draw2D runs after Draw3D and empties the pending lines, so they last for one frame.
 */
using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Raylib_cs;
using Tamsel;

namespace SnackStack.App;

/// <summary>
/// F4: physics colliders, contacts and joints, the walkable area and the latest paths drawn over the scene (a developer
/// view, off in play; SNACKSTACK_DEBUG_VIEW=1 starts with it on, e.g. for screenshots).
/// </summary>
internal sealed class DebugView : IRenderLayer
{
    private static readonly Raylib_cs.Color MeshEdge = new(40, 200, 120, 200);
    private static readonly Raylib_cs.Color PathColor = new(255, 70, 200, 255);

    /// <summary>
    /// Cleared and refilled in each visible frame, so its storage is reused.
    /// </summary>
    private readonly List<PhysicsShape> _physics = new(1024);

    public bool Visible { get; set; } = Environment.GetEnvironmentVariable("SNACKSTACK_DEBUG_VIEW") == "1";

    public int Order => 500;

    public void Draw3D(RenderFrame frame)
    {
        if (Input.GetKeyDown(Key.F4))
        {
            Visible = !Visible;
        }

        // Passed on after the key check, so a toggle reaches the line sources in the same frame,
        // and switching off reaches them before the early return.
        DebugLines.Enabled = Visible;
        DebugShapeSystem.Of().Enabled = Visible;
        if (!Visible)
        {
            return;
        }

        // Wires lie on the surfaces of the solids they outline; drawn with depth they flicker or vanish.
        Rlgl.DrawRenderBatchActive();
        // The flush above sends out what was queued under the old depth state; otherwise those
        // lines would be drawn without depth as well.
        Rlgl.DisableDepthTest();
        foreach (var shape in DebugShapeSystem.Of().Shapes)
        {
            DrawWire(shape.Kind, shape.World, SceneRenderer.ToRaylib(shape.Color));
        }

        _physics.Clear();
        PhysicsDebug.Collect(_physics);
        foreach (PhysicsShape shape in _physics)
        {
            if (shape.Kind is not (PhysicsShapeKind.Point or PhysicsShapeKind.Line))
            {
                DrawPhysics(shape);
            }
        }

        // Contacts and joints come last, so they sit over the collider wires.
        foreach (PhysicsShape shape in _physics)
        {
            if (shape.Kind is PhysicsShapeKind.Point or PhysicsShapeKind.Line)
            {
                DrawPhysics(shape);
            }
        }

        // The engine, its navigation system or the mesh may be absent; the polygons and paths are
        // then skipped and the rest is still drawn.
        NavMesh? mesh = EngineHost.Current?.GetSystem<NavigationWorld>()?.Mesh;
        if (mesh != null)
        {
            DrawMesh(mesh);
        }

        foreach (var extra in DebugLines.Pending)
        {
            Raylib.DrawLine3D(extra.From, extra.To, SceneRenderer.ToRaylib(extra.Color));
        }

        // The queued lines must be drawn before the depth test returns, or they would be tested
        // against the surfaces they lie on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    public void Draw2D(RenderFrame frame)
    {
        if (Visible)
        {
            Raylib.DrawText("debug view (F4)", frame.Width - 150, 10, 16, Raylib_cs.Color.White);
        }

        // Runs while hidden too, so lines queued by then do not pile up until the view is opened.
        DebugLines.Clear();
    }

    /// <summary>
    /// Outlines a shape in its unit form, between -0.5 and 0.5 on each axis, and lets the world
    /// matrix scale, turn and place it. The matrix is pushed and popped, so later lines are not
    /// affected.
    /// </summary>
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
            // A plane is a cube outline of zero height.
            case ShapeKind.Plane:
                Raylib.DrawCubeWires(Vector3.Zero, 1f, 0f, 1f, color);
                break;
            case ShapeKind.Cone:
                Raylib.DrawCylinderWires(new Vector3(0, -0.5f, 0), 0f, 0.5f, 1f, 12, color);
                break;
            case ShapeKind.Dome:
                // Two stacked rings of a frustum and a cap point read as a dome outline.
                Raylib.DrawCylinderWires(new Vector3(0, -0.5f, 0), 0.42f, 0.5f, 0.45f, 12, color);
                // The lower ring runs from y -0.5 to -0.05 and narrows from radius 0.5 to 0.42;
                // this one continues from there to a point at 0.5.
                Raylib.DrawCylinderWires(new Vector3(0, -0.05f, 0), 0f, 0.42f, 0.55f, 12, color);
                break;
            case ShapeKind.Torus:
                // Two concentric cylinders stand for the outer and inner rim. The inner radius is
                // fixed at 0.3, so the outline does not follow a ring's thickness.
                Raylib.DrawCylinderWires(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, 16, color);
                Raylib.DrawCylinderWires(new Vector3(0, -0.5f, 0), 0.3f, 0.3f, 1f, 16, color);
                break;
            case ShapeKind.Wedge:
                DrawWedgeWire(color);
                break;
            default:
                Raylib.DrawCubeWires(Vector3.Zero, 1f, 1f, 1f, color);
                break;
        }

        Rlgl.PopMatrix();
    }

    /// <summary>
    /// The slope climbs from the low edge at z -0.5 to the top edge at z 0.5. Six corners give nine
    /// edges: three across and three on either side.
    /// </summary>
    private static void DrawWedgeWire(Raylib_cs.Color color)
    {
        Vector3 lowL = new(-0.5f, -0.5f, -0.5f), lowR = new(0.5f, -0.5f, -0.5f);
        Vector3 baseL = new(-0.5f, -0.5f, 0.5f), baseR = new(0.5f, -0.5f, 0.5f);
        Vector3 topL = new(-0.5f, 0.5f, 0.5f), topR = new(0.5f, 0.5f, 0.5f);
        Raylib.DrawLine3D(lowL, lowR, color);
        Raylib.DrawLine3D(baseL, baseR, color);
        Raylib.DrawLine3D(topL, topR, color);
        Raylib.DrawLine3D(lowL, baseL, color);
        Raylib.DrawLine3D(lowR, baseR, color);
        Raylib.DrawLine3D(baseL, topL, color);
        Raylib.DrawLine3D(baseR, topR, color);
        Raylib.DrawLine3D(lowL, topL, color);
        Raylib.DrawLine3D(lowR, topR, color);
    }

    private static void DrawPhysics(in PhysicsShape shape)
    {
        Raylib_cs.Color color = SceneRenderer.ToRaylib(shape.Color);
        // With row vectors the left factor acts first, so the shape turns about its own centre and
        // is then moved. The scales below stand further left and so act along the shape's own
        // axes.
        Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(shape.Rotation) * Matrix4x4.CreateTranslation(shape.Position);
        switch (shape.Kind)
        {
            case PhysicsShapeKind.Box:
                DrawWire(ShapeKind.Box, Matrix4x4.CreateScale(shape.Size) * pose, color);
                break;
            case PhysicsShapeKind.Sphere:
                // Size.X is the radius while the unit sphere's is 0.5, hence the doubling: radius
                // 2 gives scale 4, and 4 times 0.5 is 2 again.
                DrawWire(ShapeKind.Sphere, Matrix4x4.CreateScale(shape.Size.X * 2f) * pose, color);
                break;
            case PhysicsShapeKind.Capsule:
                float radius = shape.Size.X;
                // Size.Y is the full height including the caps. Radius 0.5 and height 2 give half
                // 0.5, so the cylinder spans -0.5 to 0.5 and the caps reach -1 and 1. A height
                // below two radii gives 0, which leaves a sphere.
                float half = MathF.Max(0f, (shape.Size.Y * 0.5f) - radius);
                Rlgl.DrawRenderBatchActive();
                Rlgl.PushMatrix();
                // The pose carries no scale and the sizes go into the draw calls, since stretching
                // a unit capsule would distort its round caps.
                Rlgl.MultMatrixf(Projection.ForRaylib(pose));
                Raylib.DrawCylinderWires(new Vector3(0, -half, 0), radius, radius, half * 2f, 10, color);
                Raylib.DrawSphereWires(new Vector3(0, half, 0), radius, 6, 8, color);
                Raylib.DrawSphereWires(new Vector3(0, -half, 0), radius, 6, 8, color);
                Rlgl.PopMatrix();
                break;
            case PhysicsShapeKind.Point:
                // A point is a small cube at the position, unrotated, with a line from it to End.
                Raylib.DrawCube(shape.Position, shape.Size.X, shape.Size.X, shape.Size.X, color);
                Raylib.DrawLine3D(shape.Position, shape.End, color);
                break;
            default:
                Raylib.DrawLine3D(shape.Position, shape.End, color);
                break;
        }
    }

    private static void DrawMesh(NavMesh mesh)
    {
        // Raises polygon edges 0.03 above the walkable surface; paths use three times that, 0.09,
        // so the two stay apart.
        var lift = new Vector3(0, 0.03f, 0);
        ReadOnlySpan<Vector3> vertices = mesh.Vertices;
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            ReadOnlySpan<int> polygon = mesh.GetPolygonIndices(p);
            for (int i = 0; i < polygon.Length; i++)
            {
                Vector3 a = vertices[polygon[i]] + lift;
                // The remainder closes the outline: with four corners the last edge runs from
                // corner 3 back to corner 0.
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
            // Stops one short of the end because a segment needs two points, so an empty or
            // single-point path draws nothing.
            for (int i = 0; i + 1 < path.Length; i++)
            {
                Raylib.DrawLine3D(path[i] + (lift * 3), path[i + 1] + (lift * 3), PathColor);
            }
        }
    }
}
