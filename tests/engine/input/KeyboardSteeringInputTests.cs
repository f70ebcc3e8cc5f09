/*
 * Checks how KeyboardSteeringInput turns steering keys or a stick's tilt into a dragged pointer,
 * and when it lets the real pointer through. Install sets the screen size and puts the steering,
 * wrapped around a ScriptedInput, in place as the global input source. The tests then change the
 * scripted state, run frames and read the result from Hearth.Input. The fixture must exist before
 * Install is called, and changes show only after a frame.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Input;

public sealed class KeyboardSteeringInputTests
{
    private static (ScriptedInput Keys, KeyboardSteeringInput Steering) Install()
    {
        Screen.Width = 960;
        Screen.Height = 540;
        var keys = new ScriptedInput();
        // With a height of 540 the full slide is 0.25 * 540 = 135 pixels, so the pointer ranges
        // from 345 to 615 around the centre at 480.
        var steering = new KeyboardSteeringInput(keys) { MaxOffset = 0.25f, TimeToFull = 0.5f };
        Hearth.Input.Source = steering;
        return (keys, steering);
    }

    [Theory]
    [InlineData(Key.Right, 615f)]
    [InlineData(Key.D, 615f)]
    [InlineData(Key.Left, 345f)]
    [InlineData(Key.A, 345f)]
    public void HeldSteeringKeyDragsThePointerSidewaysFromTheCentre(Key key, float fullX)
    {
        using var e = new EngineFixture();
        (ScriptedInput keys, _) = Install();

        keys.SetKey(key, true);
        // The press lands on the centre without any offset, so a drag measured from its starting
        // point begins at zero; movement starts a frame later.
        e.Frames(1);
        Assert.True(Hearth.Input.PointerPressed);
        Assert.Equal(new Vector2(480f, 270f), Hearth.Input.PointerPosition);
        e.Frames(1);
        Assert.InRange(MathF.Abs(Hearth.Input.PointerPosition.X - 480f), 0.1f, 20f);

        // Twice TimeToFull, so the slide has surely reached its end and must stay there without
        // overshooting.
        e.Host.RunSeconds(1f);
        Assert.True(Hearth.Input.PointerHeld);
        Assert.Equal(new Vector2(fullX, 270f), Hearth.Input.PointerPosition);

        keys.SetKey(key, false);
        e.Frames(1);
        Assert.True(Hearth.Input.PointerReleased);
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(540, 960)]
    [InlineData(2560, 540)]
    public void FullSlideIsTheSameShareOfTheHeightOnAnyWindowShape(int width, int height)
    {
        using var e = new EngineFixture();
        (ScriptedInput keys, _) = Install();
        // Install has just set 960 by 540, so the tested size has to be set after it.
        Screen.Width = width;
        Screen.Height = height;

        keys.SetKey(Key.Right, true);
        e.Host.RunSeconds(1f);

        // The slide follows the height, not the width: at 2560 by 540 the result is 1280 + 135 =
        // 1415, at 540 by 960 it is 270 + 240 = 510.
        Assert.Equal((width / 2f) + (0.25f * height), Hearth.Input.PointerPosition.X, 3);
    }

    [Theory]
    [InlineData(1f, 135f)]
    [InlineData(-1f, -135f)]
    [InlineData(0.5f, 67.5f)]
    [InlineData(-0.2f, -27f)]
    public void StickPlacesThePointerAtItsTiltsShareOfTheFullSlide(float tilt, float offset)
    {
        using var e = new EngineFixture();
        (ScriptedInput keys, KeyboardSteeringInput steering) = Install();

        keys.SteeringAxis = tilt;
        e.Frames(1);
        Assert.True(Hearth.Input.PointerPressed);
        Assert.Equal(480f, Hearth.Input.PointerPosition.X, 3);
        e.Frames(1);
        // Unlike a key, the stick does not slide over time: one frame after the press the pointer
        // is at its place, for a tilt of 0.5 at 480 + 67.5.
        Assert.Equal(480f + offset, Hearth.Input.PointerPosition.X, 3);
        Assert.True(steering.Steering);

        keys.SteeringAxis = 0f;
        e.Frames(1);
        Assert.True(Hearth.Input.PointerReleased);
    }

    [Fact]
    public void AHeldKeyWinsOverTheStick()
    {
        using var e = new EngineFixture();
        (ScriptedInput keys, _) = Install();
        keys.SteeringAxis = 1f;
        keys.SetKey(Key.Left, true);

        e.Host.RunSeconds(1f);

        // The stick alone would pull to 615; the result of 345 shows that the key replaces the
        // tilt and is not added to it.
        Assert.Equal(480f - 135f, Hearth.Input.PointerPosition.X, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void DeadZoneCutsTheRestWobbleAndStretchesTheRest(float raw, float expected)
    {
        // What lies beyond the zone is stretched over the full range: (0.6 - 0.2) / (1 - 0.2) =
        // 0.5. A value on the edge gives 0, larger ones stop at 1, and NaN counts as no tilt.
        Assert.Equal(expected, KeyboardSteeringInput.DeadZone(raw, 0.2f), 4);
    }

    [Fact]
    public void OppositeKeysTogetherSlideBackToTheAnchor()
    {
        using var e = new EngineFixture();
        (ScriptedInput keys, _) = Install();
        keys.SetKey(Key.Right, true);
        e.Host.RunSeconds(1f);

        // Right is still down. The two keys cancel out, but the drag goes on: the pointer stays
        // held and moves back to the centre.
        keys.SetKey(Key.Left, true);
        e.Host.RunSeconds(1f);

        Assert.True(Hearth.Input.PointerHeld);
        Assert.Equal(480f, Hearth.Input.PointerPosition.X, 3);
    }

    [Fact]
    public void RealPointerWinsAfterAOneFrameLift()
    {
        using var e = new EngineFixture();
        (ScriptedInput keys, KeyboardSteeringInput steering) = Install();
        keys.SetKey(Key.Right, true);
        e.Host.RunSeconds(0.5f);

        keys.Press(new Vector2(100, 100));
        e.Frames(1);
        // The steering drag ends first and the real press follows a frame later. The game sees two
        // separate drags instead of one that jumps to (100, 100), even though the key is still
        // held.
        Assert.True(Hearth.Input.PointerReleased);
        e.Frames(1);

        Assert.True(Hearth.Input.PointerPressed);
        Assert.Equal(new Vector2(100, 100), Hearth.Input.PointerPosition);
        Assert.False(steering.Steering);
    }

    [Fact]
    public void WithoutSteeringKeysThePointerPassesThrough()
    {
        using var e = new EngineFixture();
        (ScriptedInput keys, _) = Install();
        keys.SetKey(Key.Space, true);
        keys.Press(new Vector2(10, 20));

        // One frame is enough here: with no steering drag to end, the real press needs no lift
        // before it.
        e.Frames(1);

        Assert.True(Hearth.Input.PointerHeld);
        Assert.Equal(new Vector2(10, 20), Hearth.Input.PointerPosition);
        Assert.True(Hearth.Input.GetKey(Key.Space));
    }
}
