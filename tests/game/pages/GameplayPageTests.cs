/*
 * Tests the gameplay page: the progress bar, the level numbers, the coin counter and the coins
 * that fly to it. The bar's arithmetic is checked alone through the static Progress method and
 * then against a running race. The flight tests avoid a race by using ShowWithoutRacing, start
 * coins themselves with ShowCollectCoinAnimation and watch the images in CoinImagesPool. They rely
 * on elapsed time, because an image goes back to the pool when its flight ends or its page is
 * hidden.
 */
using System.Numerics;
using Enums;
using Hearth;
using Tamsel;

namespace Tests.Game.Pages;

public sealed class GameplayPageTests
{
    /// <summary>
    /// The fill is the part of the level length already behind the runner, held between 0 and 1: at
    /// z 75 with the finish at 100 and a length of 50, 25 are left, which gives 0.5. A length that
    /// is zero, negative or NaN cannot be divided by sensibly, so the result is then 0 before the
    /// finish and 1 from it onwards.
    /// </summary>
    public static TheoryData<float, float, float, float> ProgressCases => new()
    {
        // level length, finish z, runner z, fill
        { 50f, 100f, 40f, 0f },
        { 50f, 100f, 50f, 0f },
        { 50f, 100f, 75f, 0.5f },
        { 50f, 100f, 100f, 1f },
        { 50f, 100f, 104f, 1f },
        { 0f, 100f, 99.9f, 0f },
        { 0f, 100f, 100f, 1f },
        { -5f, 100f, 50f, 0f },
        { -5f, 100f, 101f, 1f },
        { float.NaN, 100f, 101f, 1f },
    };

    [Theory]
    [MemberData(nameof(ProgressCases))]
    public void ProgressIsEmptyOneLevelLengthBeforeTheFinishAndFullAtIt(float length, float finishZ, float runnerZ, float fill) =>
        Assert.Equal(fill, GameplayPage.Progress(length, finishZ, runnerZ), 4);

    [Fact]
    public void TheBarFollowsThePlayersRunToTheFinish()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        GameplayPage page = PageLookup.Find<GameplayPage>(g);
        g.StartRace();
        WorldManager world = g.Game.WorldManager;
        float last = page.ProgressFillImage.FillAmount;
        for (int i = 0; i < 6; i++)
        {
            g.Seconds(1f);
            float expected = GameplayPage.Progress(world.LevelLenght, world.FinishPosition.Z, g.Player.Transform.Position.Z);

            // Set on the last physics step, from where the runner stood before that step moved it.
            Assert.True(MathF.Abs(expected - page.ProgressFillImage.FillAmount) < 0.01f, $"the bar shows {page.ProgressFillImage.FillAmount}, the runner is at {expected}");
            Assert.True(page.ProgressFillImage.FillAmount >= last, "the bar went back");
            last = page.ProgressFillImage.FillAmount;
        }

        // A runner that never moved would pass the checks in the loop, so the bar must also have
        // made real headway.
        Assert.True(last > 0.2f, $"the bar only reached {last}");
    }

    [Theory]
    [InlineData(0, "1", "2")]
    [InlineData(41, "42", "43")]
    public void EnteringGameplayShowsThisLevelAndTheNext(int level, string current, string next)
    {
        using var g = new GameFixture(level: level, seed: 7);
        GameplayPage page = PageLookup.Find<GameplayPage>(g);
        g.StartRace();
        Assert.Equal((current, next), (page.CurrentLevelText.Text, page.NextLevelText.Text));
    }

    [Fact]
    public void ShownTheCounterHoldsTheStoredCoinsWithoutTheLevelsOwn()
    {
        using var g = new GameFixture(level: 0, seed: 7, prepare: p => p.SetInt("Coins", 100));
        // These five belong to the level in progress, so the counter must read 100 and not 105.
        g.Gameplay.CollectedCoins = 5;
        g.StartRace();
        Assert.Equal("100", PageLookup.Find<GameplayPage>(g).CoinsText.Text);
    }

    [Fact]
    public void ACoinFliesInAStraightLineFadingLateThenGoesBackToThePoolAndTheCounterPops()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        GameplayPage page = ShowWithoutRacing(g);
        Pool pool = page.CoinImagesPool;
        int made = pool.AllItems.Count;
        Vector3 world = g.Player.Transform.Position + new Vector3(0f, 1f, 4f);
        // Worked out before the coin is launched, so it gives an independent starting point on
        // screen for the flight.
        Vector3 from3 = Camera.Main!.WorldToScreenPoint(world);
        var from = new Vector2(from3.X, from3.Y);

        page.ShowCollectCoinAnimation(world);
        UiImage coin = pool.ActiveItems.Single().GetComponent<UiImage>()!;
        Assert.Equal(0f, Vector2.Distance(from, coin.RectTransform.ScreenPosition), 2);
        Assert.Equal(1f, coin.Color.A);
        Vector2 to = PageLookup.Centre(page.CoinAnimationDestination);

        // Linear in space, InQuart in alpha: wherever the coin is, its alpha is one less the fourth power of that.
        for (int i = 0; i < 6; i++)
        {
            g.Frames(6);
            Vector2 at = coin.RectTransform.ScreenPosition;
            // Projects the coin onto the line from start to target: 0 at the start, 1 at the
            // target. Comparing the coin with the point at that fraction then exposes any sideways
            // drift, and the alpha can be checked without knowing the time. At 0.5 it should be 1
            // - 0.0625 = 0.9375.
            float along = Vector2.Dot(at - from, to - from) / (to - from).LengthSquared();
            Assert.Equal(0f, Vector2.Distance(at, Vector2.Lerp(from, to, along)), 1);
            Assert.Equal(1f - MathF.Pow(along, 4f), coin.Color.A, 2);
        }

        g.Seconds(0.05f);
        Assert.Empty(pool.ActiveItems);
        // The total is unchanged, so the flight used an image the pool already held.
        Assert.Equal(made, pool.AllItems.Count);
        Assert.True(page.CoinAnimationDestination.Transform.LocalScale.X > 1.05f, "the counter did not pop");
        g.Seconds(0.4f);
        Assert.Equal(1f, page.CoinAnimationDestination.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void CoinAfterCoinReusesTheSameImages()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        GameplayPage page = ShowWithoutRacing(g);
        int made = page.CoinImagesPool.AllItems.Count;
        // A flight takes about 0.6 s and a coin starts every 0.25 s, so up to three are in the air
        // together. Twenty coins must get by on the images made at the start.
        for (int i = 0; i < 20; i++)
        {
            page.ShowCollectCoinAnimation(g.Player.Transform.Position);
            g.Seconds(0.25f);
        }

        g.Seconds(1f);
        Assert.Equal(made, page.CoinImagesPool.AllItems.Count);
        Assert.Empty(page.CoinImagesPool.ActiveItems);
    }

    [Fact]
    public void HidingThePageTakesItsCoinsBackAndTheirFlightsCannotCutALaterOneShort()
    {
        using var g = new GameFixture(level: 0, seed: 7);
        GameplayPage page = ShowWithoutRacing(g);
        Pool pool = page.CoinImagesPool;
        page.ShowCollectCoinAnimation(g.Player.Transform.Position);
        g.Seconds(0.1f);

        g.Game.UIController.ChangePage(PageType.Win);
        // Long enough for the page to be switched off, yet short of the flight's end: 0.1 s and
        // 0.25 s make 0.35 s of about 0.6 s. The image is thus back because the page was hidden,
        // not because it arrived.
        g.Seconds(0.25f);
        Assert.False(page.SceneObject.ActiveSelf);
        Assert.Empty(pool.ActiveItems);

        // The same image flies again; the first flight would have ended 0.25 s from now.
        g.Game.UIController.ChangePage(PageType.Gameplay);
        page.ShowCollectCoinAnimation(g.Player.Transform.Position);
        SceneObject second = pool.ActiveItems.Single();
        // This passes the moment the first flight would have ended but not the end of the second.
        // A leftover callback from the first would have returned the image by now.
        g.Seconds(0.4f);
        Assert.Contains(second, pool.ActiveItems);
        g.Seconds(0.3f);
        Assert.Empty(pool.ActiveItems);
    }

    /// <summary>The page on screen with the runners still waiting, so no coin of the track flies meanwhile.</summary>
    private static GameplayPage ShowWithoutRacing(GameFixture g)
    {
        // The page is switched without StartRace. A coin picked up by a runner would add an image
        // of its own, and the tests' calls to Single() on the active images would fail.
        g.Game.UIController.ChangePage(PageType.Gameplay);
        g.Seconds(0.3f);
        return PageLookup.Find<GameplayPage>(g);
    }
}
