/*
 * Checks the transform helpers that find the root, gather components down a tree, and set or shift
 * world coordinates. Each test builds a small tree inside a FrameworkFixture and reads the result
 * back from it. The coordinate theory selects the helper by name and lists the full expected
 * position, so a change to a wrong axis shows too.
 */
using System.Numerics;
using Hearth;
using Tamsel;

namespace Tests.Framework.Utilities;

public sealed class TransformExtensionsTests
{
    [Fact]
    public void RootIsTheTopmostAncestorOrTheTransformItself()
    {
        using var f = new FrameworkFixture();
        var top = new SceneObject("Top");
        var leaf = top.CreateChild("Mid").CreateChild("Leaf");

        Assert.Same(top.Transform, leaf.Transform.GetRoot());
        // A transform without a parent is its own root, so the result is not null here.
        Assert.Same(top.Transform, top.Transform.GetRoot());
    }

    /// <summary>
    /// Descendants come before their parent, so A1 precedes A. The starting object is the
    /// exception: when included, P goes first, not last.
    /// </summary>
    [Theory]
    [InlineData(true, "P A1 A B")]
    [InlineData(false, "A1 A B")]
    public void RecursiveSearchListsChildrenBeforeTheirParentsAndIncludesInactive(bool includingParent, string expected)
    {
        using var f = new FrameworkFixture();
        // P ── A ── A1
        //  └── B (inactive)
        var p = new SceneObject("P");
        var a = p.CreateChild("A");
        a.CreateChild("A1");
        var b = p.CreateChild("B");
        b.SetActive(false);
        foreach (var o in new[] { p, a, a.Transform.GetChild(0).SceneObject, b })
        {
            o.AddComponent<ShapeRenderer>();
        }

        List<ShapeRenderer> found = p.GetComponentsInChildrenRecursively<ShapeRenderer>(includingParent);

        Assert.Equal(expected.Split(' '), found.Select(s => s.Name));
        Assert.Equal(["A", "B"], p.Transform.GetChildren().Select(t => t.SceneObject.Name));
    }

    /// <summary>
    /// The child starts at world (1, 2, 3), so MoveY by -2 gives (1, 0, 3) and SetXY with 7 gives
    /// (7, 7, 3).
    /// </summary>
    [Theory]
    [InlineData("SetX", 9f, 9f, 2f, 3f)]
    [InlineData("SetY", 9f, 1f, 9f, 3f)]
    [InlineData("SetZ", 9f, 1f, 2f, 9f)]
    [InlineData("MoveX", 0.5f, 1.5f, 2f, 3f)]
    [InlineData("MoveY", -2f, 1f, 0f, 3f)]
    [InlineData("MoveZ", 1f, 1f, 2f, 4f)]
    [InlineData("SetXY", 7f, 7f, 7f, 3f)]
    [InlineData("MoveXY", 1f, 2f, 3f, 3f)]
    public void CoordinateHelpersChangeOnlyTheirWorldCoordinates(string helper, float value, float x, float y, float z)
    {
        using var f = new FrameworkFixture();
        // A turned, scaled parent shows the helpers work on world, not local, coordinates.
        var parent = new SceneObject("Parent");
        parent.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        var t = parent.CreateChild("Child").Transform;
        // Set after the parent's turn and scale, which would otherwise carry the child away from
        // these coordinates. A MoveX of 0.5 on the local position would shift it by 1 along world
        // Z.
        t.Position = new Vector3(1f, 2f, 3f);

        switch (helper)
        {
            case "SetX": t.SetX(value); break;
            case "SetY": t.SetY(value); break;
            case "SetZ": t.SetZ(value); break;
            case "MoveX": t.MoveX(value); break;
            case "MoveY": t.MoveY(value); break;
            case "MoveZ": t.MoveZ(value); break;
            case "SetXY": t.SetXY(new Vector2(value)); break;
            default: t.MoveXY(new Vector2(value)); break;
        }

        Assert.Equal(x, t.Position.X, 4);
        Assert.Equal(y, t.Position.Y, 4);
        Assert.Equal(z, t.Position.Z, 4);
    }
}
