/*
 * Measures managed memory allocated by a mixed load of tweens, paths, delays and nested sequences
 * once it has warmed up. Round starts the load and runs it to its end, so each round can reuse
 * what the one before released.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Tweening;

public sealed class TweenAllocationTests
{
    [Fact]
    public void StartingRunningAndFinishingAllocatesNothingAfterWarmUp()
    {
        using var e = new EngineFixture();
        var obj = new SceneObject("busy");
        var box = new Box();

        void Round()
        {
            // Static lambdas take the box as an argument; a captured variable would allocate a
            // closure and spoil the count.
            Tween.To(box, static b => b.Value, static (b, v) => b.Value = v, 1f, 0.25f)
                .SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo).OnComplete(box, static b => b.Calls++);
            obj.Transform.TweenLocalPosition(new Vector3(1, 2, 3), 0.25f).SetRelative().OnStepComplete(box, static b => b.Calls++);
            obj.Transform.TweenLocalRotation(new Vector3(0, 90, 0), 0.25f, RotateMode.LocalAxisAdd);
            obj.Transform.TweenPunchScale(new Vector3(0.2f), 0.25f);
            ReadOnlySpan<Vector3> path = [new Vector3(0, 4, 5), new Vector3(0, 0, 10)];
            obj.Transform.TweenPath(path, 0.25f).SetLookAlongPath();
            Tween.Delay(box, 0.25f, static b => b.Calls++, ignoreTimeScale: true);
            Tween.Sequence()
                .Append(obj.Transform.TweenScale(2f, 0.25f))
                .Join(Tween.Float(box, 0f, 1f, 0.25f, static (b, v) => b.Value = v))
                .AppendCallback(box, static b => b.Calls++)
                .AppendInterval(0.125f)
                .Append(Tween.Sequence().AppendInterval(0.1f));
            // One second outlasts the longest item, the two yoyo loops of 0.25 s each.
            e.Frames(8, 0.125f);
        }

        // Unmeasured rounds absorb first-time costs such as creating the cached delegates.
        Round();
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            Round();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Tweens left running would mean that the rounds had not finished their work.
        Assert.Equal(0, TweenSystem.Of().ActiveCount);
        Assert.Equal(0, allocated);
    }
}
