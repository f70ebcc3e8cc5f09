/*
 * Checks how nested page groups pass alpha, interactability and input blocking down to the images
 * and buttons under them. The alpha tests build a small tree, run one layout pass and read the
 * resulting group values from the images. The click tests put a button at 100,100 with size 200 by
 * 80, tap at 150,130 through scripted input, and count how often Clicked fires. Each test works
 * inside a new EngineFixture.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Ui;

public sealed class PageGroupTests
{
    [Fact]
    public void GroupAlphaMultipliesDownTheTree()
    {
        using var e = new EngineFixture();
        UiCanvas canvas = UiScene.Canvas();
        PageGroup outer = UiScene.Group("Page", canvas.Transform, alpha: 0.5f);
        PageGroup inner = UiScene.Group("Panel", outer.Transform, alpha: 0.4f);
        UiImage image = UiScene.Image("Icon", inner.Transform, 0, 0, 10, 10);
        image.Color = new Color(1f, 0.5f, 0f, 0.5f);
        UiImage sibling = UiScene.Image("Header", outer.Transform, 0, 0, 10, 10);

        UiSystem.Of().Layout();

        // The groups multiply: 0.5 * 0.4 = 0.2 for the icon. Its own colour alpha of 0.5 then
        // brings the drawn alpha to 0.1, while green stays at 0.5 because groups fade only alpha.
        // The sibling sits outside the inner group and keeps 0.5.
        Assert.Equal(0.2f, image.GroupAlpha, 5);
        Assert.Equal(0.1f, image.DrawColor.A, 5);
        Assert.Equal(0.5f, image.DrawColor.G, 5);
        Assert.Equal(0.5f, sibling.GroupAlpha, 5);
        // Resolve works from the scene object directly and must agree with the value the image
        // holds after layout.
        PageGroup.Resolve(image.SceneObject, out float resolved, out _, out _);
        Assert.Equal(0.2f, resolved, 5);
    }

    [Fact]
    public void GroupThatIgnoresParentsStartsAFreshChain()
    {
        using var e = new EngineFixture();
        UiCanvas canvas = UiScene.Canvas();
        PageGroup faded = UiScene.Group("Faded", canvas.Transform, alpha: 0.1f, interactable: false);
        PageGroup popup = UiScene.Group("Popup", faded.Transform, alpha: 0.8f);
        // Without this flag the icon would get 0.1 * 0.8 = 0.08 and would also inherit the outer
        // group's non-interactable state.
        popup.IgnoreParentGroups = true;
        UiImage image = UiScene.Image("Icon", popup.Transform, 0, 0, 10, 10);

        UiSystem.Of().Layout();

        Assert.Equal(0.8f, image.GroupAlpha, 5);
        Assert.True(image.GroupInteractable);
    }

    /// <summary>
    /// A faded group still takes clicks at alpha 0.3. Full transparency, a non-interactable group
    /// or one that does not block input each stops the click on its own, since every failing row
    /// changes just one setting from the first.
    /// </summary>
    [Theory]
    [InlineData(1f, true, true, 1)]
    [InlineData(0.3f, true, true, 1)]
    [InlineData(1f, false, true, 0)]
    [InlineData(0f, true, true, 0)]
    [InlineData(1f, true, false, 0)]
    public void GroupStateDecidesWhetherItsButtonIsClicked(float alpha, bool interactable, bool blocks, int expectedClicks)
    {
        using var e = new EngineFixture();
        ScriptedInput pointer = UiScene.Pointer();
        UiCanvas canvas = UiScene.Canvas();
        PageGroup page = UiScene.Group("Page", canvas.Transform, alpha, interactable, blocks);
        UiButton button = UiScene.Button("Next", page.Transform, 100, 100, 200, 80);
        int clicks = 0;
        button.Clicked += () => clicks++;

        UiScene.Tap(e, pointer, new Vector2(150, 130));

        Assert.Equal(expectedClicks, clicks);
    }

    /// <summary>
    /// Blocking alone decides whether the tap gets past the panel. A panel that blocks but is not
    /// interactable still swallows it, as the second row shows.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 1)]
    public void PanelInFrontBlocksTheButtonBehindUnlessItLetsInputThrough(bool panelInteractable, bool panelBlocks, int expectedClicks)
    {
        using var e = new EngineFixture();
        ScriptedInput pointer = UiScene.Pointer();
        UiCanvas canvas = UiScene.Canvas();
        PageGroup back = UiScene.Group("Back page", canvas.Transform);
        UiButton button = UiScene.Button("Restart", back.Transform, 100, 100, 200, 80);
        PageGroup front = UiScene.Group("Front page", canvas.Transform, 1f, panelInteractable, panelBlocks);
        // The backdrop covers the whole 960 by 540 canvas, and its group comes after the back page
        // under the same parent, so it lies in front of the button at the tapped point.
        UiScene.Image("Backdrop", front.Transform, 0, 0, 960, 540);
        int clicks = 0;
        button.Clicked += () => clicks++;

        UiScene.Tap(e, pointer, new Vector2(150, 130));

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void HiddenPageObjectTakesNoClicks()
    {
        using var e = new EngineFixture();
        ScriptedInput pointer = UiScene.Pointer();
        UiCanvas canvas = UiScene.Canvas();
        PageGroup page = UiScene.Group("Win page", canvas.Transform);
        UiButton button = UiScene.Button("Next", page.Transform, 100, 100, 200, 80);
        int clicks = 0;
        button.Clicked += () => clicks++;
        // Deactivating the page object must take the button out of input handling without losing
        // the Clicked handler, because the same counter has to reach 1 once the page is shown
        // again.
        page.SceneObject.SetActive(false);

        UiScene.Tap(e, pointer, new Vector2(150, 130));
        Assert.Equal(0, clicks);

        page.SceneObject.SetActive(true);
        UiScene.Tap(e, pointer, new Vector2(150, 130));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PageGroupIsAnAlphaTargetHeldInRange()
    {
        using var e = new EngineFixture();
        // Held through the interface, so the clamping is checked as code that fades an
        // IAlphaTarget would meet it: 1.7 becomes 1 and -2 becomes 0.
        IAlphaTarget target = new SceneObject("Page").AddComponent<PageGroup>();

        target.Alpha = 1.7f;
        Assert.Equal(1f, target.Alpha);
        target.Alpha = -2f;
        Assert.Equal(0f, target.Alpha);
    }
}
