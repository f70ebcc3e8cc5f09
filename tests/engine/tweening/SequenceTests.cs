/*
 * Builds sequences of tweens, intervals and callbacks, steps simulated time with
 * EngineFixture.Frames, and checks what fired, when, and where the values ended. Each test makes
 * its own fixture first, since the tweens run and Time advances through it, and the using disposes
 * of it at the end. Box objects and scene object transforms receive the values, while captured
 * counters and lists record the callbacks. Frame lengths are chosen so that the checks fall on
 * known points of the timeline.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Tweening;

/// <summary>Sequences: timeline placement, callbacks at their simulated times, loops, nesting and kill.</summary>
public sealed class SequenceTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so summed frames meet timeline edges such as 0.25
    /// and 0.5 without rounding drift; eight frames make one second.
    /// </summary>
    private const float Frame = 0.125f;

    [Fact]
    public void JoinsInsertsAndCallbacksFireAtTheirTimes()
    {
        using var e = new EngineFixture();
        var log = new List<string>();
        // Stamps each entry with the simulated time, so the log proves both the order and the
        // frame of a callback.
        void Note(string what) => log.Add($"{Time.TimeSinceStart:0.000} {what}");
        var mover = new SceneObject("mover");
        var joined = new Box();
        var inserted = new Box();

        // Timeline: move 0..0.5, joined float 0..0.25, callback at 0.125, inserted float 0.25..0.75,
        // callback at 0.5 (after the move), interval to 1.0, callback at 1.0.
        Sequence s = Tween.Sequence()
            .Append(mover.Transform.TweenPosition(new Vector3(4, 0, 0), 0.5f).OnComplete(() => Note("move done")))
            .Join(Tween.To(joined, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.25f).OnComplete(() => Note("join done")))
            .AppendCallback(() => Note("after move"))
            .Insert(0.25f, Tween.To(inserted, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.5f)
                .OnStart(() => Note("insert start")).OnComplete(() => Note("insert done")))
            .InsertCallback(0.125f, () => Note("at 0.125"))
            .AppendInterval(0.25f)
            .AppendCallback(() => Note("last"))
            .OnComplete(() => Note("sequence done"));

        // Appending works from the end of the whole timeline: the inserted float ends at 0.25 +
        // 0.5 = 0.75, later than the move's 0.5, so the interval runs from 0.75 to 1.0.
        Assert.Equal(1f, s.Duration);
        e.Frames(10, Frame);

        // Entries with equal times also fix the order within a frame: at 0.5 the move's own
        // completion comes before the callback appended after it, and at 1.0 the last callback
        // comes before the sequence's completion.
        Assert.Equal(
            [
                "0.125 at 0.125",
                "0.250 join done",
                "0.250 insert start",
                "0.500 move done",
                "0.500 after move",
                "0.750 insert done",
                "1.000 last",
                "1.000 sequence done",
            ],
            log);
        Assert.Equal(new Vector3(4, 0, 0), mover.Transform.Position);
        Assert.Equal(1f, joined.Value);
        Assert.Equal(1f, inserted.Value);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void FeedingStepsLastOnePointOneSecondsEach()
    {
        using var e = new EngineFixture();
        var mouse = new SceneObject("mouse");
        int eaten = 0;
        Sequence s = Tween.Sequence();
        for (int i = 0; i < 2; i++)
        {
            // One step is 0.3 + 0.8 = 1.1 s with its callback after the move, so the callbacks
            // fall at 0.3 and 1.4.
            s.Append(mouse.Transform.TweenPosition(new Vector3(i + 1, 0, 0), 0.3f).SetEase(Ease.InOutSine))
                .AppendCallback(() => eaten++)
                .AppendInterval(0.8f);
        }

        s.AppendCallback(() => eaten += 100);

        Assert.Equal(2.2f, s.Duration, 5);
        // The checks keep clear of the edges, because sums of 0.1 are not exact: 0.9 s lies
        // between the callbacks at 0.3 and 1.4, and 2.3 s lies past the last one at 2.2, giving 2
        // + 100.
        e.Frames(9, 0.1f);
        Assert.Equal(1, eaten);
        e.Frames(14, 0.1f);
        Assert.Equal(102, eaten);
    }

    [Fact]
    public void PrependMovesTheRestLater()
    {
        using var e = new EngineFixture();
        var box = new Box();
        var times = new List<float>();
        Sequence s = Tween.Sequence()
            .AppendCallback(() => times.Add(Time.TimeSinceStart))
            .Append(Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.25f))
            .Prepend(Tween.Float(0f, 1f, 0.5f, static _ => { }))
            .PrependInterval(0.25f);

        // The callback starts at 0, moves to 0.5 with the prepended float and to 0.75 with the
        // prepended interval; the box tween then fills 0.75 to 1.0.
        Assert.Equal(1f, s.Duration);
        e.Frames(8, Frame);
        Assert.Equal([0.75f], times);
        Assert.Equal(1f, box.Value);
    }

    /// <summary>
    /// A sequence of zero length still has to run its callback once and then finish, not stay alive
    /// or fire again on later frames.
    /// </summary>
    [Fact]
    public void SequenceOfOnlyACallbackFiresOnItsFirstUpdate()
    {
        using var e = new EngineFixture();
        int calls = 0;
        Sequence s = Tween.Sequence().AppendCallback(() => calls++);
        e.Frames(3, Frame);
        Assert.Equal(1, calls);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void NestedSequencePlaysInsideItsParent()
    {
        using var e = new EngineFixture();
        var obj = new SceneObject("nested");
        int innerDone = 0;
        Sequence inner = Tween.Sequence()
            .Append(obj.Transform.TweenPositionX(1f, 0.25f).SetEase(Ease.Linear))
            .Append(obj.Transform.TweenPositionY(1f, 0.25f).SetEase(Ease.Linear))
            .OnComplete(() => innerDone++);
        // The inner sequence takes 0.5 s and starts at 0.25 on the parent's timeline, so its x
        // move ends at 0.5 and its y move at 0.75.
        Tween.Sequence().AppendInterval(0.25f).Append(inner);

        e.Frames(4, Frame); // 0.5 s: the inner sequence is half-way
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.Position);
        e.Frames(2, Frame);
        Assert.Equal(new Vector3(1, 1, 0), obj.Transform.Position);
        Assert.Equal(1, innerDone);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 2)]
    [InlineData(LoopType.Yoyo, 0.75f, 2)]
    public void LoopingSequenceReplaysItsChildrenAndCallbacks(LoopType type, float valueInSecondLoop, int callbacks)
    {
        using var e = new EngineFixture();
        var box = new Box();
        int calls = 0;
        Tween.Sequence()
            .Append(Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, () => calls++)
            .SetLoops(2, type);

        e.Frames(10, Frame); // 1.25 s
        // At 1.25 s the second loop is a quarter done: Restart gives 0.25, while Yoyo runs
        // backwards and gives 1 − 0.25 = 0.75.
        Assert.Equal(valueInSecondLoop, box.Value, 5);
        e.Frames(6, Frame);
        // The callback at 0.5 is passed at 0.5 s and again at 1.5 s. For Yoyo the second pass is
        // in reverse, and it must fire then too.
        Assert.Equal(callbacks, calls);
        Assert.Equal(type == LoopType.Yoyo ? 0f : 1f, box.Value, 5);
    }

    [Fact]
    public void KilledSequenceStopsWithoutItsLaterCallbacks()
    {
        using var e = new EngineFixture();
        var mouse = new SceneObject("mouse");
        int calls = 0, childKills = 0;
        Sequence s = Tween.Sequence()
            .Append(mouse.Transform.TweenPositionX(1f, 0.5f).OnKill(() => childKills++))
            .AppendCallback(() => calls++);
        // Stops at 0.25 s, half-way through the move and before the callback at 0.5.
        e.Frames(2, Frame);
        float x = mouse.Transform.Position.X;

        s.Kill();
        e.Frames(8, Frame);

        Assert.Equal(0, calls);
        // Killing the sequence kills its child as well, and the child's OnKill runs once.
        Assert.Equal(1, childKills);
        Assert.Equal(x, mouse.Transform.Position.X);
        Assert.Equal(0, TweenSystem.Of().ActiveCount);
    }

    [Fact]
    public void CompletedSequencePlaysTheRestAtOnce()
    {
        using var e = new EngineFixture();
        var mouse = new SceneObject("mouse");
        var log = new List<string>();
        Sequence s = Tween.Sequence()
            .Append(mouse.Transform.TweenPositionX(1f, 0.5f))
            .AppendCallback(() => log.Add("a"))
            .Append(mouse.Transform.TweenPositionX(3f, 0.5f))
            .AppendCallback(() => log.Add("b"))
            .OnComplete(() => log.Add("done"));
        e.Frames(1, Frame);

        // No frame runs between this call and the checks, so the remaining moves and callbacks
        // must play inside Complete itself, in timeline order.
        s.Complete();

        Assert.Equal(["a", "b", "done"], log);
        Assert.Equal(3f, mouse.Transform.Position.X, 5);
    }

    [Fact]
    public void ChildrenFollowTheSequenceNotTheirOwnControls()
    {
        using var e = new EngineFixture();
        var box = new Box();
        Tween child = Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.5f).SetEase(Ease.Linear);
        Sequence s = Tween.Sequence().Append(child);

        // Once appended, the child belongs to the sequence: neither its own Kill nor KillAll on
        // its target may stop it. After 0.25 s of 0.5 the box is therefore at 0.5.
        child.Kill();
        Tween.KillAll(box);
        e.Frames(2, Frame);
        Assert.Equal(0.5f, box.Value, 5);

        s.Pause();
        // The child's handle reports the parent's pause, yet stays active because the sequence
        // still holds it.
        Assert.False(child.IsPlaying);
        Assert.True(child.IsActive);
    }

    [Fact]
    public void SequenceRejectsChangesThatWouldBreakItsTimeline()
    {
        using var e = new EngineFixture();
        var box = new Box();
        Tween running = Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 1f);
        Sequence s = Tween.Sequence().AppendInterval(1f);
        Sequence outer = Tween.Sequence().Append(s);
        // After this frame the first tween is under way and the outer sequence, with its nested
        // one, is running.
        e.Frames(1, Frame);

        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(running));
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
        Sequence fresh = Tween.Sequence();
        // Accepting a sequence as its own child would make a cycle in the timeline.
        Assert.Throws<ArgumentException>(() => fresh.Append(fresh));
        // A nested sequence already has a parent and can't be given a second one.
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(s));
        Assert.True(outer.IsActive);
    }

    [Fact]
    public void TwoTweensFromTimeZeroMoveAndFadeTogether()
    {
        using var e = new EngineFixture();
        var coin = new SceneObject("coin");
        var image = coin.AddComponent<ShapeRenderer>();
        Tween.Sequence()
            .Append(coin.Transform.TweenPosition(new Vector3(10, 5, 0), 0.6f).SetEase(Ease.Linear))
            .Join(image.TweenAlpha(0f, 0.6f).SetEase(Ease.InQuart));

        e.Frames(3, 0.1f);
        Assert.Equal(5f, coin.Transform.Position.X, 4);
        // Half-way, InQuart gives 0.5⁴ = 0.0625, so alpha is 0.9375 while the linear move is at 5
        // of 10. Each child keeps its own ease.
        Assert.Equal(1f - Easing.Evaluate(Ease.InQuart, 0.5f), image.Color.A, 4);
        e.Frames(3, 0.1f);
        Assert.Equal(0f, image.Color.A);
    }
}
