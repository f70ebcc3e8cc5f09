using System.Diagnostics;

namespace Bench;

/// <summary>
/// The game's own stacks in a race: five runners on the first shipped level, each handed 50 pieces of the game's
/// food looks at speed and swerving, stepped by the engine loop one physics step a frame. Time and bytes per step,
/// and how the stacks stand: the lowest top height over rest height, at 50 and at 100 pieces a runner, the farthest
/// sideways lean of a top, and how many pieces the race knocked off.
/// </summary>
public sealed class GameStackBench : IBench
{
    public string Name => "game-stack";

    public string Description => "the game: 5 runners carrying 50 (then 100) food pieces, swerving on Level01";

    public string Run(BenchContext context)
    {
        int repetitions = context.Quick ? 4 : 24;
        int steps = 100;

        Course fifty = Measure(context, 50, repetitions, steps);
        Course hundred = Measure(context, 100, repetitions, steps);
        context.Say($"game-stack: 50 pieces {fifty}");
        context.Say($"game-stack: 100 pieces {hundred}");
        return FormattableString.Invariant(
            $"us_per_step={fifty.Time.MedianMicroseconds:F1} bytes_per_step={fifty.Time.BytesPerOperation:F1} top_ratio_min_50={fifty.TopRatio:F3} top_ratio_min_100={hundred.TopRatio:F3} sway_50={fifty.Sway:F2} sway_100={hundred.Sway:F2} lost_per_runner_second_50={fifty.LostPerRunnerSecond:F2} lost_per_runner_second_100={hundred.LostPerRunnerSecond:F2} us_per_step_100={hundred.Time.MedianMicroseconds:F1} bytes_per_step_100={hundred.Time.BytesPerOperation:F1}");
    }

    private static Course Measure(BenchContext context, int pieces, int repetitions, int steps)
    {
        using var race = new GameStackRace(level: 0, seed: 7, pieces);

        // Two laps first: code, pools, looks and the bodies of the pieces are all made before anything is counted.
        for (int i = 0; i < 2 * GameStackRace.LapSteps; i++)
        {
            if (race.LapOver)
            {
                race.StartLap();
            }

            race.Step();
        }

        Thread.Sleep(250);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        race.ResetMeasures();

        var samples = new double[repetitions];
        long allocated = 0;
        for (int r = 0; r < repetitions; r++)
        {
            // A lap's start rebuilds the level: it falls between repetitions, never inside one.
            if (GameStackRace.LapSteps - race.LapStep < steps)
            {
                race.StartLap();
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++)
            {
                race.Step();
            }

            long end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            samples[r] = (end - start) * 1_000_000.0 / Stopwatch.Frequency / steps;
        }

        Array.Sort(samples);
        var time = new Measurement(samples[samples.Length / 2], (double)allocated / (repetitions * steps), samples[0]);
        float runnerSeconds = race.StacksMeasured * GameStackRace.Dt;
        return new Course(time, race.TopRatioMin, race.SwayMax, runnerSeconds > 0f ? race.Drops / runnerSeconds : 0f);
    }

    private readonly record struct Course(Measurement Time, float TopRatio, float Sway, float LostPerRunnerSecond)
    {
        public override string ToString() => FormattableString.Invariant(
            $"{Time.MedianMicroseconds:F0} us/step ({Time.BytesPerOperation:F1} B), top ratio {TopRatio:F3}, sway {Sway:F2} u, {LostPerRunnerSecond:F2} pieces lost per runner-second");
    }
}
