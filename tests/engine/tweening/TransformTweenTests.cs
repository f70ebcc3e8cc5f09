/*
 * Runs transform tweens through simulated frames and compares the transform with values worked out
 * by hand or by a second calculation. The tests cover spaces and axes, ways of turning, loops,
 * punches and paths. Each test makes an EngineFixture before any scene object, starts its tweens,
 * steps with Frames and then reads the transform. Where the way to the end matters as well as the
 * end itself, an OnUpdate callback collects samples. Two rotation tests compare exact bits through
 * the Bits helper, so the order of arithmetic counts there.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Tweening;

/// <summary>Position, rotation, scale punches and paths on transforms.</summary>
public sealed class TransformTweenTests
{
    /// <summary>
    /// Exact in binary, so whole numbers of frames land exactly on ends and quarter points of the
    /// durations used here.
    /// </summary>
    private const float Frame = 0.125f;

    [Fact]
    public void WorldAndLocalPositionTweensUseTheirOwnSpace()
    {
        using var e = new EngineFixture();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var a = parent.CreateChild("a");
        var b = parent.CreateChild("b");

        a.Transform.TweenPosition(new Vector3(1, 2, 3), 0.25f);
        b.Transform.TweenLocalPosition(new Vector3(1, 2, 3), 0.25f);
        e.Frames(2, Frame);

        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        // The same target is local for b, so the parent's offset adds to it: 10 + 1 = 11. The
        // world tween on a cancels that offset.
        Assert.Equal(new Vector3(11, 2, 3), b.Transform.Position);
    }

    [Fact]
    public void SingleAxisTweenKeepsTheOtherAxes()
    {
        using var e = new EngineFixture();
        var head = new SceneObject("head");
        head.Transform.LocalPosition = new Vector3(1, 0, 2);
        // Two tweens drive one transform in the same frame, so each must write its own axis and
        // leave the other's result alone. The z of 2 is touched by neither. Without a parent,
        // local and world positions are equal, so one check covers both.
        head.Transform.TweenLocalPositionY(0.6f, 0.125f).SetEase(Ease.OutSine);
        head.Transform.TweenPositionX(5f, 0.125f);
        e.Frames(1, Frame);
        Assert.Equal(new Vector3(5, 0.6f, 2), head.Transform.LocalPosition);
    }

    // Yaw only (turns about y); angles in degrees; the expected yaw is compared modulo 360.
    [Theory]
    [InlineData(RotateMode.Shortest, 350f, 10f, 1f, 0.5f, 0f)] // through 0, not back round through 180
    [InlineData(RotateMode.Shortest, 0f, 270f, 1f, 0.5f, 315f)] // 270 is 90 the other way
    [InlineData(RotateMode.Full, 0f, 270f, 0.75f, 0.25f, 90f)] // the long way, as numbers
    [InlineData(RotateMode.LocalAxisAdd, 30f, 360f, 1f, 0.25f, 120f)] // a whole turn, a quarter done
    [InlineData(RotateMode.LocalAxisAdd, 30f, 360f, 1f, 0.75f, 300f)]
    [InlineData(RotateMode.WorldAxisAdd, 0f, -180f, 1f, 0.5f, 270f)]
    public void RotationModesTakeTheirWayRound(RotateMode mode, float startYaw, float argument, float duration, float seconds, float expectedYaw)
    {
        using var e = new EngineFixture();
        var obj = new SceneObject("turner");
        obj.Transform.LocalEulerAngles = new Vector3(0, startYaw, 0);
        obj.Transform.TweenLocalRotation(new Vector3(0, argument, 0), duration, mode).SetEase(Ease.Linear);

        // The listed times are whole multiples of the frame, so the cast cuts nothing off: 0.5 /
        // 0.125 = 4 frames.
        e.Frames((int)(seconds / Frame), Frame);

        // Euler readings may differ by whole turns, so the difference is wrapped before the
        // comparison. For Shortest from 0 to 270 the turn is −90, half of it is −45, and that
        // equals 315.
        Assert.Equal(0f, MathX.DeltaAngle(expectedYaw, obj.Transform.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void FullTurnByAddEndsWhereItStartedAfterTurningRound()
    {
        using var e = new EngineFixture();
        var obj = new SceneObject("spinner");
        obj.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        var yaws = new List<float>();
        obj.Transform.TweenLocalRotation(new Vector3(0, 360, 0), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear)
            .OnUpdate(obj.Transform, t => yaws.Add(t.LocalEulerAngles.Y));

        e.Frames(8, Frame);

        Assert.Equal(8, yaws.Count);
        // One frame is an eighth of the turn: 30 + 360 / 8 = 75. This shows that the object really
        // turns, although the start and end rotations are the same.
        Assert.Equal(75f, yaws[0], 2);
        Assert.Equal(0f, MathX.DeltaAngle(30f, yaws[^1]), 2);
    }

    [Fact]
    public void IncrementalRelativeSpinTurnsSteadily()
    {
        using var e = new EngineFixture();
        var coin = new SceneObject("coin");
        coin.Transform.LocalRotation = MathX.Euler(0, 200, 0);
        // Incremental moves both ends on by 45 degrees a loop, so each loop begins where the last
        // one stopped and the linear ease gives a steady speed.
        coin.Transform.TweenLocalRotation(new Vector3(0, 45, 0), 1f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        e.Frames(28, Frame); // 3.5 s: 157.5 degrees further

        Assert.Equal(0f, MathX.DeltaAngle(357.5f, coin.Transform.LocalEulerAngles.Y), 2);
    }

    [Fact]
    public void SpinInARecycledSlotTurnsFromItsOwnStart()
    {
        using var e = new EngineFixture();
        var first = new SceneObject("first coin");
        Tween old = first.Transform.TweenLocalRotation(new Vector3(0, 90, 0), 0.05f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        e.Frames(1, Frame); // straight into the third loop
        // One frame of 0.125 s covers 2.5 loops of 0.05 s, and 2.5 · 90 = 225.
        Assert.Equal(0f, MathX.DeltaAngle(225f, first.Transform.LocalEulerAngles.Y), 2);
        old.Kill();
        // The killed tween gives its slot back during an update, so a frame must pass before the
        // next tween is made.
        e.Frames(1, Frame);

        // The new spin lands in the same slot and in the same loop number, with other ends.
        var second = new SceneObject("second coin");
        second.Transform.LocalRotation = MathX.Euler(0, 10, 0);
        Tween spin = second.Transform.TweenLocalRotation(new Vector3(0, 30, 0), 0.05f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        e.Frames(1, Frame);

        // Proves the setup: without the shared slot, the next check would not test for leftovers
        // from the old spin.
        Assert.Equal(old.Slot, spin.Slot);
        // Again 2.5 loops, now of 30 degrees from yaw 10. Rotation data kept from the first spin's
        // third loop would give another angle.
        Assert.Equal(0f, MathX.DeltaAngle(10f + 75f, second.Transform.LocalEulerAngles.Y), 2);
    }

    [Theory]
    [InlineData(LoopType.Incremental)]
    [InlineData(LoopType.Yoyo)]
    [InlineData(LoopType.Restart)]
    public void RotationBetweenLoopEndsIsTheStandardSlerpEveryFrame(LoopType loops)
    {
        // A turn of 45 degrees a second from yaw 200, on frames that land exactly on loop ends; the ends change
        // from loop to loop for the incremental spin, so a blend kept from the loop before would show.
        using var e = new EngineFixture();
        var coin = new SceneObject("coin");
        coin.Transform.LocalRotation = MathX.Euler(0, 200, 0);
        Quaternion first = coin.Transform.LocalRotation;
        coin.Transform.TweenLocalRotation(new Vector3(0, 45, 0), 1f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, loops);
        // The ends are built from Euler angles read back from the start rotation, in a fixed order
        // of operations, because the final comparison leaves no room for rounding differences.
        Vector3 startEuler = MathX.ToEuler(first);
        Vector3 endEuler = startEuler + new Vector3(0, 45, 0);
        Vector3 change = endEuler - startEuler;

        for (int frame = 1; frame <= 40; frame++)
        {
            e.Frames(1, Frame);
            // Eight frames make a loop. Frame 8 counts as the start of loop 1, not the end of loop
            // 0, so u is 0 there.
            int loop = frame / 8;
            float u = (frame % 8) / 8f;
            // Odd yoyo loops run backwards: frame 10 is in loop 1 with u = 0.25, so t = 0.75.
            float t = loops == LoopType.Yoyo && (loop & 1) == 1 ? 1f - u : u;
            int offset = loops == LoopType.Incremental ? loop : 0;
            // The first loop uses the start rotation itself, since a round trip through Euler
            // angles could change its last bits. In incremental loop 2 the ends are the start plus
            // 90 and plus 135 degrees.
            Quaternion from = offset == 0 ? first : MathX.Euler(startEuler + (change * offset));
            Quaternion to = MathX.Euler(endEuler + (change * offset));
            // At 0 and 1 the end itself is expected, because Slerp could round it slightly.
            Quaternion expected = t == 0f ? from : t == 1f ? to : Quaternion.Slerp(from, to, t);
            Assert.Equal(Bits(Quaternion.Normalize(expected)), Bits(coin.Transform.LocalRotation));
        }
    }

    [Theory]
    [InlineData("spin", LoopType.Incremental, 0f)]
    [InlineData("spin", LoopType.Yoyo, 0.3f)]
    [InlineData("bob", LoopType.Yoyo, 0f)]
    [InlineData("bob", LoopType.Restart, 0.3f)]
    [InlineData("slide", LoopType.Incremental, 0.1f)]
    [InlineData("grow", LoopType.Yoyo, 0f)]
    public void EndlessLoopNobodyListensToMovesAsOneWithAnUpdateCallback(string motion, LoopType loops, float delay)
    {
        // Nobody listening lets a frame skip the callback bookkeeping; the values must not notice.
        using var e = new EngineFixture();
        var quiet = new SceneObject("quiet");
        var heard = new SceneObject("heard");
        int updates = 0;
        // The two tweens differ in their callback alone, so a difference between the objects must
        // come from how listeners are handled.
        Start(quiet.Transform).SetLoops(-1, loops).SetDelay(delay);
        Start(heard.Transform).SetLoops(-1, loops).SetDelay(delay).OnUpdate(() => updates++);

        for (int frame = 0; frame < 90; frame++)
        {
            // Frames of 1/60 s mostly miss the loop ends, so the loop changes happen within a
            // frame; 90 of them make 1.5 s, enough for two loop changes or more in each case.
            e.Frames(1, 1f / 60f);
            Assert.Equal(Bits(heard.Transform.LocalRotation), Bits(quiet.Transform.LocalRotation));
            Assert.Equal(heard.Transform.LocalPosition, quiet.Transform.LocalPosition);
            Assert.Equal(heard.Transform.LocalScale, quiet.Transform.LocalScale);
        }

        // Guards against both tweens standing still, which would pass the comparisons. A delay of
        // 0.3 s uses up about 18 of the 90 frames and leaves about 72 updates.
        Assert.True(updates > 60);

        // Makes a new tween for each object. The last arm serves "grow", and would also catch a
        // misspelt motion name.
        Tween Start(Transform t) => motion switch
        {
            "spin" => t.TweenLocalRotation(new Vector3(0, 45, 0), 0.7f, RotateMode.Shortest).SetRelative().SetEase(Ease.Linear),
            "bob" => t.TweenLocalPositionY(1f, 0.55f).SetEase(Ease.InOutSine),
            "slide" => t.TweenLocalPosition(new Vector3(0.3f, 0, 1.1f), 0.4f).SetRelative(),
            _ => t.TweenScale(1.6f, 0.45f).SetEase(Ease.OutBack),
        };
    }

    [Fact]
    public void YoyoSwingFlipsItsPhaseOnEveryStep()
    {
        using var e = new EngineFixture();
        var knife = new SceneObject("knife");
        bool returning = false;
        knife.Transform.TweenLocalRotation(new Vector3(0, 0, -30), 0.5f).SetLoops(-1, LoopType.Yoyo).SetDelay(0.25f)
            .OnStepComplete(() => returning = !returning);

        // These two frames use up the 0.25 s delay, so the knife must still be at rest.
        e.Frames(2, Frame);
        Assert.Equal(0f, knife.Transform.LocalEulerAngles.Z, 3);
        e.Frames(4, Frame); // the outward swing is over
        Assert.True(returning);
        Assert.Equal(0f, MathX.DeltaAngle(-30f, knife.Transform.LocalEulerAngles.Z), 2);
        // No ease is set, so the checks stay at the swing's ends, where the eases agree. The way
        // back takes another 0.5 s and flips the flag a second time.
        e.Frames(4, Frame);
        Assert.False(returning);
        Assert.Equal(0f, MathX.DeltaAngle(0f, knife.Transform.LocalEulerAngles.Z), 2);
    }

    [Fact]
    public void PunchWithoutVibratoOrElasticityIsOnePulse()
    {
        using var e = new EngineFixture();
        var icon = new SceneObject("icon");
        var scales = new List<float>();
        icon.Transform.TweenPunchScale(new Vector3(0.25f), 1f, vibrato: 0, elasticity: 0)
            .OnUpdate(icon.Transform, t => scales.Add(t.LocalScale.X));

        e.Frames(8, Frame);

        Assert.Equal(1.25f, scales[3], 5); // the peak, half-way
        // With no vibrato or elasticity the scale must never dip below rest or pass the full punch
        // of 1 + 0.25.
        Assert.All(scales, s => Assert.InRange(s, 1f, 1.25f));
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
    }

    [Fact]
    public void ElasticPunchSwingsPastRestAndSettles()
    {
        using var e = new EngineFixture();
        var obj = new SceneObject("wobbly");
        var scales = new List<float>();
        obj.Transform.TweenPunchScale(new Vector3(0.5f), 1f, vibrato: 10, elasticity: 1)
            .OnUpdate(obj.Transform, t => scales.Add(t.LocalScale.X));

        // The 64 short frames add up to exactly 1 s and are fine enough to catch the quick swings;
        // eight frames could step over them.
        e.Frames(64, 1f / 64f);

        // Rest is 1 and the punch is 0.5, so the swing must go well below rest and come close to
        // the full 1.5 before settling.
        Assert.True(scales.Min() < 0.75f);
        Assert.True(scales.Max() > 1.4f);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void RepeatedPunchRestartsEachTime()
    {
        using var e = new EngineFixture();
        var icon = new SceneObject("icon");
        int pulses = 0;
        icon.Transform.TweenPunchScale(new Vector3(0.25f), 0.25f, 0, 0).SetLoops(7).OnStepComplete(() => pulses++);

        // Six pulses take 1.5 s, and the other 0.125 s is half of a 0.25 s pulse, so the scale is
        // at its peak again and has not built up over the loops.
        e.Frames(13, Frame); // 1.625 s: half-way through the seventh pulse
        Assert.Equal(1.25f, icon.Transform.LocalScale.X, 5);
        e.Frames(1, Frame);
        Assert.Equal(7, pulses);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
    }

    [Fact]
    public void CatmullRomPathPassesThroughItsPoints()
    {
        using var e = new EngineFixture();
        var pivot = new SceneObject("pivot");
        var start = new Vector3(0, 1, 0);
        var target = new Vector3(0, 1, 10);
        pivot.Transform.Position = start;
        // The middle point is (0, 5, 5), raised 4 above the straight line; the last point lies 30
        // below the target.
        Vector3 mid = start + ((target - start) / 2) + (MathX.Up * 4);
        Vector3 below = target + (MathX.Down * 30);
        var seen = new List<Vector3>();
        pivot.Transform.TweenPath([mid, target, below], 2.5f, PathType.CatmullRom, PathMode.Full3D, 10).SetEase(Ease.Linear)
            .OnUpdate(pivot.Transform, t => seen.Add(t.Position));

        e.Frames(250, 0.01f);

        Assert.Equal(below, pivot.Transform.Position);
        // Frames need not land on a path point, so the checks ask for a sample near it. The path
        // is about 43 units long over 250 frames, or some 0.17 a frame on average.
        Assert.Contains(seen, p => Vector3.Distance(p, mid) < 0.1f);
        Assert.Contains(seen, p => Vector3.Distance(p, target) < 0.15f);
        Assert.True(seen.Max(p => p.Y) < 5.5f); // the arc rises over the middle point without wild overshoot
    }

    [Fact]
    public void LinearPathProgressIsDistanceTravelled()
    {
        using var e = new EngineFixture();
        var obj = new SceneObject("walker");
        obj.Transform.TweenPath([new Vector3(1, 0, 0), new Vector3(1, 0, 3)], 1f, PathType.Linear).SetEase(Ease.Linear);

        e.Frames(4, Frame); // half of the 4 units: one along x, then one along z

        // Sharing the time equally between the two segments would put the object at the corner (1,
        // 0, 0) by now; measuring by distance puts it one unit further on.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 1), obj.Transform.Position) < 1e-5f);
    }

    [Theory]
    [InlineData(PathMode.Full3D, -45f)]
    [InlineData(PathMode.TopDown, 0f)]
    public void LookingAlongThePathFacesTheWayOfTravel(PathMode mode, float expectedPitch)
    {
        using var e = new EngineFixture();
        var obj = new SceneObject("flyer");
        obj.Transform.TweenPath([new Vector3(0, 2, 2)], 1f, PathType.Linear, mode).SetEase(Ease.Linear).SetLookAlongPath();

        e.Frames(4, Frame);

        // The path climbs as much as it goes forward, so Full3D gives a forward z of about 0.707,
        // just above the limit. TopDown ignores the climb and stays level.
        Vector3 forward = obj.Transform.Forward;
        Assert.Equal(0f, forward.X, 4);
        Assert.True(forward.Z > 0.7f);
        Assert.Equal(expectedPitch, MathX.DeltaAngle(0f, obj.Transform.EulerAngles.X), 1); // pitching up is negative x
    }

    [Fact]
    public void SpeedBasedPathLastsItsLengthOverSpeed()
    {
        using var e = new EngineFixture();
        var obj = new SceneObject("walker");
        Tween t = obj.Transform.TweenPath([new Vector3(3, 0, 0), new Vector3(3, 0, 4)], 2f, PathType.Linear).SetSpeedBased();
        e.Frames(1, Frame);
        // The 2 passed as duration is taken as units per second: the path is 3 + 4 = 7 units long,
        // and 7 / 2 = 3.5 s.
        Assert.Equal(3.5f, t.Duration, 4);
    }

    /// <summary>
    /// Compares raw bits, so a difference in the last place fails, and so does 0 against −0, which
    /// float equality would accept.
    /// </summary>
    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
