using System.Globalization;
using System.Runtime.CompilerServices;
using Hearth;

namespace Bench;

/// <summary>10,000 concurrent float tweens: the cost of one frame's update, and of starting a batch after warm-up.</summary>
public sealed class TweenBench : IBench
{
    private const int Count = 10_000;
    private const float Frame = 1f / 60f;

    public string Name => "tween";

    public string Description => "update 10,000 float tweens per frame; start 10,000 tweens (allocations beside time)";

    public string Run(BenchContext context)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        TweenSystem system = TweenSystem.Of();
        system.SetCapacity(Count * 2);
        var values = new StrongBox<float>[Count];
        for (int i = 0; i < Count; i++)
        {
            values[i] = new StrongBox<float>();
        }

        // Endless yoyo tweens stay alive, so every frame updates all of them.
        for (int i = 0; i < Count; i++)
        {
            Tween.To(values[i], static v => v.Value, static (v, x) => v.Value = x, 1f, 0.5f + (i % 7 * 0.1f)).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        host.RunFrame(Frame);
        int frames = context.Quick ? 60 : 300;
        Measurement update = context.Measure(() => system.UpdateTweens(Frame, Frame), frames, warmupOperations: 30);
        system.KillAll();
        host.RunFrame(Frame);

        // One operation: start a batch of 10,000 tweens, then kill and recycle them so the next batch reuses the slots.
        Measurement start = context.Measure(
            () =>
            {
                for (int i = 0; i < Count; i++)
                {
                    Tween.To(values[i], static v => v.Value, static (v, x) => v.Value = x, 1f, 1f).SetEase(Ease.OutQuad);
                }

                system.KillAll();
                system.UpdateTweens(0f, 0f);
            },
            context.Quick ? 3 : 10,
            warmupOperations: 3);

        return string.Create(
            CultureInfo.InvariantCulture,
            $"update_us={update.MedianMicroseconds:0.0} start_us={start.MedianMicroseconds:0.0} start_bytes={start.BytesPerOperation:0} update_bytes={update.BytesPerOperation:0} tweens={Count}");
    }
}
