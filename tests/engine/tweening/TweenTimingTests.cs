/*
 * Creates tweens, steps the engine through a known number of fixed-length frames, and compares the
 * tweened value and the callbacks with figures worked out by hand. Each test builds its own
 * EngineFixture first, and Frames(count, seconds) is what moves time on, so a value changes only
 * when frames run or a call such as From sets it at once. Most tests tween the number in a Box
 * through a getter and setter pair. The speed test moves a scene object instead, and the test for
 * tweens made inside a frame relies on TweenStarter, whose Start hook creates one.
 */
using Hearth;

namespace Tests.Engine.Tweening;

/// <summary>Loops, delays, overshooting frames and time scale. Frames of 1/8 s keep the arithmetic exact.</summary>
public sealed class TweenTimingTests
{
    /// <summary>
    /// One eighth is a power of two, so adding it up in floats brings no rounding: two frames make
    /// exactly 0.25 s, and a loop of that length ends on a frame boundary.
    /// </summary>
    private const float Frame = 0.125f;

    // A linear tween from 2 to 5 (change 3) over 0.25 s per loop.
    [Theory]
    [InlineData(LoopType.Restart, 1, 5f)]
    [InlineData(LoopType.Restart, 3, 5f)]
    [InlineData(LoopType.Restart, 0, 5f)] // 0 loops plays once
    [InlineData(LoopType.Yoyo, 2, 2f)]
    [InlineData(LoopType.Yoyo, 3, 5f)]
    [InlineData(LoopType.Incremental, 3, 11f)] // 2 + 3·3
    public void LoopsEndOnTheirValueAfterEveryLoopEnded(LoopType type, int loops, float expectedEnd)
    {
        using var e = new EngineFixture();
        var box = new Box(2f);
        int steps = 0, completes = 0;
        Tween t = Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 5f, 0.25f)
            .SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // Zero loops still plays once, so the expected step count and running time use at least
        // one play.
        int plays = Math.Max(1, loops);

        // Each play lasts two frames, so this stops one frame before the end. With 3 loops that is
        // 5 frames, or 0.625 s of 0.75 s, and the tween must still be active. The single frame
        // that follows must end it.
        e.Frames((2 * plays) - 1, Frame);
        Assert.True(t.IsActive);
        e.Frames(1, Frame);

        Assert.False(t.IsActive);
        Assert.Equal(expectedEnd, box.Value);
        Assert.Equal(plays, steps);
        Assert.Equal(1, completes);
    }

    // 0.375 s is half-way through the second loop.
    [Theory]
    [InlineData(LoopType.Restart, 3.5f)]
    [InlineData(LoopType.Yoyo, 3.5f)]
    [InlineData(LoopType.Incremental, 6.5f)]
    public void SecondLoopPlaysAccordingToLoopType(LoopType type, float expected)
    {
        using var e = new EngineFixture();
        var box = new Box(2f);
        // A loop count of -1 keeps the tween repeating, so it is still running at 0.375 s. Half of
        // the change of 3 is 1.5: Restart gives 2 + 1.5, Yoyo gives 5 - 1.5, and Incremental
        // starts its second loop at 5 and gives 6.5.
        Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 5f, 0.25f).SetEase(Ease.Linear).SetLoops(-1, type);

        e.Frames(3, Frame);

        Assert.Equal(expected, box.Value, 5);
    }

    /// <summary>
    /// An eased curve is needed here because a linear one looks the same in both directions. A
    /// quarter of the way back must read the curve at 0.75, which is 0.5625 for a quadratic.
    /// Starting the ease afresh on the return would give 1 - 0.0625 = 0.9375.
    /// </summary>
    [Fact]
    public void YoyoPlaysTheEaseBackwardsOnTheWayBack()
    {
        using var e = new EngineFixture();
        var box = new Box();
        Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);

        e.Frames(10, Frame); // 1.25 s: a quarter of the way back

        Assert.Equal(Easing.Evaluate(Ease.InQuad, 0.75f), box.Value, 5);
    }

    [Fact]
    public void OvershootingFramesCarryIntoTheNextLoopWithoutDrift()
    {
        // Frames of 0.1 s do not divide a 0.25 s loop, so loops end in the middle of a frame. The
        // time left over has to go to the next loop; dropping it would make the tween fall behind
        // a little at each such loop end.
        using var e = new EngineFixture();
        var box = new Box();
        Tween t = Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(-1);

        e.Frames(3, 0.1f);
        Assert.Equal(0.2f, box.Value, 4); // 0.3 s: 0.05 s into the second loop

        // 1003 frames of 0.1 s are 100.3 s, and 100.3 / 0.25 = 401.2. The value is compared to
        // three decimals instead of four because 0.1 has no exact float form and the error grows
        // as frames add up.
        e.Frames(1000, 0.1f); // 100.3 s in all: 401 loops and 0.2 of the next
        Assert.Equal(0.2f, box.Value, 3);
        Assert.Equal(401, t.CompletedLoops);
    }

    [Fact]
    public void DelayWaitsAndStartValueIsReadWhenItEnds()
    {
        using var e = new EngineFixture();
        var box = new Box();
        bool started = false;
        Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f).OnStart(() => started = true);

        e.Frames(1, Frame);
        Assert.False(started);
        box.Value = 6f; // moved during the delay: the tween starts from here
        // The second frame reaches the 0.25 s delay exactly, so the tween starts with no time
        // played and the box still holds 6.
        e.Frames(1, Frame);
        Assert.True(started);
        Assert.Equal(6f, box.Value);
        // Half of the 0.5 s has played: 6 + (10 - 6) / 2 = 8. A start value read when the tween
        // was created would have given 5.
        e.Frames(2, Frame);
        Assert.Equal(8f, box.Value, 5);
    }

    [Fact]
    public void RelativeEndIsAnOffsetFromTheStart()
    {
        using var e = new EngineFixture();
        var box = new Box(2f);
        // The target of 3 is added to the starting 2, so the end is 5. The ease is left unset
        // because only the final value is checked.
        Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 3f, 0.25f).SetRelative();
        e.Frames(2, Frame);
        Assert.Equal(5f, box.Value);
    }

    [Theory]
    [InlineData(false, 10f, 2f)]
    [InlineData(true, 12f, 2f)]
    public void FromJumpsThereNowAndPlaysBack(bool relative, float expectedFirst, float expectedEnd)
    {
        using var e = new EngineFixture();
        var box = new Box(2f);
        Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 10f, 0.25f).From(relative);

        // Checked before any frame runs, because From must move the value during the call itself.
        // A plain From jumps to 10, a relative one to 2 + 10 = 12, and both then play back to the
        // original 2.
        Assert.Equal(expectedFirst, box.Value);
        e.Frames(2, Frame);
        Assert.Equal(expectedEnd, box.Value);
    }

    [Fact]
    public void SpeedBasedDurationIsDistanceOverSpeed()
    {
        using var e = new EngineFixture();
        var obj = new SceneObject("mover");
        Tween t = obj.Transform.TweenPosition(new System.Numerics.Vector3(0, 0, 10), 4f).SetSpeedBased().SetEase(Ease.Linear);

        // The second argument is a speed here: 10 units at 4 units per second take 2.5 s. Duration
        // is read after the first update, and the 1 + 19 frames of 0.125 s then add up to exactly
        // that length.
        e.Frames(1, Frame);
        Assert.Equal(2.5f, t.Duration, 5);
        e.Frames(19, Frame); // 2.5 s
        Assert.False(t.IsActive);
        Assert.Equal(10f, obj.Transform.Position.Z, 5);
    }

    [Fact]
    public void RealTimeTweensAndDelaysRunWhileTimeScaleIsZero()
    {
        using var e = new EngineFixture();
        var scaled = new Box();
        var real = new Box();
        bool delayedScaled = false, delayedReal = false;
        Tween.To(scaled, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.25f);
        Tween.To(real, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.25f).SetIgnoreTimeScale();
        Tween.Delay(0.25f, () => delayedScaled = true);
        Tween.Delay(0.25f, () => delayedReal = true, ignoreTimeScale: true);
        // The scale is set after the tweens and delays exist, so they must follow the current
        // scale and not one captured at creation. Two frames give 0.25 s of real time and no
        // scaled time.
        Time.TimeScale = 0f;

        e.Frames(2, Frame);

        Assert.Equal(0f, scaled.Value);
        Assert.Equal(1f, real.Value);
        Assert.False(delayedScaled);
        Assert.True(delayedReal);
    }

    [Fact]
    public void HalfTimeScaleHalvesScaledTweens()
    {
        using var e = new EngineFixture();
        var box = new Box();
        Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.5f).SetEase(Ease.Linear);
        Time.TimeScale = 0.5f;
        // Two frames at half scale advance the tween by 0.125 s, a quarter of its 0.5 s.
        e.Frames(2, Frame);
        Assert.Equal(0.25f, box.Value, 5);
    }

    [Fact]
    public void CallbacksRunInTheDocumentedOrder()
    {
        using var e = new EngineFixture();
        var log = new List<string>();
        var box = new Box();
        Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.25f).SetLoops(2)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));

        // Two loops need four frames. The two extra frames show that nothing is logged after the
        // kill. Where a loop ends, that frame's update is logged before its step.
        e.Frames(6, Frame);

        Assert.Equal(["start", "update", "update", "step", "update", "update", "step", "complete", "kill"], log);
    }

    [Fact]
    public void TweenMadeInAnUpdateStartsCountingAtThatFrame()
    {
        using var e = new EngineFixture();
        var obj = new SceneObject("starter");
        var starter = obj.AddComponent<TweenStarter>();
        // A tween made before a frame counts that whole frame, but this one is made during the
        // frame, so its first update adds no time. It therefore reads 0 here, then 0.5, then 1.
        e.Frames(1, Frame); // Start runs; the tween is made and gets its first update in this frame

        Assert.Equal(0f, starter.Box.Value);
        e.Frames(1, Frame);
        Assert.Equal(0.5f, starter.Box.Value, 5);
        e.Frames(1, Frame);
        Assert.Equal(1f, starter.Box.Value);
        Assert.False(starter.Handle.IsActive);
    }

    [Fact]
    public void ZeroDurationTweenCompletesOnItsFirstUpdate()
    {
        using var e = new EngineFixture();
        var box = new Box();
        int completes = 0;
        // Endless loops of no length could never use up a frame's time, so zero duration has to
        // override the loop count: the tween goes to its end value and completes once, and the
        // second frame must not complete it again.
        Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 4f, 0f).SetLoops(-1).OnComplete(() => completes++);
        e.Frames(2, Frame);
        Assert.Equal(4f, box.Value);
        Assert.Equal(1, completes);
    }
}
