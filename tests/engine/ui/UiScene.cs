/*
 * Builds interface scenes step by step: Node makes a placed object under a parent, Image adds a
 * UiImage to such a node, and Button adds a UiButton to the image's object. Canvas and Pointer
 * also change process-wide state, the screen size and the input source, so the tests call them
 * after making their EngineFixture.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Ui;

/// <summary>Small builders for interface tests: a 960x540 canvas (scale 1) and elements placed by their top-left corner.</summary>
internal static class UiScene
{
    public static UiCanvas Canvas(int width = 960, int height = 540)
    {
        // The screen size is set before the canvas exists, so the canvas never meets an older
        // size.
        Screen.Width = width;
        Screen.Height = height;
        return new SceneObject("Canvas").AddComponent<UiCanvas>();
    }

    public static SceneObject Node(string name, Transform parent, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return obj;
    }

    public static UiImage Image(string name, Transform parent, float x, float y, float w, float h) =>
        Node(name, parent, x, y, w, h).AddComponent<UiImage>();

    public static UiButton Button(string name, Transform parent, float x, float y, float w, float h)
    {
        UiImage image = Image(name, parent, x, y, w, h);
        return image.SceneObject.AddComponent<UiButton>();
    }

    public static PageGroup Group(string name, Transform parent, float alpha = 1f, bool interactable = true, bool blocks = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        obj.AddComponent<RectTransform>().Stretch();
        var group = obj.AddComponent<PageGroup>();
        group.Alpha = alpha;
        group.Interactable = interactable;
        group.BlocksInput = blocks;
        return group;
    }

    /// <summary>Presses at a point, holds a frame, moves to another point, releases there.</summary>
    public static void Tap(EngineFixture e, ScriptedInput input, Vector2 down, Vector2? up = null)
    {
        // Each step gets its own frame, so press, move and release reach the interface as separate
        // states. Without an end point the pointer stays where it went down.
        input.Press(down);
        e.Frames(1);
        input.MoveTo(up ?? down);
        e.Frames(1);
        input.Release();
        e.Frames(1);
    }

    public static ScriptedInput Pointer()
    {
        var input = new ScriptedInput();
        // The source is static, so a second call replaces the first. Callers drive the pointer
        // through the returned object.
        Hearth.Input.Source = input;
        return input;
    }
}
