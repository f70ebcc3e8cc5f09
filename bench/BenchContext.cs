using System.Diagnostics;

namespace Bench;

/// <summary>Shared helpers: warm-up, repetitions and allocation counting, the same for every benchmark.</summary>
public sealed class BenchContext
{
    public BenchContext(bool quick, TextWriter output)
    {
        Quick = quick;
        Output = output;
    }

    /// <summary>A short run (CI smoke runs): fewer repetitions, same code paths.</summary>
    public bool Quick { get; }

    public TextWriter Output { get; }

    /// <summary>Words after the benchmark's name on the command line ("fuzz 100000" gives ["100000"]).</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    public int Repetitions => Quick ? 5 : 15;

    /// <summary>
    /// Calls <paramref name="operation"/> <paramref name="operationsPerRepetition"/> times per repetition after a warm-up
    /// and returns the median time of one operation and the bytes allocated per operation on this thread.
    /// </summary>
    /// <remarks>
    /// With <paramref name="warmupSeconds"/> the warm-up also lasts at least that long: the runtime recompiles hot
    /// code with full optimisation only after a short quiet spell, so a quick operation warmed up by count alone can
    /// still be measured on its first, slower code.
    /// </remarks>
    public Measurement Measure(Action operation, int operationsPerRepetition, int? warmupOperations = null, double warmupSeconds = 0)
    {
        int warmup = warmupOperations ?? Math.Max(1, operationsPerRepetition);
        long warmupEnd = Stopwatch.GetTimestamp() + (long)(warmupSeconds * Stopwatch.Frequency);
        for (int i = 0; i < warmup || Stopwatch.GetTimestamp() < warmupEnd; i++)
        {
            operation();
        }

        var samples = new double[Repetitions];
        long bytes = 0;
        long totalOperations = 0;
        for (int r = 0; r < Repetitions; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < operationsPerRepetition; i++)
            {
                operation();
            }

            long end = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            totalOperations += operationsPerRepetition;
            samples[r] = (end - start) * 1_000_000.0 / Stopwatch.Frequency / operationsPerRepetition;
        }

        Array.Sort(samples);
        return new Measurement(samples[samples.Length / 2], (double)bytes / totalOperations, samples[0]);
    }

    public void Say(string text) => Output.WriteLine(text);
}
