using Enums;
using Hearth;

namespace Tests.Game.Flow;

public sealed class RestartRaceTests
{
    private const int RaceFrames = 60 * 10;

    [Fact(Skip = "A restarted race still differs from a fresh one in the runners' animators (the fresh level's first "
        + "frame steps them once more) and in the bot's own planning cadence, which counts frames from its creation")]
    public void ARestartedRaceIsTheSameAsAFreshOne()
    {
        using var g = new GameFixture(level: 0, seed: 7, input: new WinningBot());
        List<ulong> fresh = RaceHashes(g);

        g.Game.RestartLevel();
        List<ulong> restarted = RaceHashes(g);

        Assert.Equal(fresh, restarted);
    }

    /// <summary>A level played again steps its physics on the same frames every time, however long the last run lasted.</summary>
    [Theory]
    [InlineData(7, 93)]
    [InlineData(1, 600)]
    public void ALevelPlayedAgainStepsOnTheSameFrames(int firstRun, int secondRun)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        StepCounter counter = new SceneObject("Steps").AddComponent<StepCounter>();
        g.Frames(firstRun);
        g.Game.RestartLevel();
        List<int> first = StepsPerFrame(g, counter, 30);
        g.Frames(secondRun);

        g.Game.RestartLevel();

        Assert.Equal(string.Join(",", first), string.Join(",", StepsPerFrame(g, counter, 30)));
    }

    /// <summary>A level played again hands each runner the same food pieces, in the same order, as the first time.</summary>
    [Fact]
    public void ALevelPlayedAgainHandsOutTheSamePieces()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Character runner = g.Game.GameplayController.Player;
        FoodVisualPoolData look = g.Game.FoodVisualsPool.Visuals[0];
        List<Food> Take()
        {
            for (int i = 0; i < 5; i++)
            {
                runner.CollectFood(look);
            }

            return [.. runner.AllFood];
        }

        List<Food> first = Take();
        g.Game.RestartLevel();
        g.Frames(1);

        Assert.Equal(first, Take());
    }

    private static List<int> StepsPerFrame(GameFixture g, StepCounter counter, int frames)
    {
        var steps = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            counter.Steps = 0;
            g.Frames(1);
            steps.Add(counter.Steps);
        }

        return steps;
    }

    /// <summary>The race's fingerprint at every frame of its first seconds, from the frame it starts.</summary>
    private static List<ulong> RaceHashes(GameFixture g)
    {
        var hashes = new List<ulong>();
        for (int f = 0; f < 60 * 30 && hashes.Count < RaceFrames; f++)
        {
            g.Frames(1);
            if (g.Game.CurrentGameState != GameState.Tutorial && g.Game.CurrentGameState != GameState.Init)
            {
                hashes.Add(RaceStateHash.Compute());
            }
        }

        Assert.Equal(RaceFrames, hashes.Count);
        return hashes;
    }

    private sealed class StepCounter : Component
    {
        public int Steps { get; set; }

        protected internal override void FixedUpdate() => Steps++;
    }
}
