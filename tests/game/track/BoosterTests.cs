/*
 * Enters a jump pad and compares its head with the pop the tweens should produce. Each test builds
 * a TrackScene and places the pad from the JSON template; three call BoosterEnter themselves after
 * one frame, and one drives a RunnerProbe through the trigger so that the entry comes from
 * contact. The expected poses are worked out from frames counted since the entry, so frame length
 * and tween times must stay in line.
 */
using System.Numerics;
using Hearth;

namespace Tests.Game.Track;

public sealed class BoosterTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The head rests at height 0 and 270 degrees, which the expected values build on. The trigger
    /// reaches from -1 to 1 along Z.
    /// </summary>
    private const string JumpPad = """
        {
          "name": "JumpPad", "tag": "Booster",
          "components": [
            { "type": "BoxCollider", "fields": { "_isTrigger": true, "_size": [2, 1, 2], "_center": [0, 0.5, 0] } },
            { "type": "JumpBooster", "fields": { "_head": { "ref": "Head" }, "_boosterVelocity": [0, 12, 4] } }
          ],
          "children": [{ "name": "Head", "rotation": [270, 0, 0] }]
        }
        """;

    [Fact]
    public void JumpPadHeadPopsUpAndTiltsForAQuarterSecond()
    {
        using var s = new TrackScene();
        JumpBooster pad = s.Place<JumpBooster>(JumpPad);
        s.Frames(1);
        pad.BoosterEnter();

        // OutSine up to 0.6 and 290 degrees in 0.125 s (7.5 frames, so done on the 8th), then InSine back to 0
        // and 270 degrees in 0.125 s, timed from the frame after.
        int done = 0;
        foreach (int frame in (int[])[3, 7, 8, 11, 15, 16, 46])
        {
            s.Frames(frame - done);
            done = frame;
            float up = MathF.Min(frame * Frame / 0.125f, 1f);
            float back = Math.Clamp((frame - 8) * Frame / 0.125f, 0f, 1f);
            // The way back is a cosine because InSine starts slowly. Frame 3 gives up = 0.4, share
            // 0.588 and height 0.353; frame 11 gives back = 0.4, share 0.809 and height 0.485.
            float share = frame <= 8 ? MathF.Sin(up * MathF.PI / 2f) : MathF.Cos(back * MathF.PI / 2f);
            Assert.Equal(0.6f * share, pad.Head.LocalPosition.Y, 3);
            Quaternion wanted = MathX.Euler(270f + (20f * share), 0f, 0f);
            Assert.True(MathX.Angle(pad.Head.LocalRotation, wanted) < 0.1f, $"frame {frame}: tilt {MathX.ToEuler(pad.Head.LocalRotation)}, wanted {270f + (20f * share)}");
        }

        Assert.False(Tween.IsTweening(pad.Head));
    }

    [Fact]
    public void SecondEntryCutsThePopShortAndStartsItAgainFromWhereTheHeadIs()
    {
        using var s = new TrackScene();
        JumpBooster pad = s.Place<JumpBooster>(JumpPad);
        s.Frames(1);
        pad.BoosterEnter();
        s.Frames(9);
        float cut = pad.Head.LocalPosition.Y;
        // Nine frames is one frame into the way down, at about 0.587; the upper bound keeps out
        // the peak of 0.6.
        Assert.InRange(cut, 0.3f, 0.59f);

        pad.BoosterEnter();
        s.Frames(1);
        Assert.True(pad.Head.LocalPosition.Y >= cut, "the restart goes up again from the current height");
        s.Frames(7);
        Assert.Equal(0.6f, pad.Head.LocalPosition.Y, 2);

        // Ends a quarter second after the second entry, not after the first.
        s.Frames(7);
        // Fifteen frames after the second entry the height is 0.6 * cos(84 degrees), about 0.063.
        // Counted from the first entry this is frame 24, well past the 16 frames of one pop.
        Assert.True(pad.Head.LocalPosition.Y > 0.05f);
        s.Frames(2);
        Assert.Equal(0f, pad.Head.LocalPosition.Y, 3);
        Assert.True(MathX.Angle(pad.Head.LocalRotation, MathX.Euler(270f, 0f, 0f)) < 0.1f);
    }

    [Fact]
    public void RunnerCallsTheBoosterOncePerEntry()
    {
        using var s = new TrackScene();
        JumpBooster pad = s.Place<JumpBooster>(JumpPad);
        RunnerProbe runner = RunnerProbe.Make(new Vector3(0, 0.5f, -3), 0.3f);
        runner.Body.Velocity = new Vector3(0, 0, 6);
        int pops = 0;
        bool inside = false;
        float previous = 0f;
        for (int frame = 0; frame < 72; frame++)
        {
            s.Frames(1);
            float y = pad.Head.LocalPosition.Y;
            // Counts a pop on the frame the head leaves a height of exactly 0.
            pops += previous == 0f && y > 0f ? 1 : 0;
            inside |= runner.InBooster == pad;
            previous = y;
        }

        Assert.True(inside);
        Assert.Equal(1, pops);
        Assert.Null(runner.InBooster);
    }

    [Fact]
    public void DestroyedPadStopsItsHead()
    {
        using var s = new TrackScene();
        JumpBooster pad = s.Place<JumpBooster>(JumpPad);
        s.Frames(1);
        pad.BoosterEnter();
        // Two frames in, the head is still rising, so a tween is running when the pad goes.
        s.Frames(2);
        SceneObject.Destroy(pad.SceneObject);
        s.Frames(2);

        Assert.Equal(0, TweenSystem.Of().ActiveCount);
    }
}
