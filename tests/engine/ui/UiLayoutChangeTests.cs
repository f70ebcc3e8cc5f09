/*
 * Runs the same change in two engines and compares the resulting layouts as text. The first engine
 * has already laid the scene out when the change comes, while the second lays it out only
 * afterwards and so gives the expected answer. Build makes the same scene for both, Change applies
 * one named change and Describe turns the graphics into text. A separate test checks that pointer
 * hover also follows a button that moves under a resting pointer.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Hearth;

namespace Tests.Engine.Ui;

/// <summary>
/// The interface keeps its last layout while nothing it is made from changes; every change that moves no
/// transform (a fade, a switch, a new parent, a canvas setting) must still show on the next layout.
/// </summary>
public sealed class UiLayoutChangeTests
{
    /// <summary>
    /// The string picks a case in Change. A name without a case there leaves the scene as built,
    /// which is what "nothing" relies on, so a new row needs its own case.
    /// </summary>
    [Theory]
    [InlineData("page faded")]
    [InlineData("page not interactable")]
    [InlineData("page stops blocking")]
    [InlineData("panel hidden")]
    [InlineData("hidden panel shown")]
    [InlineData("image switched off")]
    [InlineData("icon moved to another panel")]
    [InlineData("icon destroyed")]
    [InlineData("image added")]
    [InlineData("canvas resolution")]
    [InlineData("canvas order")]
    [InlineData("icon resized")]
    [InlineData("icon popped")]
    [InlineData("nothing")]
    public void ChangeShowsOnTheNextLayoutAsOnAFreshOne(string change)
    {
        string kept;
        using (var e = new EngineFixture())
        {
            Parts parts = Build();
            UiSystem.Of().Layout();
            // Nothing changes between these two layouts, so the change below meets an interface
            // that has already had the chance to keep its last result.
            UiSystem.Of().Layout();
            Change(e, parts, change);
            UiSystem.Of().Layout();
            // Taken as text while this engine is alive, because the second half builds its own
            // engine and scene.
            kept = Describe();
        }

        using (var e = new EngineFixture())
        {
            Parts parts = Build();
            // No layout has run yet, so nothing old can be kept here. A change that the first
            // engine missed shows up as a difference between the two texts.
            Change(e, parts, change);
            UiSystem.Of().Layout();
            Assert.Equal(Describe(), kept);
        }
    }

    [Fact]
    public void PointerFindsAButtonMovedUnderItWhileNothingElseChanged()
    {
        using var e = new EngineFixture();
        UiCanvas canvas = UiScene.Canvas();
        UiButton button = UiScene.Button("Play", canvas.Transform, 100, 100, 80, 40);
        ScriptedInput input = UiScene.Pointer();
        // The button covers x 100 to 180 and y 100 to 140, so the pointer starts well outside it.
        input.MoveTo(new Vector2(420, 320));
        e.Frames(2);
        Assert.Null(UiSystem.Of().Hovered);

        // Only the button moves. The pointer keeps its place, so hover must be worked out again
        // without any new input.
        button.GetComponent<RectTransform>()!.ScreenPosition = new Vector2(420, 320);
        e.Frames(1);

        Assert.Same(button, UiSystem.Of().Hovered);
    }

    /// <summary>
    /// Must give the same scene on each call, since the two descriptions are compared word for
    /// word. Icon sits under Panel so that hiding or switching off the panel can be checked on a
    /// child too, and Hidden starts inactive so that there is something to show.
    /// </summary>
    private static Parts Build()
    {
        UiCanvas canvas = UiScene.Canvas();
        PageGroup page = UiScene.Group("Page", canvas.Transform);
        UiImage panel = UiScene.Image("Panel", page.Transform, 100, 50, 300, 200);
        UiImage icon = UiScene.Image("Icon", panel.Transform, 10, 10, 40, 40);
        UiImage side = UiScene.Image("Side", page.Transform, 500, 50, 200, 200);
        UiImage hidden = UiScene.Image("Hidden", page.Transform, 20, 300, 100, 100);
        hidden.SceneObject.SetActive(false);
        UiCanvas overlay = new SceneObject("Overlay").AddComponent<UiCanvas>();
        UiScene.Image("Toast", overlay.Transform, 0, 0, 960, 40);
        return new Parts(canvas, overlay, page, panel, icon, side, hidden);
    }

    private static void Change(EngineFixture e, Parts parts, string change)
    {
        // Cases set state directly and leave the layout to the caller, so that both engines lay
        // out at the point the test chooses.
        switch (change)
        {
            case "page faded":
                parts.Page.Alpha = 0.25f;
                break;
            case "page not interactable":
                parts.Page.Interactable = false;
                break;
            case "page stops blocking":
                parts.Page.BlocksInput = false;
                break;
            case "panel hidden":
                parts.Panel.SceneObject.SetActive(false);
                break;
            case "hidden panel shown":
                parts.Hidden.SceneObject.SetActive(true);
                break;
            case "image switched off":
                parts.Panel.Enabled = false;
                break;
            case "icon moved to another panel":
                parts.Icon.Transform.SetParent(parts.Side.Transform, false);
                break;
            case "icon destroyed":
                SceneObject.Destroy(parts.Icon.SceneObject);
                // The one case that runs a frame, which is why Change takes the fixture. It does
                // so in both engines, so the comparison stays even.
                e.Frames(1);
                break;
            case "image added":
                UiScene.Image("Badge", parts.Side.Transform, 5, 5, 20, 20);
                break;
            case "canvas resolution":
                // Half of the 960x540 screen in each direction, which keeps the same shape.
                parts.Canvas.ReferenceResolution = new Vector2(480, 270);
                break;
            case "canvas order":
                parts.Overlay.SortOrder = -1;
                break;
            case "icon resized":
                parts.Icon.RectTransform.SizeDelta = new Vector2(60, 30);
                break;
            case "icon popped":
                parts.Icon.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
                break;
        }
    }

    /// <summary>
    /// Graphics are written in the order UiSystem lists them, so a changed order fails the
    /// comparison just as a missing graphic, a moved rectangle or a different group state does. The
    /// invariant culture keeps the number format independent of the machine. A new kind of change
    /// is noticed only if it alters something written here.
    /// </summary>
    private static string Describe()
    {
        var text = new StringBuilder();
        foreach (UiGraphic g in UiSystem.Of().Graphics)
        {
            text.Append(CultureInfo.InvariantCulture, $"{g.SceneObject.Name} {g.RectTransform.ScreenRect} alpha={g.GroupAlpha} interactable={g.GroupInteractable} blocks={g.GroupBlocksInput}\n");
        }

        return text.ToString();
    }

    private sealed record Parts(UiCanvas Canvas, UiCanvas Overlay, PageGroup Page, UiImage Panel, UiImage Icon, UiImage Side, UiImage Hidden);
}
