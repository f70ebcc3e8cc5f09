/*
 * Checks the tutorial page that stands before a race: its level and coin texts, its hand animation
 * and the drag that starts the race. The tests build a game with a chosen stored level, then
 * change its state directly or move the pointer, and read the page back. Texts are compared with
 * the preferences at the moment of a state change or a show, so several tests write a preference
 * first and trigger the refresh afterwards. Hiding the page takes time, which is why half a second
 * is run before it is expected to be off.
 */
using System.Numerics;
using Enums;
using Hearth;

namespace Tests.Game.Pages;

public sealed class TutorialTests
{
    /// <summary>The texts are right from the first race of a session on: set on every show, not after a first frame.</summary>
    [Theory]
    [InlineData(0, 0, "LEVEL 1", "0")]
    [InlineData(9, 250, "LEVEL 10", "250")]
    [InlineData(int.MaxValue, int.MaxValue, "LEVEL 2147483648", "2147483647")]
    public void SceneStartShowsTheStoredLevelPlusOneAndTheCoins(int level, int coins, string levelText, string coinsText)
    {
        // The stored level counts from zero, so 9 is shown as 10. At int.MaxValue the label must
        // read 2147483648, which an addition in int would wrap round to a negative number.
        using var g = new GameFixture(level: level, seed: 7, prepare: p => p.SetInt("Coins", coins));
        Tutorial page = TutorialOf(g);

        Assert.True(page.SceneObject.ActiveSelf);
        Assert.Equal(levelText, page.LevelText.Text);
        Assert.Equal(coinsText, page.CoinsText.Text);
        Assert.Equal("TutorialPlay", Hand(g).CurrentStateName());
    }

    /// <summary>Every notification refreshes the level text, also Win and Lose while the page itself is hidden.</summary>
    [Theory]
    [InlineData(GameState.Lose)]
    [InlineData(GameState.Win)]
    [InlineData(GameState.Gameplay)]
    public void EveryStateNotificationRefreshesTheLevelText(GameState state)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Tutorial page = TutorialOf(g);
        g.Game.SetGameState(state);
        // Lets the page fade out, so the refresh below happens while it is hidden.
        g.Seconds(0.5f);
        Assert.False(page.SceneObject.ActiveSelf);

        g.Prefs.SetInt("Level", 41);
        // The state is the same as before, and yet the notification has to reach the page: the
        // stored 41 becomes "LEVEL 42".
        g.Game.SetGameState(state);

        Assert.Equal("LEVEL 42", page.LevelText.Text);
    }

    /// <summary>
    /// A notification at the same level builds no new level text (the win's feeding raises one inside the frame);
    /// a label written over is set again.
    /// </summary>
    [Fact]
    public void NotificationsAtTheSameLevelAllocateNothingAndMendAnOverwrittenLabel()
    {
        using var g = new GameFixture(level: 6, seed: 7);
        Tutorial page = TutorialOf(g);
        g.Game.SetGameState(GameState.Gameplay);
        // The first call switches state and page, the second takes the repeated path once.
        // Allocations made only the first time are thereby kept out of the measurement.
        g.Game.SetGameState(GameState.Gameplay);

        // Counts this thread only, so work on other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Game.SetGameState(GameState.Gameplay);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The level has not changed since the last refresh, so a page that compared only level
        // numbers would leave this text standing.
        page.LevelText.Text = "LEVEL ?";
        g.Game.SetGameState(GameState.Lose);
        Assert.Equal("LEVEL 7", page.LevelText.Text);
    }

    [Fact]
    public void ShowingTheNextLevelShowsItsNumberAndTheCoinsAfterTheWin()
    {
        using var g = new GameFixture(level: 3, seed: 7);
        Tutorial page = TutorialOf(g);
        g.Game.SetGameState(GameState.Win);
        g.Seconds(0.5f);
        Assert.Equal("TutorialNormal", Hand(g).CurrentStateName());
        // Written while the page is hidden, so the next show has to read the coins afresh.
        g.Prefs.SetInt("Coins", 77);

        g.Game.NextLevel();

        Assert.True(page.SceneObject.ActiveSelf);
        // Level 3 was shown as 4; the win and the step to the next level bring the stored value to
        // 4 and the label to 5.
        Assert.Equal("LEVEL 5", page.LevelText.Text);
        Assert.Equal("77", page.CoinsText.Text);
        Assert.Equal("TutorialPlay", Hand(g).CurrentStateName());
    }

    /// <summary>However long a drag goes on, it starts the race once; the page stops taking input at once.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(40)]
    public void ADragEntersGameplayExactlyOncePerGesture(int moves)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Tutorial page = TutorialOf(g);
        var seen = new List<GameState>();
        // Subscribed once the game is built, so the list holds only the changes that the gesture
        // causes.
        g.Game.OnGameStateChanged += seen.Add;
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);

        g.Input.Press(centre);
        // One frame with the pointer down and still, so the movement that follows counts as a drag
        // from this point.
        g.Frames(1);
        for (int i = 1; i <= moves; i++)
        {
            // Moves 10 px further each frame, measured from the centre: 40 moves end 400 px to the
            // right.
            g.Input.MoveTo(centre + new Vector2(10f * i, 0f));
            g.Frames(1);
            if (i == 1)
            {
                // Checked after the first move, long before the page has faded, so a longer drag
                // finds it already closed to input.
                Assert.False(page.CanvasGroup.Interactable);
            }
        }

        g.Input.Release();
        g.Frames(2);

        // Comparing the whole list catches a second start as well as any state passed through on
        // the way.
        Assert.Equal([GameState.Gameplay], seen);
        Assert.Equal(GameState.Gameplay, g.Game.CurrentGameState);
        Assert.Equal(1, g.Prefs.GetInt("TutorialPlayed"));
        Assert.Equal("TutorialNormal", Hand(g).CurrentStateName());
        g.Seconds(0.5f);
        Assert.False(page.SceneObject.ActiveSelf);
        Assert.Equal(PageType.Gameplay, g.Game.UIController.LastPage?.PageType);
    }

    [Fact]
    public void APressWithoutADragDoesNotStartTheRace()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);

        g.Input.Press(centre);
        g.Frames(3);
        g.Input.Release();
        g.Frames(3);

        Assert.Equal(GameState.Tutorial, g.Game.CurrentGameState);
        // The key must be missing altogether, not stored as 0: a press alone leaves no trace in
        // the preferences.
        Assert.False(g.Prefs.HasKey("TutorialPlayed"));
    }

    [Fact]
    public void EveryLevelStartsWithTheTutorialAndItsDrag()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        // Lets go of the pointer, so that the second StartRace begins with a gesture of its own.
        g.Input.Release();
        g.Frames(1);
        g.Game.SetGameState(GameState.Lose);
        g.Seconds(0.5f);

        g.Game.RestartLevel();
        g.Seconds(0.5f);
        Assert.True(TutorialOf(g).SceneObject.ActiveSelf);
        Assert.True(TutorialOf(g).CanvasGroup.Interactable);

        g.StartRace();
        Assert.Equal(GameState.Gameplay, g.Game.CurrentGameState);
    }

    /// <summary>
    /// Looks the page up by its type on each call, so the tests do not depend on the order of the
    /// pages.
    /// </summary>
    private static Tutorial TutorialOf(GameFixture g) => (Tutorial)Array.Find(g.Game.UIController.Pages, p => p.PageType == PageType.Tutorial)!;

    private static Animator Hand(GameFixture g) => TutorialOf(g).Transform.Find("Hand")!.SceneObject.GetComponent<Animator>()!;
}
