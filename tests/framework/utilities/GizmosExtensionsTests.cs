/*
 * Checks the debug drawing helpers by reading back what DebugShapeSystem holds: its current colour
 * and matrix, and the list of recorded shapes. Each test builds a FrameworkFixture first; those
 * that expect shapes then enable the system before drawing. The helpers work through that shared
 * colour and matrix, so the first theory checks that both are restored. The other tests compare
 * box matrices and follow the list from frame to frame.
 */
using System.Numerics;
using Hearth;
using Tamsel;

namespace Tests.Framework.Utilities;

public sealed class GizmosExtensionsTests
{
    /// <summary>
    /// Neither the red used for drawing nor an identity matrix, so a helper that leaves red behind
    /// or resets the matrix is caught.
    /// </summary>
    private static readonly Color Before = new(0.1f, 0.2f, 0.3f, 0.4f);
    private static readonly Matrix4x4 BeforeMatrix = Matrix4x4.CreateTranslation(5f, 0f, 0f);

    /// <summary>
    /// Each name picks a branch of the switch in the theory; "action" has no label of its own and
    /// lands in default.
    /// </summary>
    public static TheoryData<string> Overloads => new()
    {
        "sphere", "cube", "cube rotated", "transform", "transform offset", "transform offset multiplier", "transform multiplier", "action",
    };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void EveryOverloadLeavesColourAndMatrixAsFound(string overload)
    {
        using var f = new FrameworkFixture();
        var shapes = DebugShapeSystem.Of();
        shapes.Enabled = true;
        shapes.Color = Before;
        shapes.Matrix = BeforeMatrix;
        var t = new SceneObject("Box").Transform;
        Color colourInside = default;

        switch (overload)
        {
            case "sphere": GizmosExtensions.DrawSphere(Vector3.One, 2f, Color.Red); break;
            case "cube": GizmosExtensions.DrawCube(Vector3.One, Vector3.One, Color.Red); break;
            case "cube rotated": GizmosExtensions.DrawCube(Vector3.One, Vector3.One, Color.Red, MathX.Euler(0, 45, 0)); break;
            case "transform": GizmosExtensions.DrawCube(t, Color.Red); break;
            case "transform offset": GizmosExtensions.DrawCube(t, Color.Red, Vector3.One); break;
            case "transform offset multiplier": GizmosExtensions.DrawCube(t, Color.Red, Vector3.One, Vector3.One); break;
            case "transform multiplier": GizmosExtensions.DrawCube(t, Vector3.One, Color.Red); break;
            // The callback reads the colour while it runs, the only moment at which the requested
            // red can be seen.
            default: GizmosExtensions.ActionInRequiredColor(Color.Red, () => colourInside = shapes.Color); break;
        }

        Assert.Equal(Before, shapes.Color);
        Assert.Equal(BeforeMatrix, shapes.Matrix);
        if (overload == "action")
        {
            Assert.Equal(Color.Red, colourInside);
        }
        else
        {
            Assert.Equal(Color.Red, Assert.Single(shapes.Shapes).Color);
        }
    }

    [Fact]
    public void ZeroOffsetDrawsTheSameBoxAsThePlainTransformForm()
    {
        using var f = new FrameworkFixture();
        var shapes = DebugShapeSystem.Of();
        shapes.Enabled = true;
        var t = new SceneObject("Box").Transform;
        // Turned on three axes and scaled unevenly, so a form that combined the steps in another
        // order would give a different box.
        t.SetPositionAndRotation(new Vector3(1, 2, 3), MathX.Euler(10, 20, 30));
        t.LocalScale = new Vector3(1, 2, 3);

        GizmosExtensions.DrawCube(t, Color.Red);
        GizmosExtensions.DrawCube(t, Color.Red, Vector3.Zero);

        Assert.Equal(shapes.Shapes[0], shapes.Shapes[1]);
    }

    [Fact]
    public void MultiplierScalesTheBoxInTheTransformsTurnedFrame()
    {
        using var f = new FrameworkFixture();
        var shapes = DebugShapeSystem.Of();
        shapes.Enabled = true;
        var t = new SceneObject("Box").Transform;
        t.SetPositionAndRotation(new Vector3(0, 1, 0), MathX.Euler(0, 90, 0));
        t.LocalScale = new Vector3(2, 1, 1);

        // Size is local scale times multiplier, axis by axis: (2 * 0.5, 1 * 3, 1 * 1) = (1, 3, 1).
        // Applied along world axes, the 90 degree turn would swap the X and Z factors and give (2,
        // 3, 0.5).
        GizmosExtensions.DrawCube(t, new Vector3(0.5f, 3f, 1f), Color.Red);

        Matrix4x4 world = Assert.Single(shapes.Shapes).World;
        Assert.True(Matrix4x4.Decompose(world, out Vector3 size, out Quaternion rotation, out Vector3 centre));
        Assert.Equal(1f, size.X, 4);
        Assert.Equal(3f, size.Y, 4);
        Assert.Equal(1f, size.Z, 4);
        // Compared as an angle, because a quaternion and its negation describe the same turn.
        Assert.Equal(0f, MathX.Angle(rotation, t.Rotation), 2);
        Assert.Equal(new Vector3(0, 1, 0), centre);
    }

    [Fact]
    public void NothingIsRecordedOutsideTheDebugView()
    {
        using var f = new FrameworkFixture();

        GizmosExtensions.DrawSphere(Vector3.Zero, 1f, Color.Red);
        f.Frames(1);

        Assert.Empty(DebugShapeSystem.Of().Shapes);
    }

    [Fact]
    public void EachFrameOfTheDebugViewStartsAFreshList()
    {
        using var f = new FrameworkFixture();
        var hub = new SceneObject("MonoHelpers").AddComponent<MonoHelpers>();
        DebugShapeSystem.Of().Enabled = true;
        hub.OnDrawGizmosEvent += () => GizmosExtensions.DrawSphere(new Vector3(0, 0, 4), 0.5f, Color.Green);

        // Three frames draw one sphere each through the hub's event; a list that was not restarted
        // would hold three.
        f.Frames(3);

        DebugShape shape = Assert.Single(DebugShapeSystem.Of().Shapes);
        Assert.Equal(ShapeKind.Sphere, shape.Kind);
        Assert.Equal(Matrix4x4.CreateTranslation(0, 0, 4), shape.World);
    }
}
