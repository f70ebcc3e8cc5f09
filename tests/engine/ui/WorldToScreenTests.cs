/*
 * Checks how a camera maps world points to screen points and how WorldLabel builds on that for its
 * place, size and drawing order. The Camera helper fixes the screen at 960x540, because the
 * expected pixel values depend on it. The label tests call Layout directly after each move,
 * without running frames.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Ui;

public sealed class WorldToScreenTests
{
    /// <summary>
    /// Needs a live EngineFixture, which each caller makes first. The 90 degree default makes the
    /// half height of the view equal to the depth, which keeps the expected numbers simple.
    /// </summary>
    private static Camera Camera(Vector3 position, Vector3 lookAt, float fov = 90f)
    {
        Screen.Width = 960;
        Screen.Height = 540;
        var obj = new SceneObject("Camera");
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    /// <summary>
    /// At depth 10 the half height of 270 pixels spans 10 units, so one unit is 27 pixels. A point
    /// 10 to the right lands at 480 + 270 = 750, and one 5 below the centre at 270 + 135 = 405.
    /// Looking along +X, right is -Z. The last depth is the square root of 10² + 10².
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Setups() => new()
    {
        // camera position, look-at point, world point -> screen x, y, depth (960x540, 90 degrees vertical)
        { Vector3.Zero, new(0, 0, 1), new(0, 0, 10), new(480, 270, 10) },
        { Vector3.Zero, new(0, 0, 1), new(0, 10, 10), new(480, 0, 10) },
        { Vector3.Zero, new(0, 0, 1), new(0, -5, 10), new(480, 405, 10) },
        { Vector3.Zero, new(0, 0, 1), new(10, 0, 10), new(750, 270, 10) },
        { Vector3.Zero, new(1, 0, 0), new(10, 0, 0), new(480, 270, 10) },
        { Vector3.Zero, new(1, 0, 0), new(10, 0, -10), new(750, 270, 10) },
        { new(0, 10, -10), new(0, 0, 0), new(0, 0, 0), new(480, 270, 14.1421f) },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void WorldPointLandsOnItsScreenPoint(Vector3 position, Vector3 lookAt, Vector3 world, Vector3 expected)
    {
        using var e = new EngineFixture();
        Camera camera = Camera(position, lookAt);

        Vector3 screen = camera.WorldToScreenPoint(world);

        Assert.Equal(expected.X, screen.X, 1);
        Assert.Equal(expected.Y, screen.Y, 1);
        Assert.Equal(expected.Z, screen.Z, 2);
    }

    [Fact]
    public void PointBehindTheCameraHasNegativeDepth()
    {
        using var e = new EngineFixture();
        Camera camera = Camera(Vector3.Zero, new Vector3(0, 0, 1));

        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f);
    }

    [Fact]
    public void WorldLabelFollowsItsObjectAndShrinksWithDistance()
    {
        using var e = new EngineFixture();
        // The full name is needed because Camera alone means the helper method inside this class.
        Camera(Vector3.Zero, new Vector3(0, 0, 1)).SceneObject.Tag = Hearth.Camera.MainCameraTag;
        var runner = new SceneObject("Runner");
        runner.Transform.Position = new Vector3(0, -1, 10);
        var label = runner.AddComponent<WorldLabel>();
        // Lifts the anchor from height -1 to 0, onto the camera's axis, which gives the exact
        // screen centre.
        label.Offset = new Vector3(0, 1, 0);
        label.WorldHeight = 1f;
        // Low enough not to hide the shrinking: the sizes below are 27 and 13.5 pixels.
        label.MinPixelSize = 1f;
        label.SetInteger(12);

        UiSystem.Of().Layout();
        Assert.True(label.OnScreen);
        Assert.Equal(new Vector2(480, 270), label.ScreenPosition);
        Assert.Equal(27f, label.PixelSize, 2);

        // Twice the distance gives half the size, as 270 / 20 = 13.5 pixels per unit.
        runner.Transform.Position = new Vector3(0, -1, 20);
        UiSystem.Of().Layout();
        Assert.Equal(13.5f, label.PixelSize, 2);

        runner.Transform.Position = new Vector3(0, -1, -20);
        UiSystem.Of().Layout();
        Assert.False(label.OnScreen);
    }

    [Fact]
    public void NearerLabelsDrawLast()
    {
        using var e = new EngineFixture();
        Camera(Vector3.Zero, new Vector3(0, 0, 1));
        WorldLabel Label(string name, float z)
        {
            var obj = new SceneObject(name);
            obj.Transform.Position = new Vector3(0, 0, z);
            return obj.AddComponent<WorldLabel>();
        }

        // Made in the order 5, 30, 12, which is neither the expected order nor its reverse, so
        // creation order cannot pass for sorting by distance.
        WorldLabel near = Label("Near", 5);
        WorldLabel far = Label("Far", 30);
        WorldLabel middle = Label("Middle", 12);

        UiSystem.Of().Layout();

        Assert.Equal([far, middle, near], UiSystem.Of().Labels);
    }
}
