/*
 * Runs the content fuzzer over the content folder beside the program and reports its summary with
 * the seed and the time taken. Run settles the mutation count and the seed from the command-line
 * words, hands both to ContentFuzzer, and prints the returned samples before the result line.
 */
using System.Diagnostics;
using System.Globalization;
using Hearth;

namespace Bench;

/// <summary>Seeded mutations of every shipped content file through its reader; the count to beat is 0 raw exceptions.</summary>
public sealed class FuzzBench : IBench
{
    private const int DefaultSeed = 20240619;

    public string Name => "fuzz";

    public string Description => "content readers under N seeded mutations (fuzz N [SEED]; default 10000): clean errors vs raw exceptions";

    public string Run(BenchContext context)
    {
        int count = context.Quick ? 2000 : 10_000;
        // A count on the command line replaces the quick or full default. Only plain digits pass,
        // so "-5" and "1,000" end in the exception.
        if (context.Arguments.Count > 0 && !int.TryParse(context.Arguments[0], NumberStyles.None, CultureInfo.InvariantCulture, out count))
        {
            throw new ArgumentException($"fuzz takes a number of mutations, not '{context.Arguments[0]}'");
        }

        int seed = DefaultSeed;
        // Unlike the count, the seed may carry a leading sign, as in "fuzz 500 -3".
        if (context.Arguments.Count > 1 && !int.TryParse(context.Arguments[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
        {
            throw new ArgumentException($"fuzz takes a whole number as its seed, not '{context.Arguments[1]}'");
        }

        long start = Stopwatch.GetTimestamp();
        ContentFuzzResult result = ContentFuzzer.Run(Path.Combine(AppContext.BaseDirectory, "content"), seed, count);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        foreach (string sample in result.Samples)
        {
            context.Say("  " + sample);
        }

        return $"{result.Summary()} seed={seed} seconds={seconds.ToString("0.0", CultureInfo.InvariantCulture)}";
    }
}
