/*
 * Checks where UI elements land on screen, given their anchors, pivot, offset, size, parent and
 * canvas scale. Tests set up a canvas and its elements, call UiSystem.Of().Layout(), and then read
 * ScreenRect, because changes to the inputs reach the rectangles through a layout pass. Several
 * tests run layout more than once, to prove that a position set through ScreenPosition survives or
 * that a rectangle laid out earlier is refreshed. PanelWithLabel and Change build and alter the
 * same small tree twice, so that an updated element can be compared with a new one. AssertRect
 * compares rectangles with a small tolerance.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Ui;

public sealed class RectTransformTests
{
    /// <summary>
    /// With both anchors at one point, the left edge is anchor * 960 + position - pivot * width;
    /// the second row gives 960 - 10 - 100 = 850. With the anchors apart, size is added to the span
    /// between them; in the fifth row 960 - 40 = 920, centred by the 0.5 pivot, which leaves 20 on
    /// the left.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Placements() => new()
    {
        // anchorMin, anchorMax, pivot, position, size -> screen rect on a 960x540 canvas
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new UiRect(10, 20, 100, 50) },
        { new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(100, 50), new UiRect(850, 10, 100, 50) },
        { new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -20), new(200, 60), new UiRect(380, 460, 200, 60) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 100), new UiRect(430, 220, 100, 100) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 0), new(-40, 80), new UiRect(20, 0, 920, 80) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(0, 0), new UiRect(0, 0, 960, 540) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotOffsetAndSizePlaceTheElement(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, UiRect expected)
    {
        using var e = new EngineFixture();
        UiCanvas canvas = UiScene.Canvas();
        var obj = new SceneObject("Element");
        obj.Transform.SetParent(canvas.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;

        UiSystem.Of().Layout();

        AssertRect(expected, rt.ScreenRect);
    }

    /// <summary>
    /// The two fits are blended by multiplying powers, not by averaging. At 1920x540 the width fit
    /// is 2 and the height fit 1, so a match of 0.5 gives the square root of 2, where an average
    /// would give 1.5. At 540x960 the fits 0.5625 and 1.7778 cancel to 1. A match of 0 uses only
    /// the width and 1 only the height.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 2f)]
    [InlineData(1920, 540, 0.5f, 1.41421f)]
    [InlineData(540, 960, 0.5f, 1f)]
    [InlineData(1920, 540, 0f, 2f)]
    [InlineData(1920, 540, 1f, 1f)]
    public void CanvasScaleBlendsWidthAndHeightFits(int width, int height, float match, float expected) =>
        Assert.Equal(expected, UiCanvas.ComputeScale(new Vector2(width, height), new Vector2(960, 540), match), 4);

    [Fact]
    public void CornerAnchoredElementFollowsItsCornerWhenTheWindowGrows()
    {
        using var e = new EngineFixture();
        UiCanvas canvas = UiScene.Canvas();
        var obj = new SceneObject("Coins");
        obj.Transform.SetParent(canvas.Transform, false);
        var rt = obj.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 10), new Vector2(100, 50));

        // Both sides double, so the canvas scale becomes 2 and offsets and sizes double with it:
        // 1920 - 20 - 200 = 1700 across, 20 down, and a size of 200 by 100.
        Screen.Width = 1920;
        Screen.Height = 1080;
        UiSystem.Of().Layout();

        AssertRect(new UiRect(1700, 20, 200, 100), rt.ScreenRect);
    }

    [Fact]
    public void ScreenSizeOfOneRunDoesNotLeakIntoTheNext()
    {
        // The first fixture must be disposed before the second is created, hence the inner block.
        using (var earlier = new EngineFixture())
        {
            UiScene.Canvas(1920, 1080);
        }

        using var e = new EngineFixture();
        // Created directly and not through UiScene.Canvas, so this run names no size of its own
        // and a leftover 1920x1080 would show up in the stretched page.
        var canvas = new SceneObject("Canvas").AddComponent<UiCanvas>();
        var page = UiScene.Node("Page", canvas.Transform, 0, 0, 0, 0).GetComponent<RectTransform>()!.Stretch();

        UiSystem.Of().Layout();

        AssertRect(new UiRect(0, 0, 960, 540), page.ScreenRect);
    }

    [Fact]
    public void MovingTheTransformToAScreenPointSticksThroughLayout()
    {
        using var e = new EngineFixture();
        UiCanvas canvas = UiScene.Canvas(1920, 1080);
        var coin = UiScene.Node("Flying coin", canvas.Transform, 0, 0, 40, 40).GetComponent<RectTransform>()!;
        coin.Pivot = new Vector2(0.5f, 0.5f);
        UiSystem.Of().Layout();

        // The canvas scale is 2, so the 40-unit coin is 80 pixels wide and, centred on 700,300,
        // starts at 660,260. The move must also be written back as an anchored position of
        // 350,150; otherwise a later layout would pull the coin back to its anchor, which is why
        // layout runs twice.
        coin.ScreenPosition = new Vector2(700, 300);
        UiSystem.Of().Layout();
        UiSystem.Of().Layout();

        AssertRect(new UiRect(660, 260, 80, 80), coin.ScreenRect);
        Assert.Equal(new Vector2(350, 150), coin.AnchoredPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AScreenPointGivenBeforeTheFirstLayoutIsKept(bool wokenInactive)
    {
        // A pooled coin: copied while hidden, shown and sent to a screen point before any layout has seen it.
        using var e = new EngineFixture();
        UiCanvas canvas = UiScene.Canvas(1920, 1080);
        var flights = UiScene.Node("Flights", canvas.Transform, 0, 0, 0, 0).GetComponent<RectTransform>()!.Stretch();
        UiSystem.Of().Layout();
        var coinObject = new SceneObject("Coin");
        coinObject.Transform.SetParent(flights.Transform, false);
        // In one case the RectTransform is added while its object is inactive, in the other while
        // it is active. The position given afterwards must survive in both.
        if (wokenInactive)
        {
            coinObject.SetActive(false);
        }

        var coin = coinObject.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        coinObject.SetActive(true);

        // No layout has placed this coin yet, so the first pass must accept the point as a
        // deliberate move and not overwrite it with the anchored position of zero.
        coin.ScreenPosition = new Vector2(700, 300);
        UiSystem.Of().Layout();
        UiSystem.Of().Layout();

        AssertRect(new UiRect(660, 260, 80, 80), coin.ScreenRect);
    }

    /// <summary>
    /// The counterpart of the test above: a transform that has not been placed yet must not be
    /// mistaken for one that was moved, or the badge would miss its place at 30,40.
    /// </summary>
    [Fact]
    public void AnElementNobodyMovedTakesItsAnchoredPlaceOnItsFirstLayout()
    {
        using var e = new EngineFixture();
        UiCanvas canvas = UiScene.Canvas();
        var badge = UiScene.Node("Badge", canvas.Transform, 30, 40, 50, 50).GetComponent<RectTransform>()!;

        UiSystem.Of().Layout();

        AssertRect(new UiRect(30, 40, 50, 50), badge.ScreenRect);
    }

    [Fact]
    public void ScaledParentScalesItsChildrenAroundItsPivot()
    {
        using var e = new EngineFixture();
        UiCanvas canvas = UiScene.Canvas();
        var icon = UiScene.Node("Coin icon", canvas.Transform, 100, 100, 40, 40);
        icon.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot in the middle, 120 keeps the icon between 100 and 140. Scaling by 1.25
        // about that point makes it 50 wide, starting at 120 - 25 = 95, and the stretched glyph
        // has to match.
        icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(120, 120);
        var glyph = UiScene.Node("Glyph", icon.Transform, 0, 0, 40, 40).GetComponent<RectTransform>()!;
        glyph.Stretch();

        icon.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
        UiSystem.Of().Layout();

        AssertRect(new UiRect(95, 95, 50, 50), glyph.ScreenRect);
    }

    [Theory]
    [InlineData("anchors")]
    [InlineData("pivot")]
    [InlineData("anchored position")]
    [InlineData("size")]
    [InlineData("parent size")]
    [InlineData("parent scale")]
    [InlineData("window size")]
    [InlineData("transform moved")]
    [InlineData("nothing")]
    public void LaidOutRectFollowsAChangeOfAnyOfItsInputs(string change)
    {
        // One element laid out before and after the change, against one made after it and laid out once.
        using var e = new EngineFixture();
        // Two passes before the change let the element settle, so the pass after it shows whether
        // an already laid-out rectangle notices the new input.
        UiCanvas canvas = UiScene.Canvas();
        (RectTransform panel, RectTransform label) = PanelWithLabel(canvas);
        UiSystem.Of().Layout();
        UiSystem.Of().Layout();
        Change(change, panel, label, fresh: false);
        UiSystem.Of().Layout();

        (RectTransform freshPanel, RectTransform freshLabel) = PanelWithLabel(canvas);
        // The fresh pair gets the same change before its only layout, so it serves as the
        // reference. The comparisons use no tolerance, since both routes should arrive at the same
        // numbers.
        Change(change, freshPanel, freshLabel, fresh: true);
        UiSystem.Of().Layout();

        Assert.Equal(freshLabel.Rect, label.Rect);
        Assert.Equal(freshLabel.ScreenRect, label.ScreenRect);
        Assert.Equal(freshLabel.Transform.LocalPosition, label.Transform.LocalPosition);
        Assert.Equal(freshPanel.ScreenRect, panel.ScreenRect);
    }

    /// <summary>
    /// The label's anchors span a quarter to three quarters of the panel, so it is 150 wide in a
    /// 300-wide panel and depends on the parent's size as well as on its own settings.
    /// </summary>
    private static (RectTransform Panel, RectTransform Label) PanelWithLabel(UiCanvas canvas)
    {
        var panel = UiScene.Node("Panel", canvas.Transform, 100, 50, 300, 200).GetComponent<RectTransform>()!;
        var label = UiScene.Node("Label", panel.Transform, 0, 0, 0, 0).GetComponent<RectTransform>()!;
        label.AnchorMin = new Vector2(0.25f, 0.5f);
        label.AnchorMax = new Vector2(0.75f, 0.5f);
        label.SizeDelta = new Vector2(0, 30);
        return (panel, label);
    }

    /// <summary>
    /// Applies one named change to a panel and label pair. "nothing" matches no case and leaves the
    /// pair as it is, which checks that repeated layout alone does not shift anything.
    /// </summary>
    private static void Change(string change, RectTransform panel, RectTransform label, bool fresh)
    {
        switch (change)
        {
            case "anchors":
                label.AnchorMin = new Vector2(0f, 0f);
                label.AnchorMax = new Vector2(1f, 0.2f);
                break;
            case "pivot":
                label.Pivot = new Vector2(0f, 1f);
                break;
            case "anchored position":
                label.AnchoredPosition = new Vector2(12, -7);
                break;
            case "size":
                label.SizeDelta = new Vector2(40, 60);
                break;
            case "parent size":
                panel.SizeDelta = new Vector2(500, 100);
                break;
            case "parent scale":
                panel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
                break;
            case "window size":
                Screen.Width = 1920;
                Screen.Height = 1080;
                break;
            // A fresh label has no laid-out screen position to add to, so it gets the same shift
            // through its anchored position; at canvas scale 1, 15 units are 15 pixels. This
            // guarded case has to come before the unguarded one, which would otherwise cover it.
            case "transform moved" when fresh:
                label.AnchoredPosition += new Vector2(15, 25);
                break;
            case "transform moved":
                label.ScreenPosition += new Vector2(15, 25);
                break;
        }
    }

    /// <summary>
    /// Two decimals absorb the float rounding that scaling and anchor arithmetic bring in.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
