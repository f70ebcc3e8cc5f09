namespace Tests.App;

/// <summary>
/// The same level, seed and bot give the same race in every process, not only within one: hash seeds, object hash
/// codes and thread timing differ from process to process, and anything of them that reaches the simulation splits
/// the race.
/// </summary>
public sealed class CrossProcessRaceTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly string _home = Directory.CreateTempSubdirectory("cross-process-race").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Fact]
    public void TwoProcessesRecordTheSameRaceAndAThirdReplaysIt()
    {
        // The sixth level at seed 7, a whole race: the four runners land on the floor in the same step and the rivals'
        // stacks bump within seconds, where contacts solved in an order that changed between processes split the race.
        string[] race = ["--headless", "--autoplay", "win", "--level", "5", "--seed", "7"];
        string first = Path.Combine(_home, "first.json");
        string second = Path.Combine(_home, "second.json");
        using (AppProcess a = AppProcess.Start(Path.Combine(_home, "a"), null, [.. race, "--record", first]))
        using (AppProcess b = AppProcess.Start(Path.Combine(_home, "b"), null, [.. race, "--record", second]))
        {
            Finish(a);
            Finish(b);
            Assert.Equal(RaceLine(a), RaceLine(b));
        }

        RaceRecording one = RaceRecording.Read(first);
        RaceRecording two = RaceRecording.Read(second);
        Assert.True(one.Checkpoints.Count >= 10, $"{one.Checkpoints.Count} checkpoints");
        Assert.Equal(one.Checkpoints, two.Checkpoints);
        Assert.Equal(one.Frames, two.Frames);

        using AppProcess replay = AppProcess.Start(Path.Combine(_home, "c"), null, "--replay", first, "--headless");
        Finish(replay);
        Assert.Contains($"checkpoints={one.Checkpoints.Count} result=match", replay.Output);
    }

    private static string RaceLine(AppProcess run) =>
        run.Output.Split('\n').LastOrDefault(l => l.StartsWith("race: ", StringComparison.Ordinal)) ?? "no race line";

    private static void Finish(AppProcess run)
    {
        Assert.True(run.WaitForExit(Patience), "the run did not end");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
    }
}
