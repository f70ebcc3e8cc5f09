/*
 * Drives the player with scripted pointer, key and stick input and checks the heading, the drag
 * target and the velocity that result. The drag tests call Begin to start the race with a fresh
 * press at the screen centre, then Drag to move the pointer by world units, which the rig turns
 * into pixels; frames then run until the heading settles or a single frame can be compared. The
 * key and stick tests put a KeyboardSteeringInput around the rig's own input instead. The last two
 * tests cover how the player's finish and death end the race.
 */
using System.Numerics;
using Enums;
using Hearth;

namespace Tests.Game.Racers;

/// <summary>The player's heading follows the finger's sideways distance from where it went down; keys and a stick drag the same way.</summary>
public sealed class PlayerSteeringTests
{
    /// <summary>Starts the race, then puts the finger down afresh at the centre, so the drag starts there.</summary>
    private static void Begin(RaceRig rig)
    {
        rig.Game.StartRace();
        rig.Game.Input.Release();
        // This frame lets the player see the pointer up and forget its old drag start; without it
        // the press below could pass for the same held finger.
        rig.Frames(1);
        rig.Game.Input.Press(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        // The new press has to be seen at the centre before the pointer moves, because that first
        // position is what later offsets are measured from.
        rig.Frames(1);
    }

    private static void Drag(RaceRig rig, float units)
    {
        // The target is counted from the centre and not from the pointer's present place, so a
        // second call replaces the first offset instead of adding to it.
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        rig.Game.Input.MoveTo(centre + new Vector2(rig.PixelsFor(units), 0f));
    }

    /// <summary>
    /// Two caps apply in turn: the offset is held to one unit either way, and the product with the
    /// turn rate to the maximum rotation. So 3 units at 40 give 40, while -0.8 at 110 would be -88
    /// and stops at -55.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f, 70f, 0f)]
    [InlineData(0.5f, 40f, 70f, 20f)]
    [InlineData(-0.5f, 40f, 70f, -20f)]
    [InlineData(1f, 40f, 70f, 40f)]
    [InlineData(3f, 40f, 70f, 40f)]
    [InlineData(-3f, 40f, 70f, -40f)]
    [InlineData(1f, 110f, 55f, 55f)]
    [InlineData(-0.8f, 110f, 55f, -55f)]
    public void AHeldDragSettlesAtItsCappedOffsetTimesTheTurnRate(float units, float speedRotation, float maxRotation, float heading)
    {
        using var rig = new RaceRig();
        RaceRig.Set(rig.Player, "_speedRotation", speedRotation);
        RaceRig.Set(rig.Player, "_maxRotation", maxRotation);
        Begin(rig);

        Drag(rig, units);
        rig.Game.Seconds(2.5f);

        Assert.Equal(heading, rig.Player.Heading, 1);
        // Checks the real facing as well as the reported number. Atan2 takes X first, so straight
        // ahead along Z is 0 degrees and a turn toward positive X is positive.
        Vector3 f = rig.Player.Transform.Forward;
        Assert.Equal(heading, MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, 1);
    }

    [Fact]
    public void AStillFingerNeverTurnsTheRunner()
    {
        using var rig = new RaceRig();
        Begin(rig);
        rig.Game.Seconds(3f);
        for (int i = 0; i < 120; i++)
        {
            rig.Frames(1);
            Assert.Equal(0f, rig.Player.NeedSideMovementValue);
            Assert.InRange(rig.Player.Heading, -0.001f, 0.001f);
        }
    }

    [Fact]
    public void AfterReleaseTheHeadingEasesBackByFiveTimesTheFrameTimeEachFrame()
    {
        using var rig = new RaceRig();
        RaceRig.Set(rig.Player, "_speedRotation", 40f);
        Begin(rig);
        Drag(rig, 1f);
        rig.Game.Seconds(3f);
        Assert.Equal(40f, rig.Player.Heading, 1);

        rig.Game.Input.Release();
        rig.Frames(1);
        Assert.Equal(0f, rig.Player.NeedSideMovementValue);
        Assert.Null(rig.Player.FirstMousePosition);
        float h = rig.Player.Heading;
        // One frame at 60 a second removes 5/60 of the heading, so 40 becomes about 36.7. The
        // check is coarse because the starting 40 is only known after rounding; the loop below
        // starts from the measured value and can be strict.
        Assert.Equal(40f * (1f - (5f / 60f)), h, 0);
        for (int i = 0; i < 10; i++)
        {
            float before = rig.Player.Heading;
            rig.Frames(1);
            Assert.Equal(before * (1f - (5f / 60f)), rig.Player.Heading, 3);
        }

        rig.Game.Seconds(2f);
        Assert.InRange(rig.Player.Heading, -0.05f, 0.05f);
    }

    [Fact]
    public void ThePlayerRunsAlongItsHeadingAtTheForwardSpeedTimesTheStepLength()
    {
        using var rig = new RaceRig();
        RaceRig.Set(rig.Player, "_speedRotation", 40f);

        // The rivals wait at the start: running into one is a push, not steering.
        rig.FreezeOthers(rig.Player);
        Begin(rig);
        Drag(rig, 0.75f);
        rig.Game.Seconds(2f);
        VelocityProbe probe = VelocityProbe.On(rig, rig.Player);

        rig.Steps(10);

        // The forward speed of 400 times the 0.02 step gives 8 units a second. A drag of 0.75 at a
        // turn rate of 40 gives 30 degrees, so the expected velocity is 4 sideways and about 6.9
        // forward.
        float speed = 400f * RaceRig.Step;
        float rad = 30f * MathF.PI / 180f;
        Vector3 v = probe.Velocities[^1];
        Assert.Equal(speed * MathF.Sin(rad), v.X, 1);
        Assert.Equal(speed * MathF.Cos(rad), v.Z, 1);
        Assert.Equal(rig.Player.YVelocity, v.Y, 3);
    }

    [Fact]
    public void AMissedDragPlaneRayLeavesTheDragAsItWas()
    {
        using var rig = new RaceRig();
        Begin(rig);
        // Worked out before the camera moves, since PixelsFor casts rays through that same camera
        // and asserts that they hit the plane.
        float far = rig.PixelsFor(-2f);
        Drag(rig, 0.3f);
        rig.Frames(2);
        Vector2? start = rig.Player.FirstMousePosition;
        float target = rig.Player.NeedSideMovementValue;
        Assert.NotNull(start);

        // Behind the camera's plane every ray misses it; the drag must not jump to the plane's origin.
        Camera ui = rig.Game.Game.UiCamera;
        ui.Transform.Position = new Vector3(0f, 0f, 5f);
        rig.Game.Input.MoveTo(new Vector2((Screen.Width / 2f) + far, Screen.Height / 2f));
        rig.Frames(5);

        Assert.Equal(start, rig.Player.FirstMousePosition);
        Assert.Equal(target, rig.Player.NeedSideMovementValue);
    }

    [Fact]
    public void NoSteeringOutsideTheRace()
    {
        using var rig = new RaceRig();
        // The press comes before the switch to Lose and the move after it, so a finger that is
        // already down must not steer either.
        rig.Game.Input.Press(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        rig.Frames(1);
        rig.Game.Game.SetGameState(GameState.Lose);
        Drag(rig, 1f);
        rig.Game.Seconds(1f);

        Assert.Equal(0f, rig.Player.NeedSideMovementValue);
        Assert.Equal(0f, rig.Player.Heading);
    }

    [Theory]
    [InlineData(Key.Right, 55f)]
    [InlineData(Key.D, 55f)]
    [InlineData(Key.Left, -55f)]
    [InlineData(Key.A, -55f)]
    public void AHeldSteeringKeyTurnsToFullLockThroughTheDrag(Key key, float heading)
    {
        using var rig = new RaceRig();
        Hearth.Input.Source = new KeyboardSteeringInput(rig.Game.Input);
        rig.Game.Input.SetKey(key, true);
        // StartRace is not called here: holding the key has to bring the game into Gameplay by
        // itself.
        rig.Game.Seconds(0.5f);
        Assert.Equal(GameState.Gameplay, rig.State);

        rig.Game.Seconds(2f);

        Assert.Equal(heading, rig.Player.Heading, 1);
        rig.Game.Input.SetKey(key, false);
        rig.Game.Seconds(2f);
        Assert.InRange(rig.Player.Heading, -0.2f, 0.2f);
    }

    [Fact]
    public void AHalfTiltedStickSteersAboutHalfway()
    {
        using var rig = new RaceRig();
        Hearth.Input.Source = new KeyboardSteeringInput(rig.Game.Input);
        rig.Game.StartRace();
        rig.Game.Input.Release();
        // Clears the finger left over from starting the race, so that only the stick can produce a
        // drag.
        rig.Frames(2);

        rig.Game.Input.SteeringAxis = 0.5f;
        rig.Game.Seconds(2.5f);

        Assert.InRange(rig.Player.Heading, 28f, 35f);
    }

    [Fact]
    public void ThePlayersFinishMovesTheCameraPointAndDeclaresTheRaceOverOneAndAHalfSecondsLater()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        float finish = rig.Game.Game.WorldManager.FinishPosition.Z;
        RaceRig.Place(rig.Player, new Vector3(-1f, 0f, finish + 0.2f));
        rig.Frames(1);
        Assert.True(rig.Player.IsFinished);

        // The two waits bracket the delay: with the one frame above, about 1.42 seconds is still
        // too early and about 1.62 is past the one and a half.
        rig.Game.Seconds(1.4f);
        Assert.False(rig.Game.Gameplay.IsFinished);
        Assert.InRange(rig.Player.FollowCamera.Position.Z, finish - 0.01f, finish + 0.3f);
        rig.Game.Seconds(0.2f);
        Assert.True(rig.Game.Gameplay.IsFinished);
    }

    [Fact]
    public void ThePlayersDeathLosesTheGame()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();

        rig.Player.Death(false);

        // No frame runs after Death, so the call itself has to change the state and stop the
        // player.
        Assert.Equal(GameState.Lose, rig.State);
        Assert.False(rig.Player.IsCanMovement);
    }
}
