/*
 * Sets a window size, opens a page, lets the game run for a moment and then measures the screen
 * rectangles of what the page holds. One theory takes the gameplay, win and lose pages through the
 * sizes of Windows and checks bounds, text, buttons and overlap; the other follows the coin
 * counter as it leaves the top row in a narrow window and comes back in a wide one. The size is
 * set and frames are run before a rectangle is read, so the layout has had time to follow.
 */
using Enums;
using Hearth;

namespace Tests.Game.Pages;

/// <summary>The gameplay, win and lose pages at window sizes from small to large and from wide to tall.</summary>
public sealed class HudLayoutTests
{
    /// <summary>Smallest text a player can read at arm's length, in screen pixels.</summary>
    private const float SmallestText = 14f;

    /// <summary>Smallest height of a button a thumb can hit, in screen pixels.</summary>
    private const float SmallestButton = 48f;

    /// <summary>
    /// Crosses eight window sizes with three pages, which makes 24 cases; a size added here is
    /// tested on all three pages.
    /// </summary>
    public static TheoryData<int, int, PageType> Windows()
    {
        var data = new TheoryData<int, int, PageType>();
        (int, int)[] sizes = [(800, 450), (1280, 720), (1920, 1080), (2560, 1440), (1024, 768), (800, 800), (2560, 1080), (720, 1280)];
        foreach ((int w, int h) in sizes)
        {
            foreach (PageType page in new[] { PageType.Gameplay, PageType.Win, PageType.Lose })
            {
                data.Add(w, h, page);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryElementIsOnScreenApartFromTheOthersAndLargeEnough(int width, int height, PageType type)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Screen.Width = width;
        Screen.Height = height;
        g.Game.UIController.ChangePage(type);
        g.Seconds(0.5f);
        Page page = g.Game.UIController.LastPage!;
        Assert.Equal(type, page.PageType);

        foreach (UiGraphic graphic in page.SceneObject.GetComponentsInChildren<UiGraphic>())
        {
            UiRect r = graphic.RectTransform.ScreenRect;
            // Half a pixel of slack on each side keeps rounding in the scaled layout from failing
            // an element that lies right on the edge.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f, $"{Path(graphic)} at {r} leaves the {width}x{height} window");
        }

        foreach (UiText text in page.SceneObject.GetComponentsInChildren<UiText>())
        {
            // The font size is in the text's own units, so the scale of its parents has to be
            // applied: size 40 under a scale of 0.5 is 20 px on the screen.
            float pixels = text.FontSize * text.Transform.LossyScale.Y;
            UiRect r = text.RectTransform.ScreenRect;
            Assert.True(pixels >= SmallestText, $"{Path(text)} is {pixels:0.0} px high");
            Assert.True(pixels <= r.Height + 0.5f, $"{Path(text)} at {pixels:0.0} px does not fit its {r.Height:0.0} px box");
            Assert.True(text.ShrinkToFit, $"{Path(text)} would spill out of its box when its number grows");
        }

        foreach (UiButton button in page.SceneObject.GetComponentsInChildren<UiButton>())
        {
            UiRect r = button.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(r.Height >= SmallestButton && r.Width >= 2 * SmallestButton, $"{button.Name} is only {r.Width:0}x{r.Height:0} px");
        }

        // These are object paths below the page. Renaming or moving one of the objects makes Rect
        // throw instead of skipping the check.
        string[] groups = type switch
        {
            PageType.Gameplay => ["Progress", "Coins"],
            PageType.Win => ["Card/Header", "Card/Banner", "Card/Reward", "Card/Next"],
            _ => ["Card/Header", "Card/Banner", "Card/Restart"],
        };
        for (int i = 0; i < groups.Length; i++)
        {
            // Starting at i + 1 compares each pair once and no group with itself: four groups give
            // six pairs.
            for (int j = i + 1; j < groups.Length; j++)
            {
                UiRect a = Rect(page, groups[i]);
                UiRect b = Rect(page, groups[j]);
                // Two boxes are apart as soon as one ends before the other begins on either axis.
                // Touching counts as apart: a box ending at X 100 passes beside one starting at
                // 100.
                bool apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"{groups[i]} {a} overlaps {groups[j]} {b} at {width}x{height}");
            }
        }
    }

    [Theory]
    [InlineData(800, 450, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(2560, 1080, false)]
    [InlineData(1024, 768, true)]
    [InlineData(720, 1280, true)]
    public void TheCoinCounterSharesTheTopRowWhenThereIsRoomForBoth(int width, int height, bool crowded)
    {
        using var g = new GameFixture(level: 0, seed: 7);
        Screen.Width = width;
        Screen.Height = height;
        g.Game.UIController.ChangePage(PageType.Gameplay);
        g.Seconds(0.3f);
        GameplayPage page = PageLookup.Find<GameplayPage>(g);

        Assert.Equal(crowded, page.CoinsCrowded);
        UiRect bar = Rect(page, "Progress");
        UiRect coins = Rect(page, "Coins");
        // Checks both ways: a crowded counter must start past the bar's far edge in Y, an
        // uncrowded one must not.
        Assert.Equal(crowded, coins.Y >= bar.Y + bar.Height);

        // Back to a wide window: the counter returns to the top row.
        Screen.Width = 1920;
        Screen.Height = 1080;
        g.Seconds(0.1f);
        Assert.False(page.CoinsCrowded);
        // Compared with no decimals, so a difference below a pixel can pass.
        Assert.Equal(Rect(page, "Progress").Y, Rect(page, "Coins").Y, 0);
    }

    private static UiRect Rect(Page page, string path) =>
        (page.Transform.Find(path) ?? throw new InvalidOperationException($"{page.Name} has no {path}")).SceneObject.GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>
    /// Names an element for the failure messages by walking up its parents to the canvas, which is
    /// left out: a Label in a Card right below the canvas gives "Card/Label". Without a canvas
    /// above, the walk ends at the root.
    /// </summary>
    private static string Path(Component c)
    {
        string path = c.Name;
        for (Transform? t = c.Transform.Parent; t != null && t.SceneObject.GetComponent<UiCanvas>() == null; t = t.Parent)
        {
            path = t.Name + "/" + path;
        }

        return path;
    }
}
