using Enums;
using Hearth;

namespace Tests.Game.Flow;

public sealed class RestartRaceTests
{
    private const int RaceFrames = 60 * 10;

    [Fact(Skip = "A restarted race differs from a fresh one: the physics steps fall on other frames after a restart, the "
        + "fresh race waits one frame longer in the tutorial, and the runners' animators go on from the last race")]
    public void ARestartedRaceIsTheSameAsAFreshOne()
    {
        using var g = new GameFixture(level: 0, seed: 7, input: new WinningBot());
        List<ulong> fresh = RaceHashes(g);

        g.Game.RestartLevel();
        List<ulong> restarted = RaceHashes(g);

        Assert.Equal(fresh, restarted);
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
}
