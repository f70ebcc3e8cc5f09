/*
 * Checks how tweens end and what their handles report afterwards: kill, complete, pause, reused
 * slots, destroyed targets and callbacks that throw. Each test opens an EngineFixture, starts
 * tweens on a Box, a Fader or a scene object, steps time with Frames, and then reads values,
 * callback counts or the fixture's log. Several tests check TweenSystem's ActiveCount to show that
 * nothing is left running. Handles are small values naming a slot, so a handle can outlive its
 * tween and must then do nothing.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Tweening;

/// <summary>Kill, complete, pause, stale handles, targets and destroyed objects.</summary>
public sealed class TweenLifetimeTests
{
    /// <summary>
    /// Exact in binary, so two frames are exactly half of the 0.5 s tweens used below.
    /// </summary>
    private const float Frame = 0.125f;

    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void KillMidWayKeepsOrJumpsToTheEnd(bool complete, float expected, int completes)
    {
        using var e = new EngineFixture();
        var box = new Box();
        int completed = 0, killed = 0;
        Tween t = Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 10f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => completed++).OnKill(() => killed++);
        e.Frames(2, Frame);

        t.Kill(complete);
        // The second call meets a dead tween and must do nothing, so each callback count stays as
        // the first call left it.
        t.Kill(complete);
        e.Frames(4, Frame);

        Assert.False(t.IsActive);
        // Half of 0.5 s has passed, so a plain kill leaves 5 of 10, and a completing kill writes
        // the full 10.
        Assert.Equal(expected, box.Value);
        Assert.Equal(completes, completed);
        Assert.Equal(1, killed);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Incremental, 3, 3f)]
    public void CompleteJumpsToTheEndOfTheLastLoopAndStepsOnce(LoopType type, int loops, float expected)
    {
        using var e = new EngineFixture();
        var box = new Box();
        int steps = 0;
        Tween t = Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 1f).SetLoops(loops, type).OnStepComplete(() => steps++);
        e.Frames(1, Frame);

        t.Complete();

        // The end depends on the loop type: three restarts end at 1, two yoyo loops return to 0,
        // and three incremental loops add up to 3.
        Assert.Equal(expected, box.Value, 5);
        // The jump skips over loop ends, but they are reported as a single step.
        Assert.Equal(1, steps);
    }

    [Fact]
    public void CompletingAnEndlessTweenEndsItsCurrentLoop()
    {
        using var e = new EngineFixture();
        var box = new Box();
        Tween t = Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 1f).SetLoops(-1, LoopType.Incremental);
        e.Frames(10, Frame); // in the second loop

        t.Complete();

        // An endless tween has no last loop, so the current one is used: at 1.25 s that is the
        // second, which ends at 2.
        Assert.Equal(2f, box.Value, 5);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void CompleteBeforeTheDelayStartsAndFinishesTheTween()
    {
        using var e = new EngineFixture();
        var box = new Box(1f);
        var log = new List<string>();
        Tween t = Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 3f, 1f).SetDelay(5f)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete"));

        // No frame has run and the delay is 5 s, so Complete must itself start the tween, fire
        // OnStart, and only then write the end value and complete.
        t.Complete();

        Assert.Equal(3f, box.Value);
        Assert.Equal(["start", "complete"], log);
    }

    [Fact]
    public void StaleHandleNeverAnswersForTheRecycledSlot()
    {
        using var e = new EngineFixture();
        var box = new Box();
        Tween old = Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.25f);
        old.Kill();
        e.Frames(1, Frame); // the dead slot is recycled here

        var other = new Box();
        Tween fresh = Tween.To(other, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.5f).SetEase(Ease.Linear);
        // The test means something only if the slot is shared; the handles must still differ, or
        // the old one would control the new tween.
        Assert.Equal(old.Slot, fresh.Slot);
        Assert.NotEqual(old, fresh);

        old.Kill(complete: true);
        // Every call in the chain must be ignored. If one reached the new tween, it would be
        // paused or follow another ease, and would miss 0.5 after 0.25 s.
        old.SetEase(Ease.OutBounce).SetLoops(5).Pause();
        e.Frames(2, Frame);

        Assert.False(old.IsActive);
        Assert.False(old.IsPlaying);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(0.5f, other.Value, 5);
    }

    [Fact]
    public void DefaultHandleIsInactiveAndHarmless()
    {
        using var e = new EngineFixture();
        Tween none = default;
        Sequence noSequence = default;

        // The callback throws so that a call on the empty handle could not go unnoticed; chained
        // calls must keep working without a tween behind them.
        none.SetEase(Ease.Linear).OnComplete(() => throw new InvalidOperationException()).Kill(true);
        noSequence.Append(none).AppendInterval(1f).Complete();

        Assert.False(none.IsActive);
        Assert.False(noSequence.IsPlaying);
        Assert.Equal(0, TweenSystem.Of().ActiveCount);
    }

    [Fact]
    public void PausedTweenHoldsUntilPlayed()
    {
        using var e = new EngineFixture();
        var box = new Box();
        Tween t = Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.5f).SetEase(Ease.Linear);
        e.Frames(1, Frame);

        t.Pause();
        e.Frames(4, Frame);
        Assert.Equal(0.25f, box.Value, 5);
        Assert.True(t.IsActive);
        Assert.False(t.IsPlaying);

        t.Play();
        // Playing goes on from the held 0.25. The four paused frames are not caught up, so one
        // more frame gives 0.5.
        e.Frames(1, Frame);
        Assert.Equal(0.5f, box.Value, 5);
    }

    [Fact]
    public void KillAllOfATargetLeavesOtherTargetsRunning()
    {
        using var e = new EngineFixture();
        var head = new SceneObject("head");
        var other = new SceneObject("other");
        head.Transform.TweenLocalPositionY(0.6f, 1f);
        head.Transform.TweenLocalRotation(new Vector3(290, 0, 0), 1f);
        Tween keep = other.Transform.TweenLocalPositionY(1f, 1f);
        e.Frames(1, Frame);

        // Returns the number of tweens killed, here the position and the rotation tween of head.
        int killed = Tween.KillAll(head); // the scene object finds its transform's tweens

        Assert.Equal(2, killed);
        Assert.False(Tween.IsTweening(head.Transform));
        Assert.True(keep.IsPlaying);
    }

    [Fact]
    public void StateOfADelayedCallIsItsTarget()
    {
        using var e = new EngineFixture();
        var box = new Box();
        Tween.Delay(box, 1f, static b => b.Calls++);

        // The box is passed as state, with no separate target, yet KillAll must find the call by
        // it.
        Assert.Equal(1, Tween.KillAll(box));
        // Runs 1.25 s, past the 1 s delay, so a call that had survived would show.
        e.Frames(10, Frame);
        Assert.Equal(0, box.Calls);
    }

    [Fact]
    public void TweensOfADestroyedObjectStopQuietly()
    {
        using var e = new EngineFixture();
        var obstacle = new SceneObject("obstacle");
        var starter = obstacle.AddComponent<TweenStarter>();
        var log = new List<string>();
        Tween move = obstacle.Transform.TweenPosition(new Vector3(5, 0, 0), 1f).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // This delay is bound to the component, not the transform, and must also be dropped when
        // the object goes.
        Tween.Delay(starter, 0.5f, static s => s.Box.Calls++, ignoreTimeScale: true);
        e.Frames(2, Frame);

        SceneObject.Destroy(obstacle);
        e.Frames(8, Frame);

        Assert.False(move.IsActive);
        // Destroying the object ends the tween without OnComplete or OnKill, unlike an explicit
        // Kill, which reports to OnKill.
        Assert.Empty(log);
        // By now 1.25 s has passed, well beyond the 0.5 s delay.
        Assert.Equal(0, starter.Box.Calls);
        Assert.DoesNotContain(e.Log.Entries, x => x.Level >= LogLevel.Warning);
        Assert.Equal(0, TweenSystem.Of().ActiveCount);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndTheTweenGoesOn()
    {
        using var e = new EngineFixture();
        var box = new Box();
        Tween t = Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.5f).SetEase(Ease.Linear)
            .OnUpdate(static () => throw new InvalidOperationException("boom in update"));

        e.Frames(2, Frame);

        Assert.True(t.IsActive);
        // The exception costs the tween nothing: it still reaches 0.5 after half of its time.
        Assert.Equal(0.5f, box.Value, 5);
        Assert.Contains(e.Log.Messages(LogLevel.Error), m => m.Contains("boom in update", StringComparison.Ordinal));
    }

    [Fact]
    public void ThrowingSetterDropsTheTweenWithAnError()
    {
        using var e = new EngineFixture();
        int kills = 0;
        Tween t = Tween.Float(0f, 1f, 1f, static _ => throw new InvalidOperationException("setter broke")).OnKill(() => kills++);

        e.Frames(2, Frame);

        Assert.False(t.IsActive);
        // A failing setter removes the tween without OnKill, whereas a failing OnUpdate callback
        // is logged and the tween goes on.
        Assert.Equal(0, kills);
        Assert.Contains(e.Log.Messages(LogLevel.Error), m => m.Contains("setter broke", StringComparison.Ordinal));
    }

    [Fact]
    public void KillingAnotherTweenFromACallbackIsSafe()
    {
        using var e = new EngineFixture();
        var a = new Box();
        var b = new Box();
        // Declared first so that the lambda can capture the variable; the real handle is assigned
        // below, before any frame runs.
        Tween second = default;
        Tween.To(a, static x => x.Value, static (x, v) => x.Value = v, 1f, 0.25f).OnComplete(() => second.Kill());
        second = Tween.To(b, static x => x.Value, static (x, v) => x.Value = v, 1f, 1f).SetEase(Ease.Linear);

        e.Frames(4, Frame);

        Assert.False(second.IsActive);
        // The first tween completes in frame two and kills the second before its update in that
        // frame, so b has moved for one frame only: 0.125 of 1 s.
        Assert.Equal(0.125f, b.Value, 5);
    }

    [Fact]
    public void FadeOfAnAlphaTargetRunsOnRealTime()
    {
        using var e = new EngineFixture();
        var page = new Fader { Alpha = 1f };
        bool hidden = false;
        page.TweenAlpha(0f, 0.25f).SetIgnoreTimeScale().OnComplete(() => hidden = true);
        // Scaled time stands still from here, so the fade can finish only on unscaled time.
        Time.TimeScale = 0f;

        e.Frames(2, Frame);

        Assert.Equal(0f, page.Alpha);
        Assert.True(hidden);
        // The finished tween no longer counts for its target.
        Assert.Equal(0, Tween.KillAll(page));
    }

    [Fact]
    public void ShapeColourAndAlphaTween()
    {
        using var e = new EngineFixture();
        var shape = new SceneObject("s").AddComponent<ShapeRenderer>();
        shape.Color = Color.White;
        shape.TweenColor(new Color(0, 0, 0, 1), 0.25f).SetEase(Ease.Linear);
        e.Frames(1, Frame);
        // Half-way from white to black each colour channel is 0.5, while alpha stays at 1 because
        // both ends have it.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), shape.Color);
        e.Frames(1, Frame);

        shape.TweenAlpha(0f, 0.25f);
        e.Frames(2, Frame);
        // The alpha tween must leave the black of the finished colour tween alone and change alpha
        // only.
        Assert.Equal(new Color(0, 0, 0, 0), shape.Color);
    }
}
