/*
 * Races levels with a CarefulPlayer at a fixed seed: each of the twelve must be finished alive
 * when it is careful, and two hard ones must kill it often enough when it is not.
 */
namespace Tests.Game.Track;

/// <summary>The shipped levels raced by a player that reads the track, and by one that only keeps off walls and holes.</summary>
public sealed class CarefulPlayerTests
{
    public static TheoryData<int> AllLevels => new(Enumerable.Range(0, 12));

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void CarefulPlayerReachesTheFinishAlive(int level)
    {
        using var g = new GameFixture(level: level, seed: 4242);
        var player = new CarefulPlayer(g, careful: true);

        Assert.True(player.Race(40f), $"level {level + 1}: stopped at {g.Player.Transform.Position}, dead {g.Player.IsDead}");
    }

    [Fact]
    public void HardLevelsOftenKillAPlayerWhoDoesNotWatchTheKnivesAndForks()
    {
        int runs = 0, deaths = 0;
        // Zero-based, so these are levels 9 and 12.
        foreach (int level in (int[])[8, 11])
        {
            foreach (int wait in (int[])[0, 29, 61])
            {
                using var g = new GameFixture(level: level, seed: 4242);
                new CarefulPlayer(g, careful: false).Race(40f, wait);
                runs++;
                deaths += g.Player.IsDead ? 1 : 0;
            }
        }

        // With six runs at least 2 deaths are needed: 2 * 3 reaches 6, 1 * 3 does not.
        Assert.True(deaths * 3 >= runs, $"a careless player died in {deaths} of {runs} races of levels 9 and 12");
    }
}
