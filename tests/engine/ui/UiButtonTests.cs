/*
 * Drives buttons with a scripted pointer and checks their clicks, visual states and hit order.
 * Each test creates an EngineFixture, a pointer and a canvas, places a button at 100,100 with size
 * 200 by 80, and lets frames run so that the input is processed. Clicks are counted through the
 * Clicked event or read from ClickCount.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Ui;

public sealed class UiButtonTests
{
    /// <summary>
    /// The button covers 100 to 300 across and 100 to 180 down, so this point is on it and the next
    /// one is clear of it on both axes.
    /// </summary>
    private static readonly Vector2 Inside = new(150, 130);
    private static readonly Vector2 Outside = new(600, 400);

    /// <summary>
    /// Press point, release point and expected clicks: both ends must be on the button, so dragging
    /// on or off it does not count.
    /// </summary>
    public static TheoryData<Vector2, Vector2, int> Taps() => new()
    {
        { Inside, Inside, 1 },
        { Inside, Outside, 0 },
        { Outside, Inside, 0 },
        { Outside, Outside, 0 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void ButtonClicksOnlyWhenPressedAndReleasedOnIt(Vector2 down, Vector2 up, int expectedClicks)
    {
        using var e = new EngineFixture();
        ScriptedInput pointer = UiScene.Pointer();
        UiCanvas canvas = UiScene.Canvas();
        UiButton button = UiScene.Button("Next", canvas.Transform, 100, 100, 200, 80);
        int clicks = 0;
        button.Clicked += () => clicks++;

        UiScene.Tap(e, pointer, down, up);

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void ButtonShowsHoverAndPressStates()
    {
        using var e = new EngineFixture();
        ScriptedInput pointer = UiScene.Pointer();
        UiCanvas canvas = UiScene.Canvas();
        UiButton button = UiScene.Button("Next", canvas.Transform, 100, 100, 200, 80);

        // Each change of input is followed by frames before State is read, because the button
        // reacts while frames run and not when the pointer is scripted.
        pointer.MoveTo(Inside);
        e.Frames(2);
        Assert.Equal(ButtonState.Hovered, button.State);

        pointer.Press(Inside);
        e.Frames(2);
        Assert.Equal(ButtonState.Pressed, button.State);
        Assert.True(button.Transform.LocalScale.X < 1f);

        pointer.Release();
        pointer.MoveTo(Outside);
        e.Frames(2);
        Assert.Equal(ButtonState.Normal, button.State);
        // The scale must return to exactly 1, so that repeated presses do not leave the button
        // slightly smaller.
        Assert.Equal(1f, button.Transform.LocalScale.X);

        button.Interactable = false;
        e.Frames(2);
        Assert.Equal(ButtonState.Disabled, button.State);
    }

    [Fact]
    public void TopmostButtonTakesTheClickWhereTwoOverlap()
    {
        using var e = new EngineFixture();
        ScriptedInput pointer = UiScene.Pointer();
        UiCanvas canvas = UiScene.Canvas();
        UiButton under = UiScene.Button("Under", canvas.Transform, 100, 100, 200, 80);
        // This button covers 120 to 320 by 110 to 190, so the tapped point 150,130 lies on both.
        // Being the later sibling puts it on top, and the one underneath must get nothing.
        UiButton over = UiScene.Button("Over", canvas.Transform, 120, 110, 200, 80);

        UiScene.Tap(e, pointer, Inside);

        Assert.Equal(0, under.ClickCount);
        Assert.Equal(1, over.ClickCount);
    }

    [Fact]
    public void LabelOnAButtonLetsTheClickThroughToIt()
    {
        using var e = new EngineFixture();
        ScriptedInput pointer = UiScene.Pointer();
        UiCanvas canvas = UiScene.Canvas();
        UiButton button = UiScene.Button("Next", canvas.Transform, 100, 100, 200, 80);
        // The caption is a child covering the whole button, so it lies in front at the tapped
        // point and would swallow the click if text took input.
        var label = UiScene.Node("Caption", button.Transform, 0, 0, 200, 80).AddComponent<UiText>();
        label.Text = "NEXT";

        UiScene.Tap(e, pointer, Inside);

        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void DisablingAButtonMidPressCancelsTheClick()
    {
        using var e = new EngineFixture();
        ScriptedInput pointer = UiScene.Pointer();
        UiCanvas canvas = UiScene.Canvas();
        UiButton button = UiScene.Button("Next", canvas.Transform, 100, 100, 200, 80);

        pointer.Press(Inside);
        e.Frames(1);
        // Disabling for a single frame must drop the press for good. The button is interactable
        // again by the time of the release, which still happens over it, so a press that was only
        // paused would count as a click.
        button.Interactable = false;
        e.Frames(1);
        button.Interactable = true;
        pointer.Release();
        e.Frames(1);

        Assert.Equal(0, button.ClickCount);
        Assert.Null(UiSystem.Of().Pressed);
    }
}
