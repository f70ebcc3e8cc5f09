/*
 * Checks what the end of the feeding does to the stored coins and the game state. Four tests build
 * a FinishFixture: they place runners around the line, declare the finish, wait until the feeding
 * starts, then run past its final callback, which decides the level. The last test drives a
 * GameFixture directly, because it needs a death on the track and a restart instead of a finish. A
 * win shows as stored coins rising from 25 to 32, the 7 collected being added; any other outcome
 * leaves 25.
 */
using Enums;

namespace Tests.Game.Flow;

/// <summary>The end of the feeding: the win and its coins come once, only for a live player still racing.</summary>
public sealed class FinishPayoutTests
{
    [Fact]
    public void AWinPaysTheLevelsCoinsOnceAndEntersWinOnce()
    {
        using var f = new FinishFixture(storedCoins: 25, collectedCoins: 7);
        // Only Rival1 is past the line to be eaten, so the feeding is one bite of 1.1 seconds and
        // the 1.5 seconds run below reach its final callback.
        f.Place(f.Player, 0f, 5).Place(f.Rival1, 2f, 3).Place(f.Rival2, -2f, 0, beyond: -15f).Place(f.Rival3, -4f, 0, beyond: -15f);
        f.DeclareFinish();
        f.UntilFeedingStarts();
        f.Seconds(1.5f);
        Assert.Equal(32, f.StoredCoins);

        // A second feeding of the same level (its final callback again) finds the level decided already.
        f.Gameplay.StartEatCharacters();
        f.Seconds(2f);

        Assert.Equal(32, f.StoredCoins);
        Assert.Single(f.States, s => s == GameState.Win);
        Assert.Equal(GameState.Win, f.Game.Game.CurrentGameState);
    }

    [Fact]
    public void AWinnerKilledAfterBeingPaidStaysWon()
    {
        using var f = new FinishFixture(storedCoins: 25, collectedCoins: 7);
        f.Place(f.Player, 0f, 5).Place(f.Rival1, 2f, 3).Place(f.Rival2, -2f, 0, beyond: -15f).Place(f.Rival3, -4f, 0, beyond: -15f);
        f.DeclareFinish();
        f.UntilFeedingStarts();
        f.Seconds(1.5f);

        f.Player.Death(true);
        f.Seconds(1f);

        Assert.Equal(GameState.Win, f.Game.Game.CurrentGameState);
        Assert.DoesNotContain(GameState.Lose, f.States);
        Assert.Equal(32, f.StoredCoins);
    }

    [Fact]
    public void APlayerWhoDiesBeforeTheFinalCallbackNeverWins()
    {
        using var f = new FinishFixture(storedCoins: 25, collectedCoins: 7);
        // Two rivals past the line make a feeding of 2.2 seconds, so the death at 0.5 seconds
        // falls well before the final callback.
        f.Place(f.Player, 0f, 9).Place(f.Rival1, 2f, 3).Place(f.Rival2, -2f, 1).Place(f.Rival3, -4f, 0, beyond: -15f);
        f.DeclareFinish();
        f.UntilFeedingStarts();
        Assert.Equal(f.Player, f.Gameplay.Winner);

        // Killed by something else while the mouse is busy with the rivals.
        f.Seconds(0.5f);
        f.Player.Death(true);
        f.Seconds(f.Gameplay.Feeding.Duration);

        Assert.Equal(GameState.Lose, f.Game.Game.CurrentGameState);
        Assert.DoesNotContain(GameState.Win, f.States);
        Assert.Equal(25, f.StoredCoins);
    }

    [Fact]
    public void WithNoRunnerToChooseTheFeedingOnlySendsTheMouseHome()
    {
        using var f = new FinishFixture(storedCoins: 25, collectedCoins: 7);
        f.Place(f.Player, 0f, 2, beyond: -15f).Place(f.Rival1, 2f, 3, beyond: -15f).Place(f.Rival2, -2f, 1, beyond: -15f).Place(f.Rival3, -4f, 0, beyond: -15f);
        // The death must come before the finish is declared: a living player who has finished can
        // be chosen even when short of the line.
        f.Player.Death(true);
        f.DeclareFinish();
        System.Numerics.Vector3 home = f.Gameplay.Mouse.Transform.Position;

        f.UntilFeedingStarts();
        f.Seconds(1f);

        Assert.Null(f.Gameplay.Winner);
        // The fixture notes any runner it finds dead, so this entry is the death made by hand
        // above and not a bite; no rival was touched.
        Assert.Equal([f.Player], f.Eaten.Select(e => e.Runner));
        Assert.Equal(GameState.Lose, f.Game.Game.CurrentGameState);
        Assert.Equal(25, f.StoredCoins);
        Assert.Equal(0f, System.Numerics.Vector3.Distance(home, f.Gameplay.Mouse.Transform.Position), 3);
    }

    [Fact]
    public void CoinsTakenBeforeADeathOnTheTrackStartAfreshWithTheRestart()
    {
        using var g = new GameFixture(level: 0, seed: 7, prepare: p => p.SetInt("Coins", 100));
        g.StartRace();
        g.Seconds(9f);
        Assert.True(g.Gameplay.CollectedCoins > 0, "the straight run took no coins");
        g.Player.Death(true);
        Assert.Equal(GameState.Lose, g.Game.CurrentGameState);

        g.Input.Release();
        g.Game.RestartLevel();
        Assert.Equal(0, g.Gameplay.CollectedCoins);
        g.Seconds(0.5f);
        g.StartRace();
        GameplayPage page = (GameplayPage)g.Game.UIController.Pages[0];
        Assert.Equal("100", page.CoinsText.Text);

        // The same level again: its first coin counts as the first.
        for (int i = 0; i < 600 && g.Gameplay.CollectedCoins == 0; i++)
        {
            // One frame at a time, so the loop stops on the frame of the first coin and the count
            // can be compared with exactly 1.
            g.Frames(1);
        }

        Assert.Equal(1, g.Gameplay.CollectedCoins);
        Assert.Equal("101", page.CoinsText.Text);
    }
}
