using System.Numerics;
using Hearth;
using static Tests.Game.Racers.ContactScene;

namespace Tests.Game.Racers;

/// <summary>
/// Contacts of one physics step reach the runners one after another, so a second runner (or a second collider of
/// the same runner) can be told of a pick-up, a coin or a piece that the first has already taken. Delivered here
/// straight to the runners' handlers, with nothing in between, as the engine would within one step.
/// </summary>
public sealed class SameStepContactTests
{
    [Fact]
    public void APickUpTakenInTheSameStepGivesNothingMore()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Character player = g.Player;
        Character rival = g.Runners[1];
        Collider volume = PickUp(g, new Vector3(0f, 0f, 30f)).SceneObject.GetComponent<Collider>()!;

        TriggerEnter(player, volume);
        TriggerEnter(player, volume);
        TriggerEnter(rival, volume);

        Assert.Equal(1, player.FoodCount);
        Assert.Equal(0, rival.FoodCount);
        Assert.False(volume.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ACoinCountsOnceAndNotAfterARivalTookIt()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Collider first = Template("Coin", new Vector3(0f, 0f, 30f)).GetComponent<Collider>()!;
        Collider second = Template("Coin", new Vector3(2f, 0f, 30f)).GetComponent<Collider>()!;
        int coins = g.Gameplay.CollectedCoins;

        TriggerEnter(g.Player, first);
        TriggerEnter(g.Player, first);
        Assert.Equal(coins + 1, g.Gameplay.CollectedCoins);

        TriggerEnter(g.Runners[1], second);
        TriggerEnter(g.Player, second);
        Assert.Equal(coins + 1, g.Gameplay.CollectedCoins);
    }

    [Fact]
    public void ALoosePieceTakenInTheSameStepStaysWithItsFirstTaker()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Character first = g.Runners[1];
        Character second = g.Runners[2];
        global::Food piece = Dropped(g);
        g.Seconds(0.6f);
        Assert.True(piece.IsCanPickUp);

        CollisionStay(first, piece);
        CollisionStay(second, piece);

        Assert.Equal([piece], first.AllFood);
        Assert.Empty(second.AllFood);
        Assert.Same(first, piece.Owner);
    }

    [Fact]
    public void APieceCarriedAgainBeforeItsDropsHalfSecondRanOutStaysInItsStack()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Character player = g.Player;
        global::Food piece = Dropped(g);

        // Back in the pool at once (a restart) and handed out again, carried; the drop's half second still runs out.
        g.Seconds(0.1f);
        player.FoodPool.ReturnAll();
        player.CollectFood(g.Game.FoodVisualsPool.Visuals[0]);
        Assert.Equal([piece], player.AllFood);
        g.Seconds(0.5f);

        CollisionStay(g.Runners[2], piece);

        Assert.Equal([piece], player.AllFood);
        Assert.Empty(g.Runners[2].AllFood);
        Assert.Same(player, piece.Owner);
    }

    private static global::Food Dropped(GameFixture g)
    {
        Fill(g, g.Player, 1);
        global::Food piece = g.Player.AllFood[0];
        g.Player.DropLastFood(Vector3.Zero);
        return piece;
    }

    private static void TriggerEnter(Character runner, Collider other) => ((Component)runner).OnTriggerEnter(other);

    private static void CollisionStay(Character runner, global::Food piece)
    {
        var collision = new Collision([]);
        collision.Set(piece.Collider, Vector3.Zero, 0, 0);
        ((Component)runner).OnCollisionStay(collision);
    }
}
