/*
 * Starts a child process that saves preferences to one file, kills it at a random point, then
 * opens the file and checks its content, 120 times over. RunAndKill starts the child, reads the
 * generation numbers it prints and returns the last one. The test method compares that number with
 * the generation stored in the file, then rebuilds the expected entries with the child's own Fill
 * method. The folder outlives the loop, so each child starts from the file the previous kill left
 * behind.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Hearth;
using Xunit.Abstractions;

namespace Tests.Engine.Persistence;

/// <summary>
/// A child process saves the preference file in a loop and is killed at seeded moments; after every kill the file
/// must open cleanly and hold one whole generation: the last one the child reported, or the one it was writing.
/// </summary>
public class PreferenceKillTests(ITestOutputHelper output)
{
    private const int Kills = 120;
    private const int Entries = 150;
    /// <summary>
    /// Bounds the wait for one line of output, not the whole run, so a child that hangs fails the
    /// test instead of blocking it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    [Fact]
    public void KilledSaverAlwaysLeavesTheOldOrTheNewFile()
    {
        using var folder = new TempConfigFolder();
        // The fixed seed repeats the same save counts and spins on each run; the exact instant of
        // the kill still depends on scheduling.
        var random = new Random(20240611);
        int newer = 0;
        int tempLeft = 0;
        int committed = 0;

        for (int kill = 0; kill < Kills; kill++)
        {
            // The upper bound is exclusive, so this gives 0 to 3 saves.
            int savesBeforeKill = random.Next(0, 4);
            int spin = random.Next(0, 40_000);
            int lastReported = RunAndKill(folder.PrefsFile, savesBeforeKill, spin);
            // Adds one per kill, however many temp files are there, and looks before Open touches
            // the folder.
            tempLeft += folder.Files().Count(f => AtomicFile.IsTempOf(PreferenceSystem.FileName, f)) > 0 ? 1 : 0;

            // Capturing must begin before Open, or a complaint logged while reading the file would
            // be missed.
            using var capture = Log.Capture();
            var store = FilePreferenceStore.Open(folder.PrefsFile);
            Assert.Empty(capture.Entries);
            Assert.Null(store.MovedAsidePath);

            int generation = store.GetInt(PersistenceChild.Program.GenerationKey);
            // If the child last reported 7, the file may hold 7 (killed before save 8 took effect)
            // or 8 (saved, but killed before reporting it). A 6 would be a lost save.
            Assert.True(
                generation == lastReported || generation == lastReported + 1,
                $"kill {kill}: file holds generation {generation}, child had reported {lastReported}");
            Assert.True(generation >= committed, $"kill {kill}: generation went back from {committed} to {generation}");
            newer += generation == lastReported + 1 ? 1 : 0;
            committed = generation;

            // Generation 0 is what GetInt gives when the key is absent, so there is no filled
            // content to compare yet.
            if (generation > 0)
            {
                var expected = new MemoryPreferenceStore();
                PersistenceChild.Program.Fill(expected, generation, Entries);
                // Both sides are sorted by key because the order of entries is not under test.
                Assert.Equal(expected.Entries.OrderBy(p => p.Key, StringComparer.Ordinal), store.Entries.OrderBy(p => p.Key, StringComparer.Ordinal));
            }
        }

        output.WriteLine($"{Kills} kills: {newer} landed after an unreported save, {tempLeft} left a temp file, last generation {committed}");
    }

    /// <summary>Starts the child, waits for some saves, spins a little more, kills it; returns the last generation it reported.</summary>
    private static int RunAndKill(string prefsFile, int savesBeforeKill, int spin)
    {
        // Output arrives on another thread, so the lines cross over through a blocking collection.
        var lines = new BlockingCollection<string>();
        using var process = new Process { StartInfo = ChildStart(prefsFile) };
        process.OutputDataReceived += (_, args) =>
        {
            // Null marks the end of the output stream and is not a line.
            if (args.Data != null)
            {
                lines.Add(args.Data);
            }
        };
        process.Start();
        process.BeginOutputReadLine();

        int lastReported = -1;
        // Starting at -1 makes the first line count as save 0, so the loop waits for one line even
        // when savesBeforeKill is 0.
        int saves = -1;
        try
        {
            while (saves < savesBeforeKill)
            {
                if (!lines.TryTake(out string? line, Patience))
                {
                    throw new InvalidOperationException("the saving child stopped reporting: " + process.StandardError.ReadToEnd());
                }

                lastReported = Generation(line);
                saves++;
            }

            Thread.SpinWait(spin);
        }
        finally
        {
            // Runs even if the wait above throws, so no child outlives the test. WaitForExit
            // without a timeout also waits until the redirected output has been delivered, which
            // lets the loop below see the last lines.
            process.Kill();
            process.WaitForExit();
        }

        // Lines the child printed before it died also count as completed saves.
        while (lines.TryTake(out string? line))
        {
            lastReported = Generation(line);
        }

        return lastReported;
    }

    /// <summary>
    /// Parses what follows the first space: "word 12" gives 12. Without a space IndexOf gives -1,
    /// so the whole line is parsed.
    /// </summary>
    private static int Generation(string line) => int.Parse(line[(line.IndexOf(' ') + 1)..], CultureInfo.InvariantCulture);

    private static ProcessStartInfo ChildStart(string prefsFile)
    {
        string child = Path.Combine(AppContext.BaseDirectory, "PersistenceChild.dll");
        // Prefers the host that runs the tests, if the variable is set and the file exists;
        // otherwise "dotnet" is looked up on the path.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(prefsFile);
        // The test passes the same count to Fill, so both sides describe the same set of entries.
        start.ArgumentList.Add(Entries.ToString(CultureInfo.InvariantCulture));
        return start;
    }
}
