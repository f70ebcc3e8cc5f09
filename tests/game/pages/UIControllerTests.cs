/*
 * Tests the page controller on a small canvas read from a document, without the rest of the game.
 * The constructor places the canvas and runs one frame, in which the default page comes on; the
 * tests then change pages and watch which objects are active, how opaque they are and whether they
 * take input. During a change both pages are active, and the old one is switched off only when its
 * fade ends. Most tests therefore first run 0.3 s to get past the opening fade.
 */
using Enums;
using Hearth;
using Tests.Engine;

namespace Tests.Game.Pages;

public sealed class UIControllerTests : IDisposable
{
    /// <summary>Three pages and no tutorial page; the first frame shows the default one.</summary>
    private const string Canvas = """
        {
          "name": "Canvas",
          "components": [
            {
              "type": "UIController",
              "fields": {
                "_defaultPage": "Gameplay",
                "_pages": [
                  { "ref": "Gameplay", "component": "Page" },
                  { "ref": "Lose", "component": "Page" },
                  { "ref": "Win", "component": "Page" }
                ]
              }
            }
          ],
          "children": [
            { "name": "Gameplay", "components": [{ "type": "PageGroup" }, { "type": "Page", "fields": { "_pageType": "Gameplay" } }] },
            { "name": "Lose", "components": [{ "type": "PageGroup" }, { "type": "Page", "fields": { "_pageType": "Lose" } }] },
            { "name": "Win", "components": [{ "type": "PageGroup" }, { "type": "Page", "fields": { "_pageType": "Win" } }] }
          ]
        }
        """;

    /// <summary>
    /// A new engine for each test, since xUnit creates the class anew for every case.
    /// </summary>
    private readonly EngineFixture _engine = new();
    private readonly UIController _ui;

    public UIControllerTests()
    {
        _ui = Documents.Place(_engine.Host, Canvas).GetComponent<UIController>()!;
        // The controller shows its default page during this frame, so the tests can rely on
        // LastPage from here on.
        _engine.Frames(1);
    }

    public void Dispose()
    {
        // The time scale is static and outlives the engine. A test that leaves it at 0 would
        // otherwise freeze the ones after it.
        Time.TimeScale = 1f;
        _engine.Dispose();
    }

    [Fact]
    public void AfterTheFirstFrameExactlyTheDefaultPageIsOn()
    {
        Assert.Equal(["Gameplay"], Shown());
        Assert.Equal(PageType.Gameplay, _ui.LastPage?.PageType);
        _engine.Host.RunSeconds(0.3f);
        Assert.Equal(["Gameplay"], Shown());
        Assert.Equal(1f, Page(PageType.Gameplay).CanvasGroup.Alpha);
        Assert.True(Page(PageType.Gameplay).CanvasGroup.Interactable);
        Assert.Equal(0f, Page(PageType.Win).CanvasGroup.Alpha);
    }

    /// <summary>The old page stops taking input at once and both fade over 0.2 s of real time, paused game or not.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void ChangingPagesFadesOnRealTimeWhateverTheTimeScale(float timeScale)
    {
        _engine.Host.RunSeconds(0.3f);
        Time.TimeScale = timeScale;
        Page gameplay = Page(PageType.Gameplay);
        Page win = Page(PageType.Win);

        _ui.ChangePage(PageType.Win);
        // No frame has run since ChangePage, so the input must have switched over inside the call
        // itself.
        Assert.False(gameplay.CanvasGroup.Interactable);
        Assert.True(win.CanvasGroup.Interactable);
        // The names come in the order of the controller's page list, not in the order of showing.
        Assert.Equal(["Gameplay", "Win"], Shown());

        _engine.Host.RunSeconds(0.1f);
        // Halfway through the 0.2 s fade. The range is wide so that neither the easing nor the
        // frame length matters.
        Assert.InRange(gameplay.CanvasGroup.Alpha, 0.2f, 0.8f);
        Assert.InRange(win.CanvasGroup.Alpha, 0.2f, 0.8f);

        // Brings the total to 0.25 s, just past the end of the fade.
        _engine.Host.RunSeconds(0.15f);
        Assert.Equal(["Win"], Shown());
        Assert.Equal(1f, win.CanvasGroup.Alpha);
        Assert.Equal(0f, gameplay.CanvasGroup.Alpha);
    }

    [Fact]
    public void APageShownAgainBeforeItsFadeOutEndsStaysOn()
    {
        _engine.Host.RunSeconds(0.3f);
        _ui.ChangePage(PageType.Lose);
        _engine.Host.RunSeconds(0.1f);

        // The gameplay page is halfway out and due to be switched off. Showing it again has to
        // cancel that, and the half second below runs well past the moment when it would have
        // happened.
        _ui.ChangePage(PageType.Gameplay);
        _engine.Host.RunSeconds(0.5f);

        Assert.Equal(["Gameplay"], Shown());
        Assert.Equal(1f, Page(PageType.Gameplay).CanvasGroup.Alpha);
        Assert.True(Page(PageType.Gameplay).CanvasGroup.Interactable);
    }

    [Fact]
    public void AMissingPageLogsAnErrorAndChangesNothing()
    {
        _engine.Host.RunSeconds(0.3f);

        // The canvas has no tutorial page. The controller must find that out before it hides the
        // current page, or the screen would be left empty.
        _ui.ChangePage(PageType.Tutorial);
        _engine.Host.RunSeconds(0.3f);

        Assert.Contains(_engine.Log.Messages(LogLevel.Error), m => m.Contains("no page of type Tutorial", StringComparison.Ordinal));
        Assert.Equal(["Gameplay"], Shown());
        Assert.Equal(PageType.Gameplay, _ui.LastPage?.PageType);
        Assert.Equal(1f, Page(PageType.Gameplay).CanvasGroup.Alpha);
        Assert.True(Page(PageType.Gameplay).CanvasGroup.Interactable);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void NoDurationShowsOrHidesAtOnce(float duration)
    {
        Page lose = Page(PageType.Lose);
        // Called on the page directly and checked without running a frame, so a fade of any length
        // would fail. A negative duration has to act like zero.
        lose.SetActivePage(true, duration);
        Assert.True(lose.SceneObject.ActiveSelf);
        Assert.Equal(1f, lose.CanvasGroup.Alpha);

        lose.SetActivePage(false, duration);
        Assert.False(lose.SceneObject.ActiveSelf);
        Assert.Equal(0f, lose.CanvasGroup.Alpha);
        Assert.False(lose.CanvasGroup.Interactable);
    }

    /// <summary>
    /// Array.Find gives null for a type that is not on the canvas, so ask only for Gameplay, Lose
    /// or Win.
    /// </summary>
    private Page Page(PageType type) => Array.Find(_ui.Pages, p => p.PageType == type)!;

    /// <summary>
    /// Goes by the active flag and not by opacity, so a page that is still fading out is listed
    /// too.
    /// </summary>
    private List<string> Shown()
    {
        var shown = new List<string>();
        foreach (Page page in _ui.Pages)
        {
            if (page.SceneObject.ActiveSelf)
            {
                shown.Add(page.SceneObject.Name);
            }
        }

        return shown;
    }
}
