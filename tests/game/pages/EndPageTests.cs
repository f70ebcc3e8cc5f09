/*
 * Runs the win and lose pages, and the level numbers of the gameplay page, inside a whole game
 * built by GameFixture. Pages are reached either directly through UIController.ChangePage or
 * through SetGameState, as at the end of a race, and are then fetched with PageLookup. Time is
 * advanced by hand in frames or seconds, and texts, scales and stored preferences are read in
 * between. Values a page shows, such as the level or the collected coins, must be set before the
 * page is shown.
 */
using Enums;
using Hearth;

namespace Tests.Game.Pages;

/// <summary>The pages that close a level: what they show, how they count and pop, and where their buttons lead.</summary>
public sealed class EndPageTests
{
    /// <summary>
    /// Levels are stored from 0 and shown from 1, so a stored 41 reads as 42 on the page, with 43
    /// as the next.
    /// </summary>
    [Theory]
    [InlineData(PageType.Gameplay, 0, "1 2")]
    [InlineData(PageType.Gameplay, 41, "42 43")]
    [InlineData(PageType.Win, 0, "1")]
    [InlineData(PageType.Win, 4, "5")]
    [InlineData(PageType.Lose, 4, "5")]
    public void APageShowsTheStoredLevelTheMomentItIsShown(PageType type, int level, string expected)
    {
        using var g = new GameFixture(level: 0, seed: 7);

        // Stored after every page has had its first frame: only showing the page can bring the number up to date.
        g.Prefs.SetInt("Level", level);
        g.Game.UIController.ChangePage(type);

        string shown = type switch
        {
            PageType.Gameplay => $"{PageLookup.Find<GameplayPage>(g).CurrentLevelText.Text} {PageLookup.Find<GameplayPage>(g).NextLevelText.Text}",
            PageType.Win => PageLookup.Find<WinPage>(g).LevelNumberText.Text,
            _ => PageLookup.Find<LosePage>(g).LevelNumberText.Text,
        };
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void TheWinPageCountsTheLevelsCoinsUpWhileTheIconPulsesOncePerCoin()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        WinPage page = PageLookup.Find<WinPage>(g);
        // Despite its name this is a duration, the seconds spent on each coin: the checks below
        // expect 7 coins to take 7 * s.
        float s = page.CoinsAnimationSpeed;
        g.Gameplay.CollectedCoins = 7;
        g.Game.SetGameState(GameState.Win);
        Assert.Equal("0", page.CollectedCoinsText.Text);

        // Sampled finely, so every pulse is seen rising and falling.
        var seen = new List<(double At, int Count)>();
        int pulses = 0;
        bool atRest = true;
        double start = Time.TimeSinceStartPrecise;
        for (int i = 0; i < 1200; i++)
        {
            // 1200 frames of 1 ms make 1.2 s, which has to outlast the whole count of 7 * s for
            // the final checks to hold.
            g.Host.RunFrame(1f / 1000f);
            int count = int.Parse(page.CollectedCoinsText.Text, System.Globalization.CultureInfo.InvariantCulture);
            seen.Add((Time.TimeSinceStartPrecise - start, count));
            float scale = page.CoinIcon.Transform.LocalScale.X;
            // Two thresholds keep one pulse from being counted twice. It counts on rising above
            // 1.1, and the next can count only after the scale has dropped below 1.02; wavering
            // between the two changes nothing.
            if (atRest && scale > 1.1f)
            {
                pulses++;
                atRest = false;
            }
            else if (scale < 1.02f)
            {
                atRest = true;
            }
        }

        Assert.Equal(7, pulses);
        Assert.Equal(7, seen[^1].Count);
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.True(pair.Second.Count >= pair.First.Count, "the count went down"));
        // Halfway through the fourth coin the page shows 3, so the count is rounded down and a
        // coin appears when its time is up.
        Assert.Equal(3, seen.First(x => x.At >= 3.5 * s).Count);
        // The extra 0.002 s allows two of the 1 ms frames for the last step to arrive.
        Assert.Equal(7, seen.First(x => x.At >= (7 * s) + 0.002).Count);
        Assert.True(seen.Last(x => x.At < 7 * s * 0.98).Count < 7, "the count reached 7 early");
        Assert.Equal(1f, page.CoinIcon.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void AWinWithoutCoinsShowsNoneAndTheIconStaysStill()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        WinPage page = PageLookup.Find<WinPage>(g);
        g.Gameplay.CollectedCoins = 0;
        g.Game.SetGameState(GameState.Win);
        for (int i = 0; i < 60; i++)
        {
            g.Frames(1);
            // Compared exactly and on each frame, so that even the start of a pulse would fail the
            // test.
            Assert.Equal(1f, page.CoinIcon.Transform.LocalScale.X);
        }

        Assert.Equal("0", page.CollectedCoinsText.Text);
    }

    [Theory]
    [InlineData(PageType.Win)]
    [InlineData(PageType.Lose)]
    public void AClosingPageFadesAndSpringsInWhileTheGameIsStopped(PageType type)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        Page page = type == PageType.Win ? PageLookup.Find<WinPage>(g) : PageLookup.Find<LosePage>(g);
        Transform card = page.Transform.Find("Card")!;
        // With the time scale at zero, an animation driven by scaled time would never move. The
        // page must therefore open on unscaled time.
        Time.TimeScale = 0f;

        g.Game.UIController.ChangePage(type);
        g.Frames(3);
        // Three frames in, the card must be visibly on its way: already at least half size, but
        // not yet full size.
        Assert.InRange(card.LocalScale.X, 0.5f, 0.99f);
        g.Seconds(0.5f);

        Assert.Equal(1f, page.CanvasGroup.Alpha);
        Assert.Equal(1f, card.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(GameState.Win, 5, true)]
    [InlineData(GameState.Lose, 4, false)]
    public void TheClosingPagesButtonMovesOnOrPlaysTheSameLevelAgain(GameState ending, int levelAfter, bool newSeed)
    {
        using var g = new GameFixture(level: 4, seed: 99);
        g.StartRace();
        g.Game.SetGameState(ending);
        g.Seconds(0.5f);
        UiButton button = ending == GameState.Win ? PageLookup.Find<WinPage>(g).NextButton : PageLookup.Find<LosePage>(g).RestartButton;

        PageLookup.Click(g, button);

        Assert.Equal(GameState.Tutorial, g.Game.CurrentGameState);
        Assert.Equal(levelAfter, g.Prefs.GetInt("Level", 0));
        // Winning must replace seed 99 so that the next level is a new one, while losing must keep
        // it so that the same track is built again. A missing entry reads as 0 and counts as a new
        // seed here.
        Assert.Equal(newSeed, g.Prefs.GetInt("LevelSeed", 0) != 99);
    }
}
