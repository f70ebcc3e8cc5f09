/*
 * Puts one object a short way ahead of a runner, lets simulated time pass, and checks what the
 * contact changed on the runner, the object and the game. The scene builders such as PickUp, Fill
 * and Hole are static imports from ContactScene, and each test makes and disposes its own
 * GameFixture. Values compared as differences are read before the time passes. The last test calls
 * Death directly, without starting a race.
 */
using System.Numerics;
using Enums;
using Hearth;
using static Tests.Game.Racers.ContactScene;

namespace Tests.Game.Racers;

/// <summary>What a runner touching the track gets: pick-ups, coins, holes.</summary>
public sealed class TrackContactTests
{
    [Fact]
    public void RunningThroughAPickUpAddsAPieceWithItsLookAndTakesThePickUpAway()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        Character player = g.Player;
        int before = player.FoodCount;
        PickUpFood pickUp = PickUp(g, player.Transform.Position + new Vector3(0f, 0f, 2f));
        SceneObject look = pickUp.Visual!.SceneObject;

        g.Seconds(0.5f);

        Assert.False(pickUp.SceneObject.ActiveSelf);
        Assert.Equal(before + 1, player.FoodCount);
        // Takes the last entry of the list, so the check relies on a new piece being appended at
        // the end.
        global::Food piece = player.AllFood[^1];
        Assert.Same(pickUp.FoodVisualPoolData, piece.FoodVisualPoolData);
        Assert.Equal(pickUp.FoodVisualPoolData!.Height, piece.FoodHeight);
        // Piece and pick-up share the pool data but not the look: the piece has an object of its
        // own, while the one captured before the run stays a child of the pick-up.
        Assert.NotSame(look, piece.FoodVisual);
        Assert.Same(look.Transform.Parent, pickUp.Transform);
    }

    [Fact]
    public void ThePlayerCountsACoinShowsItAndTakesIt()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        int coins = g.Gameplay.CollectedCoins;
        var coin = Template("Coin", g.Player.Transform.Position + new Vector3(0f, 0f, 2f)).GetComponent<PickUpCoin>()!;

        g.Seconds(0.5f);

        Assert.True(coin.IsCollected);
        Assert.Equal(coins + 1, g.Gameplay.CollectedCoins);
        var page = g.Game.UIController.Pages.OfType<GameplayPage>().Single();
        // The page shows the coins of this race plus the saved ones: 1 collected with 10 saved
        // reads "11".
        Assert.Equal((g.Gameplay.CollectedCoins + PlayerPrefsManager.Instance!.Coins).ToString(System.Globalization.CultureInfo.InvariantCulture), page.CoinsText.Text);
    }

    [Fact]
    public void ARivalTakesACoinAwayWithoutCountingIt()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        // Index 0 is the player, so 1 is a rival.
        Character rival = g.Runners[1];
        var page = g.Game.UIController.Pages.OfType<GameplayPage>().Single();
        string shown = page.CoinsText.Text;
        int coins = g.Gameplay.CollectedCoins;
        var coin = Template("Coin", rival.Transform.Position + new Vector3(0f, 0f, 2f)).GetComponent<PickUpCoin>()!;

        g.Seconds(0.5f);

        Assert.True(coin.IsCollected);
        Assert.Equal(coins, g.Gameplay.CollectedCoins);
        Assert.Equal(shown, page.CoinsText.Text);
    }

    [Fact]
    public void ACoinVolumeWithoutACoinCountsNothing()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        int coins = g.Gameplay.CollectedCoins;
        BareCoinVolume(g, g.Player.Transform.Position + new Vector3(0f, 0f, 2f));

        g.Seconds(0.5f);

        Assert.Equal(coins, g.Gameplay.CollectedCoins);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ARunnerInAHoleDropsEverythingStopsAndGoesLimpOnTheHoleLayer(int runner)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        Character who = g.Runners[runner];
        Fill(g, who, 4);
        // Copied first, because the runner's count is expected to drop to 0 and Assert.All passes
        // on an empty list without checking anything.
        var pieces = new List<global::Food>(who.AllFood);
        Hole(g, who.Transform.Position + new Vector3(0f, 0f, 1f));

        g.Seconds(0.3f);

        Assert.Equal(0, who.FoodCount);
        Assert.All(pieces, p => Assert.Null(p.Joint.ConnectedBody));
        Assert.True(who.IsDead);
        Assert.False(who.IsCanMovement);
        Assert.True(who.Body.IsKinematic);
        Assert.False(who.Body.DetectCollisions);
        Assert.True(who.RagdollController.IsActive);
        Assert.All(who.RagdollController.Ragdolls, b => Assert.Equal(Layers.NameToLayer("InHole"), b.SceneObject.Layer));
        // The drop and the ragdoll are the same for both, but only the player's death (runner 0)
        // ends the game; with runner 1 the race goes on.
        Assert.Equal(runner == 0 ? GameState.Lose : GameState.Gameplay, g.Game.CurrentGameState);
    }

    [Fact]
    public void AnObstacleVolumeThatIsNoHoleDoesNothing()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        Fill(g, g.Player, 2);
        Hole(g, g.Player.Transform.Position + new Vector3(0f, 0f, 2.5f), type: "Wall");

        g.Seconds(0.6f);

        Assert.False(g.Player.IsDead);
        Assert.Equal(GameState.Gameplay, g.Game.CurrentGameState);
    }

    [Theory]
    [InlineData(true, "InHole")]
    [InlineData(false, "Player")]
    public void DeathLaysTheRagdollOnTheHoleLayerOrTheRunnersOwn(bool hole, string layer)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Character rival = g.Runners[2];
        Fill(g, rival, 3);

        // No frame runs after this call, so the emptied stack, the layers and the hidden counter
        // must all be in place when Death returns.
        rival.Death(hole);

        Assert.Equal(0, rival.FoodCount);
        Assert.All(rival.RagdollController.Ragdolls, b => Assert.Equal(Layers.NameToLayer(layer), b.SceneObject.Layer));
        Assert.False(rival.FinishFoodCounter.SceneObject.ActiveSelf);
    }
}
