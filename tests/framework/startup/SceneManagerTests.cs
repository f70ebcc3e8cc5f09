/*
 * Drives a SceneManager component through a simulated engine and compares the exact sequence of
 * events it raises. Each test creates a FrameworkFixture, registers the scenes that should be
 * loadable, gets a component and its event list from Switcher, requests a change and steps time
 * with f.Frames. Every recorded line begins with the frame number, so one list comparison checks
 * order, timing and arguments together. A scene has to be registered before the request that
 * should load it, because an unknown name fails at once.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Startup;

public sealed class SceneManagerTests
{
    [Theory]
    [InlineData(true, "f0 started Game|f0 ended Success Game")]
    [InlineData(false, "f0 started Game|f0 ended Failed Game")]
    public void DirectSwitchRaisesStartedThenEndedAndNoProgress(bool gameRegistered, string expected)
    {
        using var f = new FrameworkFixture();
        if (gameRegistered)
        {
            f.Host.Scenes.Register("Game", _ => { });
        }

        var (switcher, events) = Switcher();

        // With async false the whole switch happens inside this call, so both events carry f0 and
        // no frame is run before the checks.
        switcher.ChangeScene(SceneName.Game, async: false);

        // The rows join events with '|' because the event texts themselves contain spaces.
        Assert.Equal(expected.Split('|'), events);
        Assert.Equal(gameRegistered ? 0 : 1, f.Log.Count(LogLevel.Error));
        Assert.Equal(gameRegistered ? "Game" : "Untitled", f.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void AsyncSwitchReportsProgressEachFrameThenSuccess()
    {
        using var f = new FrameworkFixture();
        f.Host.Scenes.Register("Game", _ => { });
        var (switcher, events) = Switcher();

        switcher.ChangeScene(SceneName.Game, async: true);
        // Start and progress 0 are raised inside ChangeScene, before the first frame is stepped.
        Assert.Equal(["f0 started Game", "f0 progress 0"], events);

        f.Frames(3);

        // The third frame brings the end event in place of a progress 1 event, so a listener
        // cannot rely on ever seeing 1.
        Assert.Equal(["f0 started Game", "f0 progress 0", "f1 progress 0.3", "f2 progress 0.6", "f3 ended Success Game"], events);
        Assert.Equal(SceneName.Game, switcher.CurrentScene);
    }

    [Fact]
    public void NewRequestDuringAsyncLoadInterruptsWithTheNewSceneName()
    {
        using var f = new FrameworkFixture();
        f.Host.Scenes.Register("Game", _ => { });
        f.Host.Scenes.Register("InitScene", _ => { });
        var (switcher, events) = Switcher();
        switcher.ChangeScene(SceneName.Game, async: true);
        f.Frames(1);
        // Drops the start, progress 0 and progress 0.3 lines of the first load, so the list below
        // begins with the interruption.
        events.Clear();

        switcher.ChangeScene(SceneName.InitScene, async: true);
        f.Frames(5);

        // The Interrupted event carries the name of the scene that takes over, not of the one that
        // was dropped. It precedes the new start, and both fall in f1 because they are raised
        // within ChangeScene. The load then ends three frames later, in f4, and the two remaining
        // frames add nothing.
        Assert.Equal(
            ["f1 ended Interrupted InitScene", "f1 started InitScene", "f1 progress 0", "f2 progress 0.3", "f3 progress 0.6", "f4 ended Success InitScene"],
            events);
        Assert.Equal("InitScene", f.Host.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RequestAfterAFinishedAsyncLoadIsNotAnInterruption(bool secondAsync)
    {
        using var f = new FrameworkFixture();
        f.Host.Scenes.Register("Game", _ => { });
        var (switcher, events) = Switcher();
        switcher.ChangeScene(SceneName.Game, async: true);
        // A load takes three frames, so after four the first one has ended and the next request
        // has nothing to interrupt.
        f.Frames(4);

        switcher.ChangeScene(SceneName.Game, secondAsync);
        f.Frames(4);

        Assert.DoesNotContain(events, e => e.Contains("Interrupted"));
        Assert.Equal(2, events.Count(e => e.EndsWith("ended Success Game")));
    }

    [Fact]
    public void AsyncLoadOfAnUnknownSceneFailsBeforeChangeSceneReturnsAndTheSwitcherStaysUsable()
    {
        using var f = new FrameworkFixture();
        var (switcher, events) = Switcher();

        switcher.ChangeScene(SceneName.Game, async: true);
        Assert.Equal(["f0 started Game", "f0 ended Failed Game"], events);
        Assert.Single(f.Log.Messages(LogLevel.Error), m => m.StartsWith("Scene 'Game' could not be loaded"));

        // The same switcher is used again after the failure. No frame has passed yet, so the retry
        // starts in f0 and ends in f3.
        f.Host.Scenes.Register("Game", _ => { });
        events.Clear();
        switcher.ChangeScene(SceneName.Game, async: true);
        f.Frames(3);
        Assert.Equal("f0 started Game", events[0]);
        Assert.Equal("f3 ended Success Game", events[^1]);
    }

    [Fact]
    public void TextFormIsTheMemberForm()
    {
        using var f = new FrameworkFixture();
        f.Host.Scenes.Register("Game", _ => { });
        var (byText, textEvents) = Switcher();
        byText.ChangeScene("Game", async: true);
        f.Frames(3);

        // Without the reset the second switcher would count as a duplicate of the first and remove
        // itself, as ASecondSwitcherRemovesItsOwnObject shows.
        TamselTestHooks.ResetStatics();
        FrameworkOptions.Current = FrameworkOptions.Quiet;
        var (byMember, memberEvents) = Switcher();
        byMember.ChangeScene(SceneName.Game, async: true);
        f.Frames(3);

        // Cuts the frame prefix, so "f3 ended Success Game" is compared as " ended Success Game";
        // the second run need not begin at frame 0.
        Assert.Equal(textEvents.Select(e => e[e.IndexOf(' ')..]), memberEvents.Select(e => e[e.IndexOf(' ')..]));
    }

    /// <summary>
    /// Names must match exactly: case counts, spaces are not trimmed and digits are not accepted as
    /// a member's value. A plain Enum.Parse would let "1" and " Game" through.
    /// </summary>
    [Theory]
    [InlineData("game")]
    [InlineData("GAME")]
    [InlineData("1")]
    [InlineData(" Game")]
    [InlineData("")]
    public void TextThatNamesNoSceneIsAnArgumentErrorAndRaisesNothing(string text)
    {
        using var f = new FrameworkFixture();
        f.Host.Scenes.Register("Game", _ => { });
        var (switcher, events) = Switcher();

        Assert.Throws<ArgumentException>(() => switcher.ChangeScene(text, async: false));
        // Gives an event raised late, in a following frame, the chance to show up before the list
        // is checked.
        f.Frames(2);

        Assert.Empty(events);
        Assert.Equal("Untitled", f.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void CurrentSceneOfAnUnknownActiveSceneIsAnArgumentError()
    {
        using var f = new FrameworkFixture();
        var (switcher, _) = Switcher();

        Assert.Equal("Untitled", f.Host.Scenes.ActiveScene.Name);
        Assert.Throws<ArgumentException>(() => switcher.CurrentScene);
    }

    [Fact]
    public void LoadReplacedBehindTheSwitchersBackEndsAsInterrupted()
    {
        using var f = new FrameworkFixture();
        f.Host.Scenes.Register("Game", _ => { });
        f.Host.Scenes.Register("Other", _ => { });
        var (switcher, events) = Switcher();
        switcher.ChangeScene(SceneName.Game, async: true);

        // Goes straight to the host, so the switcher notices only in the next frame. It has no
        // newer request of its own, which is why the Interrupted event names "Game" here.
        f.Host.Scenes.Load("Other");
        f.Frames(2);

        Assert.Equal("f1 ended Interrupted Game", events[^1]);
        Assert.Equal(1, events.Count(e => e.Contains("ended")));
    }

    [Fact]
    public void ASecondSwitcherRemovesItsOwnObject()
    {
        using var f = new FrameworkFixture();
        var (first, _) = Switcher();
        var second = new SceneObject("SceneManager").AddComponent<SceneManager>();
        f.Frames(1);

        Assert.Same(first, SceneManager.Instance);
        Assert.True(second.SceneObject.Destroyed);
        Assert.Same(f.Host.Scenes.PersistentScene, first.SceneObject.Scene);
    }

    /// <summary>
    /// Listeners are attached after AddComponent, so anything raised during creation is not
    /// recorded. The list is live: lines keep arriving as frames run.
    /// </summary>
    private static (SceneManager Switcher, List<string> Events) Switcher()
    {
        var events = new List<string>();
        var switcher = new SceneObject("SceneManager").AddComponent<SceneManager>();
        switcher.OnSceneLoadStartedEvent += s => events.Add($"f{Time.FrameCount} started {s}");
        // The invariant culture keeps the decimal point on every machine, and the format drops
        // trailing zeros, so 0 is written as "0".
        switcher.OnSceneLoadPercentChangedEvent += p => events.Add($"f{Time.FrameCount} progress {p.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}");
        switcher.OnSceneLoadEndedEvent += (r, s) => events.Add($"f{Time.FrameCount} ended {r} {s}");
        return (switcher, events);
    }
}
