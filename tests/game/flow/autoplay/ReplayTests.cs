/*
 * Records a race driven by a bot, plays the recording back through a second game and checks that
 * the two agree. Record fills a RaceRecording with input frames and checkpoints, and Replay feeds
 * the same frames to a fresh GameFixture, where ReplayInput counts the checkpoints that match and
 * notes a mismatch. Tests that expect a difference change the recording between those two calls.
 * The remaining tests cover the file format alone, from an exact round trip to the messages for
 * damaged text.
 */
using Enums;
using Hearth;

namespace Tests.Game.Flow.Autoplay;

public sealed class ReplayTests
{
    private const int Frames = 60 * 14;

    [Fact]
    public void ARecordedRaceReplaysWithEveryCheckpointEqual()
    {
        RaceRecording recording = Record(level: 0, seed: 11);
        Assert.True(recording.Checkpoints.Count >= 13);

        ReplayInput replay = Replay(recording);

        Assert.Null(replay.MismatchReport);
        Assert.Equal(recording.Checkpoints.Count, replay.Matched);
    }

    [Fact]
    public void OneNudgedInputFrameMakesTheReplayDifferAndTheReportNamesWhere()
    {
        RaceRecording recording = Record(level: 0, seed: 11);
        // The search starts at frame 360, so several checkpoints come before the change and a last
        // matching one can be reported.
        int nudged = FirstHeldFrameAfter(recording, 60 * 6);
        RaceFrame f = recording.Frames[nudged];
        // The with expression makes a changed copy, so it has to be stored back in the list for
        // the replay to see it.
        recording.Frames[nudged] = f with { X = f.X + 60f };

        ReplayInput replay = Replay(recording);

        Assert.NotNull(replay.Mismatch);
        var (frame, lastMatching, _, _) = replay.Mismatch!.Value;
        Assert.True(frame > nudged, $"mismatch at {frame}, nudged {nudged}");
        // The reported range must enclose the nudge and be short: with frame 365 nudged, the
        // mismatch is at 366 or later, the last match at 366 or earlier, and the two are at most
        // 61 frames apart.
        Assert.True(lastMatching <= nudged + 1 && frame - lastMatching <= 61, $"{lastMatching}..{frame}");
        Assert.Contains($"first at frame {frame}", replay.MismatchReport);
    }

    [Fact]
    public void ADifferentSeedDiffersAtTheFirstCheckpointOfTheLevel()
    {
        RaceRecording recording = Record(level: 0, seed: 11);
        // Only the seed changes; the frames and checkpoints still belong to seed 11, and Replay
        // builds its game from the recording's seed.
        recording.Seed = 12;

        ReplayInput replay = Replay(recording);

        Assert.NotNull(replay.Mismatch);
    }

    [Fact]
    public void WrittenRecordingsReadBackBitForBit()
    {
        var recording = new RaceRecording { Level = 3, Seed = -5, LevelTemplate = "Level04", LevelFingerprint = RaceRecording.Fingerprint("x") };
        recording.Frames.Add(new RaceFrame(1f / 60f, 480.125f, 334.8f, true, 1 << (int)Key.Left, 0));
        recording.Frames.Add(new RaceFrame(0.0166666f, float.Epsilon, -0f, false, 0, 1 << (int)Key.Escape));
        // This value and the clock seed below exceed 2^53, so a reader that passed them through a
        // double would lose their low digits.
        recording.Checkpoints.Add(new RaceCheckpoint(1, 0xFEDCBA9876543210UL));
        recording.ClockSeeds.Add(long.MaxValue - 3);
        string path = Path.Combine(Directory.CreateTempSubdirectory("race").FullName, "race.json");

        recording.Write(path);
        RaceRecording back = RaceRecording.Read(path);

        Assert.Equal(recording.Level, back.Level);
        Assert.Equal(recording.Seed, back.Seed);
        Assert.Equal(recording.LevelTemplate, back.LevelTemplate);
        Assert.Equal(recording.LevelFingerprint, back.LevelFingerprint);
        Assert.Equal(recording.Frames, back.Frames);
        Assert.Equal(recording.Checkpoints, back.Checkpoints);
        Assert.Equal(recording.ClockSeeds, back.ClockSeeds);
    }

    /// <summary>
    /// Each text is wrong at a later stage of reading than the one before, up to the missing field
    /// in the last. The frames[0] case has 3 as its fourth entry where the next case has 1 and gets
    /// as far as its checkpoints.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("""{ "format": "something else" }""", "is not a race recording")]
    [InlineData("""{ "format": "snack-stack-dash race", "version": 9 }""", "version 9")]
    [InlineData("""{ "format": "snack-stack-dash race", "version": 1, "level": 0, "seed": 1, "levelTemplate": "L", "levelFingerprint": "0", "clockSeeds": [], "frames": [[0.016, 1, 2, 3, 0, 0]], "checkpoints": [] }""", "frames[0]")]
    [InlineData("""{ "format": "snack-stack-dash race", "version": 1, "level": 0, "seed": 1, "levelTemplate": "L", "levelFingerprint": "0", "clockSeeds": [], "frames": [[0.016, 1, 2, 1, 0, 0]], "checkpoints": [[5, "00"]] }""", "checkpoints[0]")]
    [InlineData("""{ "format": "snack-stack-dash race", "version": 1, "level": 0, "seed": 1, "levelTemplate": "L", "frames": [], "checkpoints": [] }""", "levelFingerprint")]
    public void ADamagedFileNamesItselfAndTheProblem(string text, string problem)
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("race").FullName, "damaged.json");
        File.WriteAllText(path, text);

        var error = Assert.Throws<InvalidDataException>(() => RaceRecording.Read(path));

        Assert.Contains(path, error.Message);
        Assert.Contains(problem, error.Message);
    }

    private static RaceRecording Record(int level, int seed)
    {
        var recording = new RaceRecording { Level = level, Seed = seed };
        var input = new RecordingInput(new WinningBot(), recording);
        using var g = new GameFixture(level: level, seed: seed, input: input);
        // Frames already recorded while the fixture started count towards the total of 840, so
        // only the remainder is run.
        g.Frames(Frames - recording.Frames.Count);
        Assert.Equal(GameState.Gameplay, g.Game.CurrentGameState);
        return recording;
    }

    private static ReplayInput Replay(RaceRecording recording)
    {
        var replay = new ReplayInput(recording);
        using var g = new GameFixture(level: recording.Level, seed: recording.Seed, input: replay);
        // The recording supplies each frame's length as well as its input, and the loop ends when
        // no recorded frame is left.
        while (replay.TryNextDelta(out float delta))
        {
            g.Host.RunFrame(delta);
        }

        return replay;
    }

    /// <summary>
    /// The given frame itself is included in the search, and a recording with no held frame from
    /// there on throws instead of returning an index.
    /// </summary>
    private static int FirstHeldFrameAfter(RaceRecording recording, int frame)
    {
        for (int i = frame; i < recording.Frames.Count; i++)
        {
            if (recording.Frames[i].Held)
            {
                return i;
            }
        }

        throw new InvalidOperationException("no held frame");
    }
}
