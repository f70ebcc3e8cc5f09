/*
 * Measures what 1,000 waiting routines cost per frame, and what a frame costs when one more is
 * started in it. Run gives each waiter an endless Loop, lets ten frames pass, then takes both
 * measurements on the same host, so the second includes the full load of the first. The price of a
 * start is therefore the difference between the two times.
 */
using System.Collections;
using System.Globalization;
using Hearth;

namespace Bench;

/// <summary>1,000 stepped routines waiting in the four common ways: a frame's cost, and the cost of starting one.</summary>
public sealed class RoutineBench : IBench
{
    private const int Count = 1000;

    /// <summary>
    /// One shared instance, so yielding it allocates nothing in the measured frames.
    /// </summary>
    private static readonly WaitForSeconds Tenth = Wait.Seconds(0.1f);

    public string Name => "routines";

    public string Description => "1,000 routines (next frame, timed, end of frame, physics step): a frame; starting one (allocations beside time)";

    public string Run(BenchContext context)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        var waiters = new Waiter[Count];
        for (int i = 0; i < Count; i++)
        {
            waiters[i] = new SceneObject("Waiter " + i).AddComponent<Waiter>();
            // The remainder deals the four kinds of wait out evenly, 250 routines each.
            waiters[i].StartRoutine(Loop(waiters[i], i % 4));
        }

        host.RunFrames(10);
        int frames = context.Quick ? 200 : 1000;
        Measurement frame = context.Measure(() => host.RunFrame(1f / 60f), frames, 600);

        // One operation: a routine that runs to its first wait, is resumed the next frame and ends.
        Waiter starter = waiters[0];
        Measurement start = context.Measure(
            () =>
            {
                // Each call to Once makes a new iterator object, so the bytes reported for a start
                // include it.
                starter.StartRoutine(Once());
                host.RunFrame(1f / 60f);
            },
            context.Quick ? 200 : 1000,
            200);

        int resumed = 0;
        foreach (Waiter w in waiters)
        {
            resumed += w.Resumes > 0 ? 1 : 0;
        }

        return string.Create(
            CultureInfo.InvariantCulture,
            $"routines={Count} frame_us={frame.MedianMicroseconds:0.0} frame_bytes={frame.BytesPerOperation:0.0} frame_with_a_start_us={start.MedianMicroseconds:0.00} start_bytes={start.BytesPerOperation:0} running={resumed}");
    }

    private static IEnumerator Loop(Waiter owner, int kind)
    {
        // Never finishes by itself, which keeps the number of waiting routines constant
        // throughout.
        while (true)
        {
            owner.Resumes++;
            yield return kind switch
            {
                0 => null,
                1 => Tenth,
                2 => Wait.EndOfFrame,
                _ => Wait.FixedStep,
            };
        }
    }

    private static IEnumerator Once()
    {
        yield return null;
    }

    private sealed class Waiter : Component
    {
        public int Resumes;
    }
}
