using Enums;
using Hearth;

namespace Tests.Game.Flow;

/// <summary>Who the mouse spares and in which order it eats the others, from runners put by hand at the line.</summary>
public sealed class FinishWinnerTests
{
    /// <summary>One runner at the finish: where across the track, how much food the mouse counted, and whether it is past the line.</summary>
    public sealed record Spot(float X, int Food, bool Past = true, float Beyond = 3f)
    {
        public override string ToString() => $"{(Past ? "past" : "short")} x={X} food={Food}";
    }

    public static TheoryData<string, Spot, Spot, Spot, Spot, string, string, GameState> Races => new()
    {
        // case, player, rival 1, rival 2, rival 3, winner, eaten in order, state after the feeding
        { "5/5/3: the player ties the best rival and wins", new(0, 5), new(2, 5), new(-2, 3), new(-4, 9, Past: false), "Player", "Rival1 Rival2", GameState.Win },
        { "3/5/5: the rival with the larger x wins", new(0, 3), new(-2, 5), new(2, 5), new(-4, 9, Past: false), "Rival2", "Player Rival1", GameState.Lose },
        { "a tie with the player wins even from the smallest x", new(-3, 5), new(3, 5), new(1, 4), new(-1, 4), "Player", "Rival1 Rival2 Rival3", GameState.Win },
        { "rivals tied on count and x: the first in the runner list wins", new(0, 3), new(1, 5, Beyond: 6f), new(1, 5), new(-1, 1), "Rival1", "Rival2 Player Rival3", GameState.Lose },
        { "a rival short of the line is neither eaten nor counted", new(0, 4), new(2, 2), new(-2, 1), new(3, 9, Past: false), "Player", "Rival1 Rival2", GameState.Win },
        { "the winner alone past the line: nobody is eaten", new(0, 1), new(-2, 7, Past: false), new(2, 7, Past: false), new(4, 7, Past: false), "Player", "", GameState.Win },
        { "a finished player pushed back short of the line still counts and wins", new(0, 6, Past: false), new(2, 4), new(-2, 4), new(4, 0, Past: false), "Player", "Rival1 Rival2", GameState.Win },
        { "a finished player short of the line with less is eaten too", new(1, 2, Past: false), new(2, 4), new(-2, 1), new(4, 0, Past: false), "Rival1", "Player Rival2", GameState.Lose },
        { "nobody past the line: the finished player is the only one", new(0, 0, Past: false), new(2, 3, Past: false), new(-2, 3, Past: false), new(4, 3, Past: false), "Player", "", GameState.Win },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void TheMouseSparesTheWinnerAndEatsTheOthersFromTheLargestX(string race, Spot player, Spot rival1, Spot rival2, Spot rival3, string winner, string eaten, GameState after)
    {
        using var f = new FinishFixture();
        Place(f, f.Player, player);
        Place(f, f.Rival1, rival1);
        Place(f, f.Rival2, rival2);
        Place(f, f.Rival3, rival3);
        f.DeclareFinish();


        // Steering nudges a runner sideways before it stops: once they stand, put each back on its lane exactly.
        f.Seconds(0.9f);
        Spot[] spots = [player, rival1, rival2, rival3];
        for (int i = 0; i < spots.Length; i++)
        {
            Transform t = f.Game.Runners[i].Transform;
            t.Position = t.Position with { X = spots[i].X };
        }

        f.UntilFeedingStarts();

        // 1.1 s for each runner eaten, then the final callback; with nobody to eat, the final callback runs at once.
        int bites = eaten.Length == 0 ? 0 : eaten.Split(' ').Length;
        if (bites == 0)
        {
            Assert.Equal(after, f.Game.Game.CurrentGameState);
        }
        else
        {
            Assert.True(f.Gameplay.Feeding.IsActive, "the feeding ended before it was seen");
            Assert.Equal(bites * 1.1f, f.Gameplay.Feeding.Duration, 3);
        }
        f.Seconds(f.Gameplay.Feeding.Duration + 0.5f);

        Assert.True(winner == f.Gameplay.Winner?.Name, $"{race}: the winner was {f.Gameplay.Winner?.Name ?? "nobody"}");
        Assert.Equal(eaten, string.Join(" ", f.Eaten.Select(e => e.Runner.Name)));
        Assert.Equal(after, f.Game.Game.CurrentGameState);
        Assert.False(f.Gameplay.Winner!.IsDead, $"{race}: the winner was eaten");
    }

    private static void Place(FinishFixture f, Character runner, Spot spot) =>
        f.Place(runner, spot.X, spot.Food, spot.Past ? spot.Beyond : -12f);
}
