/*
 * Plays whole races with a bot as the input source, frame by frame until the state leaves the
 * race, then checks the outcome, the stored coins and the page that follows. The coin count is
 * sampled during the loop, because a win resets it when it pays out. Once the race is decided the
 * fixture's own input replaces the bot, and the page's button is clicked to check which level,
 * seed and coins come next.
 */
using Enums;
using Hearth;
using Tests.Game.Pages;

namespace Tests.Game.Flow;

/// <summary>
/// Whole races of the first level on the shipped game, played through the pointer: to a win by the game's own winning
/// bot, and to a loss by a bot that runs safely but takes no food.
/// </summary>
public sealed class FinishRaceTests
{
    [Fact]
    public void AWinningRaceFeedsTheRivalsToTheMousePaysTheCoinsAndMovesOn()
    {
        using var g = new GameFixture(level: 0, seed: 7, prepare: p => p.SetInt("Coins", 100), input: new WinningBot());
        var eaten = new List<(string Name, float X)>();
        int collected = 0;
        g.Seconds(3f);
        Assert.Equal(GameState.Gameplay, g.Game.CurrentGameState);

        // The cap is 3600 frames, one minute at 60 frames a second, so a race that never ends
        // fails the state check below instead of hanging.
        for (int i = 0; i < 60 * 60 && g.Game.CurrentGameState == GameState.Gameplay; i++)
        {
            // Read before the frame runs: the winning frame pays the coins and zeroes the counter,
            // so this keeps the last count before the payout.
            collected = g.Gameplay.CollectedCoins;
            g.Frames(1);
            foreach (Character runner in g.Runners)
            {
                if (runner.IsDead && !eaten.Exists(e => e.Name == runner.Name))
                {
                    eaten.Add((runner.Name, runner.Transform.Position.X));
                }
            }
        }

        Assert.Equal(GameState.Win, g.Game.CurrentGameState);
        Assert.Equal(g.Player, g.Gameplay.Winner);
        // Equality is allowed because a tie on food goes to the player.
        Assert.True(g.Player.FinishFoodCount >= g.Runners.Skip(1).Max(r => r.FinishFoodCount), "the player delivered less than a rival");
        Assert.Equal(["Rival1", "Rival2", "Rival3"], eaten.Select(e => e.Name).Order());
        // Bites go from the largest x down. The sort is stable, so rivals with equal x keep the
        // order in which they were noted.
        Assert.Equal(eaten.OrderByDescending(e => e.X).Select(e => e.Name), eaten.Select(e => e.Name));
        Assert.True(collected > 0, "the race collected no coins to pay");
        Assert.Equal(100 + collected, g.Prefs.GetInt("Coins", 0));

        WinPage win = PageLookup.Find<WinPage>(g);
        Input.Source = g.Input;
        g.Seconds(3f);
        Assert.Equal("1", win.LevelNumberText.Text);
        Assert.Equal(collected.ToString(System.Globalization.CultureInfo.InvariantCulture), win.CollectedCoinsText.Text);

        int seed = g.Prefs.GetInt("LevelSeed", 0);
        PageLookup.Click(g, win.NextButton);
        Assert.Equal(GameState.Tutorial, g.Game.CurrentGameState);
        Assert.Equal(1, g.Prefs.GetInt("Level", 0));
        Assert.NotEqual(seed, g.Prefs.GetInt("LevelSeed", 0));
        Assert.Equal(0, g.Gameplay.CollectedCoins);
        // The payout happened on entering the win, so moving on must not add the coins a second
        // time.
        Assert.Equal(100 + collected, g.Prefs.GetInt("Coins", 0));
    }

    [Fact]
    public void ALostRaceEatsThePlayerPaysNothingAndRestartsTheSameLevelFromNoCoins()
    {
        var bot = new FastingBot();
        using var g = new GameFixture(level: 0, seed: 7, prepare: p => p.SetInt("Coins", 100), input: bot);
        int collected = 0;
        // The Tutorial state is accepted too, since the loop starts before the bot has begun the
        // race.
        for (int i = 0; i < 60 * 60 && g.Game.CurrentGameState is GameState.Tutorial or GameState.Gameplay; i++)
        {
            collected = Math.Max(collected, g.Gameplay.CollectedCoins);
            g.Frames(1);
        }

        Assert.True(g.Game.CurrentGameState == GameState.Lose, string.Join(", ", g.Runners.Select(r => $"{r.Name} {r.FinishFoodCount} dead={r.IsDead} z={r.Transform.Position.Z}")));
        Assert.True(collected > 0, "the run took no coins");
        // Being dead beyond the line tells a runner eaten at the finish from one killed on the
        // track, which would also end in Lose.
        Assert.True(g.Player.IsDead && g.Player.Transform.Position.Z > g.Game.WorldManager.FinishPosition.Z, "the player was not eaten at the finish");
        Assert.NotEqual(g.Player, g.Gameplay.Winner);
        LosePage lose = PageLookup.Find<LosePage>(g);
        Input.Source = g.Input;
        Assert.Equal("1", lose.LevelNumberText.Text);
        g.Seconds(3f);
        Assert.Equal(100, g.Prefs.GetInt("Coins", 0));

        PageLookup.Click(g, lose.RestartButton);
        Assert.Equal(GameState.Tutorial, g.Game.CurrentGameState);
        Assert.Equal((0, 7), (g.Prefs.GetInt("Level", 0), g.Prefs.GetInt("LevelSeed", 0)));
        Assert.Equal(0, g.Gameplay.CollectedCoins);

        g.Seconds(0.5f);
        g.StartRace();
        Assert.Equal("100", PageLookup.Find<GameplayPage>(g).CoinsText.Text);
    }
}
