/*
 * Drives the end of a race through FinishFixture and checks restarts, pieces that come loose or
 * are handed over twice, stacks too tall to land in time, and the landing height. The tests place
 * runners around the finish line, mostly give them food, and step time until the hand-over fills
 * FoodOutMouse, the list of pieces still being watched. UntilFeedingStarts then runs on to the
 * meal, when the food counts must be settled. The waits are tuned to the finish's delays, so
 * changing a delay can move a test past the moment it means to catch.
 */
using Enums;
using Hearth;

namespace Tests.Game.Flow;

/// <summary>The ways the finish could soft-lock, fire into the next level, pay twice or report a loss as a win.</summary>
public sealed class FinishFaultTests
{
    /// <summary>
    /// Each text must match a case label in the theory below exactly. The switch has no default, so
    /// a changed text would stage nothing and the row would restart an ordinary race.
    /// </summary>
    public static TheoryData<string> Moments => new()
    {
        "the player crossed the line and its Finish() call is pending",
        "a rival handed its stack over and its throw is pending",
        "the mouse plays Eating and the eat delay is running",
        "the feeding has eaten one runner of three",
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void RestartKillsEveryDelayedCallOfTheFinish(string moment)
    {
        using var f = new FinishFixture(storedCoins: 10, collectedCoins: 3);
        FoodVisualPoolData look = f.Game.Game.FoodVisualsPool.Visuals[0];
        switch (moment)
        {
            case "the player crossed the line and its Finish() call is pending":
                f.Place(f.Player, 0f, 0);
                f.Seconds(0.5f);
                // Proves that the call is still pending; otherwise the restart would have nothing
                // to cancel.
                Assert.True(f.Player.IsFinished && !f.Gameplay.IsFinished);
                break;
            case "a rival handed its stack over and its throw is pending":
                f.Place(f.Rival1, 2f, 0);
                // No time passes between placing and collecting, so the stack is complete before a
                // frame can hand it over.
                for (int i = 0; i < 3; i++)
                {
                    f.Rival1.CollectFood(look);
                }

                f.Seconds(0.5f);
                Assert.Equal(3, f.Gameplay.FoodOutMouse.Count);
                break;
            case "the mouse plays Eating and the eat delay is running":
                f.Place(f.Player, 0f, 5).Place(f.Rival1, 2f, 1);
                f.DeclareFinish();
                f.Seconds(0.5f);
                Assert.Equal("Eating", f.Gameplay.Mouse.CurrentStateName());
                break;
            case "the feeding has eaten one runner of three":
                f.Place(f.Player, 0f, 5).Place(f.Rival1, 2f, 1).Place(f.Rival2, -2f, 1).Place(f.Rival3, -4f, 1);
                f.DeclareFinish();
                f.UntilFeedingStarts();
                // The first bite comes about 0.3 s into the feeding and the next about 1.1 s after
                // it, so exactly one runner has been eaten here.
                f.Seconds(0.5f);
                Assert.Single(f.Eaten);
                break;
        }

        // StartRace leaves the pointer down, so it is released before the next StartRace presses
        // again.
        f.Game.Input.Release();
        f.Game.Game.RestartLevel();
        // Runners eaten before the restart stay in the list, one of them in the last row, so the
        // later check compares with this count and not with zero.
        int eatenBefore = f.Eaten.Count;
        f.Seconds(0.5f);
        f.Game.StartRace();
        // Longer than the one-second eat delay and the one-second throw delay, so a call that
        // survived the restart would have fired into the new race by now.
        f.Seconds(3f);

        Assert.Equal(eatenBefore, f.Eaten.Count);
        Assert.False(f.Gameplay.IsFinished, "a Finish() call from the last race ended this one");
        Assert.False(f.Gameplay.IsFeedingStarted, "a feeding from the last race ran in this one");
        Assert.Empty(f.Gameplay.FoodOutMouse);
        Assert.Equal(GameState.Gameplay, f.Game.Game.CurrentGameState);
        // The 3 coins collected in the abandoned race are not paid out, so the store keeps its 10.
        Assert.Equal(10, f.StoredCoins);
        Assert.Equal("Start", f.Gameplay.Mouse.CurrentStateName());
        foreach (Character runner in f.Game.Runners)
        {
            // A runner still held by the old finish would not have got this far in three seconds.
            Assert.True(runner.Transform.Position.Z > 15f, $"{runner.Name} stopped at {runner.Transform.Position} after the restart");
            Assert.Equal(runner.Transform, runner.FoodPivot.Parent);
            Assert.Equal(0, runner.FinishFoodCount);
        }
    }

    [Fact]
    public void APieceKnockedLooseBeforeItLandsIsNotWaitedForNorCounted()
    {
        using var f = new FinishFixture();
        FoodVisualPoolData look = f.Game.Game.FoodVisualsPool.Visuals[0];
        f.Place(f.Player, -2f, 0).Place(f.Rival1, 2f, 0);
        for (int i = 0; i < 3; i++)
        {
            f.Rival1.CollectFood(look);
        }

        f.Seconds(0.5f);
        Assert.Equal(3, f.Gameplay.FoodOutMouse.Count);
        // The piece leaves the stack while it is still being watched; the next frame's update
        // takes it off the list, from 3 to 2.
        f.Rival1.DropLastFood(new System.Numerics.Vector3(3f, 2f, 0f));
        f.Seconds(1f / 60f);
        Assert.Equal(2, f.Gameplay.FoodOutMouse.Count);

        f.UntilFeedingStarts();

        Assert.Equal(2, f.Rival1.FinishFoodCount);
        Assert.Equal(f.Rival1, f.Gameplay.Winner);
    }

    [Fact]
    public void APieceHandedOverTwiceIsWatchedAndCountedOnce()
    {
        using var f = new FinishFixture();
        FoodVisualPoolData look = f.Game.Game.FoodVisualsPool.Visuals[0];
        // The player is held back so that the finish cannot be declared before the stack has been
        // handed over a second time; he is moved to the line afterwards.
        f.Place(f.Rival1, 2f, 0).Place(f.Player, -2f, 0, beyond: -20f);
        for (int i = 0; i < 3; i++)
        {
            f.Rival1.CollectFood(look);
        }

        f.Seconds(2f / 60f);
        Food[] stack = [.. f.Rival1.AllFood];
        // The two frames above already handed this stack over, so the list must stay at 3 and not
        // grow to 6.
        f.Gameplay.AddTackedFoodOnFinish(stack);
        Assert.Equal(3, f.Gameplay.FoodOutMouse.Count);

        f.Place(f.Player, -2f, 0);
        f.UntilFeedingStarts();

        Assert.Equal(3, f.Rival1.FinishFoodCount);
    }

    [Fact]
    public void AStackTallerThanTheThrowCarriesEndsTheWaitShortlyAfterTheThrow()
    {
        using var f = new FinishFixture();
        FoodVisualPoolData bunTop = f.Game.Game.FoodVisualsPool.Visuals[5];
        f.Place(f.Player, 0f, 0);
        for (int i = 0; i < 200; i++)
        {
            f.Player.CollectFood(bunTop);
        }

        f.Seconds(1f / 60f);
        double handedOver = Time.TimeSinceStartPrecise;
        Assert.Equal(200, f.Gameplay.FoodOutMouse.Count);

        // The throw starts a second after the hand-over and its path ends 2.5 s later, with pieces still up.
        f.Seconds(3.6f);
        // The throw is over by now but pieces are still up, so waiting for the list to empty by
        // itself would hold up the feeding.
        Assert.NotEmpty(f.Gameplay.FoodOutMouse);

        double start = f.UntilFeedingStarts();
        // The earliest start is the 1 s throw delay plus the 2.5 s path. The upper limit comes to
        // 5.6 s and has to cover the one-second eat delay as well.
        Assert.InRange(start - handedOver, 3.5, 3.5 + 1f + 1f + 0.1f);
        // Pieces that had not landed when the wait ended are credited too, so the full 200 count.
        Assert.Equal(200, f.Player.FinishFoodCount);
        Assert.Empty(f.Gameplay.FoodOutMouse);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.5f, true)]
    [InlineData(0.001f, false)]
    public void APieceHasLandedOnceItIsAtHeightZeroOrLower(float height, bool landed)
    {
        using var f = new FinishFixture();
        FoodVisualPoolData look = f.Game.Game.FoodVisualsPool.Visuals[0];
        f.Place(f.Rival1, 2f, 0, beyond: -20f);
        f.Rival1.CollectFood(look);
        f.Seconds(2f / 60f);
        Food piece = f.Rival1.AllFood[0];
        f.Gameplay.AddTackedFoodOnFinish([piece]);
        // Taken as a baseline, so the check measures only what this piece adds.
        int counted = f.Rival1.FinishFoodCount;

        // Checked in the frame's update; a frame of no time moves nothing before it.
        piece.Transform.Position = piece.Transform.Position with { Y = height };
        f.Game.Host.RunFrame(0f);

        Assert.Equal(landed ? counted + 1 : counted, f.Rival1.FinishFoodCount);
        // The piece leaves the watch list in the same update that counts it, so it cannot be
        // counted again in a later frame.
        Assert.Equal(landed, !f.Gameplay.FoodOutMouse.Contains(piece));
    }
}
