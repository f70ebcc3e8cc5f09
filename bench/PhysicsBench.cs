using System.Diagnostics;

namespace Bench;

/// <summary>
/// Five runners, each carrying a 50-piece jointed stack, on a 200-unit track with 30 moving kinematic obstacles and
/// a few trigger volumes: once through our physics layer (scene objects, transforms, callbacks, chain pass) and
/// once as the same bodies stepped directly on Jitter2 with the same chain pass. Then the same course through our
/// layer with 100-piece stacks, for how tall stacks stand: the lowest top height over rest height and the farthest
/// sideways lean of a top while swerving, at 50 and at 100 pieces.
/// </summary>
public sealed class PhysicsBench : IBench
{
    public string Name => "physics";

    public string Description => "5 runners with 50-piece stacks, 30 kinematic obstacles, triggers: our layer vs raw Jitter2";

    public string Run(BenchContext context)
    {
        // Both sides share Jitter2 and the chain pass: run both on throw-away courses first so the JIT has finished
        // with the shared code before either is measured. The runtime promotes hot methods to optimized code in the
        // background only after a quiet spell, so pause between rounds; otherwise either side may be timed (partly)
        // on unoptimized code and the ratio swings from run to run. The measured runs are fresh courses.
        using (var jitOurs = new PhysicsBenchScene())
        using (var jitRaw = new PhysicsBenchRawScene())
        {
            for (int round = 0; round < 3; round++)
            {
                jitOurs.Warm(round == 0 ? 700 : 200);
                jitRaw.Warm(round == 0 ? 700 : 200);
                Thread.Sleep(250);
            }
        }

        // Both measured courses are built and warmed before either is timed, then their repetitions alternate, so a
        // slow spell of the machine or a late JIT tier lands on both sides alike. A course must not run off the
        // track's end: 1,266 steps at 7 u/s cover 177 of its 220 units.
        int repetitions = context.Quick ? 5 : 31;
        int steps = context.Quick ? 100 : 36;
        var ours = new PhysicsBenchScene();
        var raw = new PhysicsBenchRawScene();
        ours.Warm(150);
        raw.Warm(150);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var oursSamples = new double[repetitions];
        var rawSamples = new double[repetitions];
        long oursBytes = 0;
        long rawBytes = 0;
        for (int r = 0; r < repetitions; r++)
        {
            oursSamples[r] = TimeSteps(ours.Step, steps, ref oursBytes);
            rawSamples[r] = TimeSteps(raw.Step, steps, ref rawBytes);
        }

        Measurement oursTime = Summarize(oursSamples, oursBytes, repetitions * steps);
        Measurement rawTime = Summarize(rawSamples, rawBytes, repetitions * steps);
        float topRatio = ours.TopRatioMin;
        float rawTopRatio = raw.TopRatioMin;
        float sway = ours.SwayMax;
        ours.Dispose();
        raw.Dispose();

        // The tall course runs the same script for as many steps; its time is reported, not compared.
        var tall = new PhysicsBenchScene(pieces: 100);
        tall.Warm(150);
        var tallSamples = new double[repetitions];
        long tallBytes = 0;
        for (int r = 0; r < repetitions; r++)
        {
            tallSamples[r] = TimeSteps(tall.Step, steps, ref tallBytes);
        }

        Measurement tallTime = Summarize(tallSamples, tallBytes, repetitions * steps);
        float tallTopRatio = tall.TopRatioMin;
        float tallSway = tall.SwayMax;
        tall.Dispose();

        context.Say(FormattableString.Invariant(
            $"physics: ours {oursTime.MedianMicroseconds:F0} us/step ({oursTime.BytesPerOperation:F1} B), raw {rawTime.MedianMicroseconds:F0} us/step ({rawTime.BytesPerOperation:F1} B), raw top ratio {rawTopRatio:F3}"));
        double ratio = oursTime.MedianMicroseconds / rawTime.MedianMicroseconds;
        return FormattableString.Invariant(
            $"ours_us={oursTime.MedianMicroseconds:F1} raw_us={rawTime.MedianMicroseconds:F1} ratio={ratio:F2} top_ratio_min={topRatio:F3} bytes_per_step={oursTime.BytesPerOperation:F1} raw_bytes_per_step={rawTime.BytesPerOperation:F1} top_ratio_min_50={topRatio:F3} top_ratio_min_100={tallTopRatio:F3} sway_50={sway:F3} sway_100={tallSway:F3} us_per_step_100={tallTime.MedianMicroseconds:F1} bytes_per_step_100={tallTime.BytesPerOperation:F1}");
    }

    /// <summary>Microseconds per step over <paramref name="steps"/> steps; adds the bytes this thread allocated.</summary>
    private static double TimeSteps(Action step, int steps, ref long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++)
        {
            step();
        }

        long end = Stopwatch.GetTimestamp();
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return (end - start) * 1_000_000.0 / Stopwatch.Frequency / steps;
    }

    private static Measurement Summarize(double[] samples, long bytes, long steps)
    {
        Array.Sort(samples);
        return new Measurement(samples[samples.Length / 2], (double)bytes / steps, samples[0]);
    }
}
