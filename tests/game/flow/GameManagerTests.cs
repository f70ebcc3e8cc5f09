/*
 * Covers the game's state machine and the level changes built on it. Entering a state stores it,
 * shows its page and notifies the listeners; the tests subscribe after the fixture is built,
 * except where the startup order itself is checked, so they see only the changes they cause.
 * NextLevel and RestartLevel assemble a level and then return to Tutorial, and their tests also
 * read the stored level and seed and the analytics journal. The journal is shared by all tests
 * through static members of RecordingProvider, so it is cleared before each test and again just
 * before the call under test.
 */
using Enums;
using Hearth;
using Tests.Framework.Telemetry;

namespace Tests.Game.Flow;

public sealed class GameManagerTests
{
    public GameManagerTests() => RecordingProvider.ClearJournal();

    [Fact]
    public void SceneStartWaitsOnTheTutorialAndNotifiesTutorialThenInit()
    {
        // Each notification is paired with the state the game holds at that moment, because the
        // two differ during startup.
        var seen = new List<(GameState Given, GameState Current)>();
        // Starts at a value that is no defined state, so the Init check below also proves that the
        // creation callback ran.
        GameState atCreation = (GameState)(-1);
        using var g = new GameFixture(level: 0, seed: 7, created: hub =>
        {
            atCreation = hub.CurrentGameState;
            hub.OnGameStateChanged += s => seen.Add((s, hub.CurrentGameState));
        });

        Assert.Equal(GameState.Init, atCreation);
        // Tutorial is entered before the Init notification goes out. Listeners therefore hear
        // Tutorial first, then Init while the current state is already Tutorial, so a handler must
        // not take its argument for the current state.
        Assert.Equal([(GameState.Tutorial, GameState.Tutorial), (GameState.Init, GameState.Tutorial)], seen);
        Assert.Equal(GameState.Tutorial, g.Game.CurrentGameState);
        Assert.Equal(PageType.Tutorial, g.Game.UIController.LastPage?.PageType);
        Assert.Equal([PageType.Tutorial], ShownPages(g));
    }

    /// <summary>
    /// The Tutorial row enters the state the fixture is already in; SetGameState still notifies
    /// once, unlike a write to the property.
    /// </summary>
    [Theory]
    [InlineData(GameState.Gameplay, PageType.Gameplay)]
    [InlineData(GameState.Lose, PageType.Lose)]
    [InlineData(GameState.Win, PageType.Win)]
    [InlineData(GameState.Tutorial, PageType.Tutorial)]
    public void EnteringAStateShowsItsPageAndTellsTheListenersOnce(GameState state, PageType page)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        var seen = new List<GameState>();
        g.Game.OnGameStateChanged += seen.Add;

        g.Game.SetGameState(state);
        // Gives the fades time to end, since a page that is still fading out can be active and
        // would be listed as shown.
        g.Seconds(0.5f);

        Assert.Equal([state], seen);
        Assert.Equal(state, g.Game.CurrentGameState);
        Assert.Equal(page, g.Game.UIController.LastPage?.PageType);
        Assert.Equal([page], ShownPages(g));
    }

    /// <summary>Writing the state it already has does nothing; entering it again switches and notifies again.</summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void TheSameStateAgainNotifiesOnlyThroughSetGameState(bool throughProperty, int notifications)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.Game.SetGameState(GameState.Lose);
        g.Seconds(0.5f);
        // Subscribes only after the first Lose has been entered, so the count covers the repeated
        // entry alone.
        var seen = new List<GameState>();
        g.Game.OnGameStateChanged += seen.Add;

        if (throughProperty)
        {
            g.Game.CurrentGameState = GameState.Lose;
        }
        else
        {
            g.Game.SetGameState(GameState.Lose);
        }

        Assert.Equal(notifications, seen.Count);
        Page lose = g.Game.UIController.LastPage!;
        Assert.Equal(PageType.Lose, lose.PageType);

        // Entering again hides and shows the page in one call: it is still on, and on for good once the fades end.
        g.Seconds(0.5f);
        Assert.True(lose.SceneObject.ActiveSelf);
        Assert.Equal(1f, lose.CanvasGroup.Alpha);
    }

    [Fact]
    public void ThePropertyEntersADifferentState()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        var seen = new List<GameState>();
        g.Game.OnGameStateChanged += seen.Add;

        g.Game.CurrentGameState = GameState.Lose;

        Assert.Equal([GameState.Lose], seen);
        Assert.Equal(PageType.Lose, g.Game.UIController.LastPage?.PageType);
    }

    /// <summary>
    /// A cast turns any int into a GameState without complaint, so the range has to be checked at
    /// run time. The check must come before any change: state, page and listeners are all verified
    /// to be untouched.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void AnUndefinedStateThrowsAndLeavesTheStateAsItWas(int value)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        var seen = new List<GameState>();
        g.Game.OnGameStateChanged += seen.Add;

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => g.Game.SetGameState((GameState)value));

        Assert.Equal("gameState", error.ParamName);
        Assert.Equal((GameState)value, error.ActualValue);
        Assert.Equal(GameState.Tutorial, g.Game.CurrentGameState);
        Assert.Empty(seen);
        Assert.Equal(PageType.Tutorial, g.Game.UIController.LastPage?.PageType);
    }

    [Fact]
    public void NextLevelStoresTheNextNumberAndSeedZeroBeforeAssemblyAndReportsTheNewNumber()
    {
        using var g = new GameFixture(level: 5, seed: 77, setup: host => RecordingProvider.Register(host, "A"));
        // Leaves Tutorial first, because NextLevel called there enters no state and the single
        // notification expected below would not come.
        g.Game.SetGameState(GameState.Win);
        var atAssembly = new List<(int Level, int Seed)>();
        // Assembly asks this clock for a new seed, which makes it a probe for what is stored at
        // that moment: level 6 with seed 0. The value returned here is then stored as the seed,
        // and the single entry in the list shows that the clock was asked once.
        WorldManager.ClockTicks = () =>
        {
            atAssembly.Add((g.Prefs.GetInt("Level"), g.Prefs.GetInt("LevelSeed")));
            return 9_000_001;
        };
        var seen = new List<GameState>();
        g.Game.OnGameStateChanged += seen.Add;
        RecordingProvider.ClearJournal();
        g.Log.Clear();

        g.Game.NextLevel();

        Assert.Equal([(6, 0)], atAssembly);
        Assert.Equal(6, g.Prefs.GetInt("Level"));
        Assert.Equal(9_000_001, g.Prefs.GetInt("LevelSeed"));
        Assert.Equal(["A:Start 6"], RecordingProvider.Journal);
        Assert.Contains("Analytics: progression start 6", g.Log.Messages(LogLevel.Info));
        Assert.Equal([GameState.Tutorial], seen);
        Assert.Equal(GameState.Tutorial, g.Game.CurrentGameState);
        // Themes and levels are picked by the level number modulo their count, so numbers beyond
        // the end of either list start over from its beginning.
        Assert.Same(g.Game.ThemeController.Themes[6 % g.Game.ThemeController.Themes.Count], g.Game.ThemeController.CurrentTheme);
        Assert.Equal(g.Game.WorldManager.Levels[6 % g.Game.WorldManager.Levels.Count].SceneObject.Name, g.Game.WorldManager.CurrentLevel?.SceneObject.Name);
    }

    /// <summary>An edited file at the largest number stays there rather than wrapping round to a negative level.</summary>
    [Fact]
    public void NextLevelAfterTheLargestNumberStaysThere()
    {
        using var g = new GameFixture(level: int.MaxValue, seed: 7);
        g.Game.NextLevel();
        Assert.Equal(int.MaxValue, g.Prefs.GetInt("Level"));
        Assert.NotNull(g.Game.WorldManager.CurrentLevel);
    }

    [Fact]
    public void RestartLevelSendsFailThenStartWithTheSameNumberAndKeepsSeedAndTheme()
    {
        using var g = new GameFixture(level: 2, seed: 77, setup: host => RecordingProvider.Register(host, "A"));
        List<string> before = LevelLooks.Of(g);
        g.Game.SetGameState(GameState.Lose);

        // A theme set by hand stays: a restart does not colour the level again.
        GameTheme other = g.Game.ThemeController.Themes[4];
        // Level 2 would get theme 2 by the modulo rule, so theme 4 is certain to differ and would
        // be lost if the restart applied a theme.
        g.Game.ThemeController.ApplyTheme(4);
        var seen = new List<GameState>();
        g.Game.OnGameStateChanged += seen.Add;
        RecordingProvider.ClearJournal();

        g.Game.RestartLevel();

        // A restart reports the failed attempt before the new start, both with the unchanged
        // number 2.
        Assert.Equal(["A:Fail 2", "A:Start 2"], RecordingProvider.Journal);
        Assert.Equal([GameState.Tutorial], seen);
        Assert.Equal(2, g.Prefs.GetInt("Level"));
        Assert.Equal(77, g.Prefs.GetInt("LevelSeed"));
        Assert.Same(other, g.Game.ThemeController.CurrentTheme);
        Assert.Equal(before, LevelLooks.Of(g));
    }

    /// <summary>
    /// The level is replaced in both cases, but the game is already in Tutorial, so no state is
    /// entered and no listener is told. The stored number goes from 1 to 2 for next and stays 1 for
    /// restart.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NextOrRestartWhileInTheTutorialAssemblesButEntersNoState(bool next)
    {
        using var g = new GameFixture(level: 1, seed: 77);
        Level first = g.Game.WorldManager.CurrentLevel!;
        var seen = new List<GameState>();
        g.Game.OnGameStateChanged += seen.Add;

        if (next)
        {
            g.Game.NextLevel();
        }
        else
        {
            g.Game.RestartLevel();
        }

        g.Frames(1);
        Assert.Empty(seen);
        Assert.Equal(GameState.Tutorial, g.Game.CurrentGameState);
        Assert.True(first.SceneObject.Destroyed);
        Assert.NotNull(g.Game.WorldManager.CurrentLevel);
        Assert.Equal(next ? 2 : 1, g.Prefs.GetInt("Level"));
    }

    /// <summary>
    /// Paying 5 coins onto int.MaxValue - 2 would overflow by 3, so the sum must stop at
    /// int.MaxValue instead of turning negative. The counter is still emptied to 0, as after any
    /// payout.
    /// </summary>
    [Fact]
    public void AWinPaysTheLevelsCoinsOutSaturatingAtTheLargestInt()
    {
        using var g = new GameFixture(level: 0, seed: 7, prepare: p => p.SetInt("Coins", int.MaxValue - 2));
        g.StartRace();
        // Only the player is moved past the line, with the rivals still back at the start, so
        // nobody is eaten and one second is ample for the win.
        g.Player.Transform.Position = g.Game.WorldManager.FinishPosition + new System.Numerics.Vector3(0f, 0f, 3f);
        g.Gameplay.Finish();
        g.Gameplay.CollectedCoins = 5;

        g.Gameplay.StartEatCharacters();
        g.Seconds(1f);

        Assert.Equal(GameState.Win, g.Game.CurrentGameState);
        Assert.Equal(int.MaxValue, g.Prefs.GetInt("Coins"));
        Assert.Equal(0, g.Gameplay.CollectedCoins);
    }

    /// <summary>
    /// Lists pages by whether their scene object is active, whatever their alpha, in the
    /// controller's order. Callers that have just switched state must let the fades finish first.
    /// </summary>
    private static List<PageType> ShownPages(GameFixture g)
    {
        var shown = new List<PageType>();
        foreach (Page page in g.Game.UIController.Pages)
        {
            if (page.SceneObject.ActiveSelf)
            {
                shown.Add(page.PageType);
            }
        }

        return shown;
    }
}
