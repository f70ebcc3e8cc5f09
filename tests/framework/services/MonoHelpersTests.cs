/*
 * Covers the hub that lends engine callbacks and routines to code that is not a component. Tests
 * create the hub on its own object, subscribe handlers that write into a local list or counter,
 * and run frames to have them called. They check calling order, removal during a raise, the single
 * instance, the lifetime of routines across scene changes, and the condition for the debug drawing
 * event.
 */
using System.Collections;
using Hearth;
using Tamsel;

namespace Tests.Framework.Services;

public sealed class MonoHelpersTests
{
    public static TheoryData<string> Events => new() { "update", "late", "fixed" };

    [Theory]
    [MemberData(nameof(Events))]
    public void HandlersRunInAddedOrderAndRemovingDropsTheMostRecentEntry(string kind)
    {
        using var f = new FrameworkFixture();
        var hub = NewHub();
        f.Frames(1, 0.02f);
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        Subscribe(hub, kind, a, add: true);
        Subscribe(hub, kind, b, add: true);
        // The same handler is added twice on purpose, to show that entries are not merged and that
        // it runs once for each.
        Subscribe(hub, kind, a, add: true);

        // 0.02 s frames: one physics step per frame.
        f.Frames(1, 0.02f);
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        Subscribe(hub, kind, a, add: false);
        f.Frames(1, 0.02f);
        // Removing one "a" from a, b, a takes out the last entry and leaves a, b; dropping the
        // first one would give b, a.
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void HandlerRemovingItselfFinishesTheCurrentRaiseAndIsNotCalledAgain()
    {
        using var f = new FrameworkFixture();
        var hub = NewHub();
        var calls = new List<string>();
        // Declared before the lambda is assigned, because the lambda must refer to the variable in
        // order to unsubscribe itself.
        Action? once = null;
        once = () =>
        {
            calls.Add("once");
            hub.OnUpdate -= once;
        };
        hub.OnUpdate += once;
        hub.OnUpdate += () => calls.Add("other");

        f.Frames(2);

        // In frame one both handlers run although the first removes itself midway, since the
        // running raise works on the list it began with. Frame two has only "other" left.
        Assert.Equal(["once", "other", "other"], calls);
    }

    [Fact]
    public void ASecondHubIsRemovedAndTheFirstStays()
    {
        using var f = new FrameworkFixture();
        var first = NewHub();
        var second = new SceneObject("MonoHelpers").AddComponent<MonoHelpers>();

        // The duplicate is switched off at once, so it receives no callbacks in the time before
        // its destruction completes with the next frame.
        Assert.False(second.SceneObject.ActiveSelf);
        f.Frames(1);

        Assert.Same(first, MonoHelpers.Instance);
        Assert.True(second.SceneObject.Destroyed);
        Assert.True(first.IsActiveAndEnabled);
    }

    [Fact]
    public void RoutineStartedThroughTheHubOutlivesTheCallersObjectsAndSceneChanges()
    {
        using var f = new FrameworkFixture();
        // An empty scene is enough: the load only has to replace the active scene while the
        // routine is running.
        f.Host.Scenes.Register("Game", _ => { });
        var hub = NewHub();
        var caller = new SceneObject("Caller");
        int ticks = 0;
        Routine routine = hub.StartRoutine(Count());

        // The routine belongs to the hub, so destroying another object must not end it.
        SceneObject.Destroy(caller);
        f.Frames(2);
        f.Host.Scenes.Load("Game");
        f.Frames(3);

        // Starting runs the routine up to its first yield, which is tick 1; two frames add 2 and
        // the three frames from the scene load on add 3, giving 6.
        Assert.Equal(6, ticks);
        Assert.True(routine.IsRunning);
        hub.StopRoutine(routine);
        f.Frames(2);
        // Two more frames leave the count unchanged, which shows that StopRoutine ended the
        // endless loop.
        Assert.Equal(6, ticks);

        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void DebugDrawingEventRunsOnlyWhileTheDebugViewCollectsShapes(bool debugView, int expected)
    {
        using var f = new FrameworkFixture();
        var hub = NewHub();
        // Set before any frame runs, so the whole run has one state: two frames give two raises
        // when enabled and none when disabled.
        DebugShapeSystem.Of().Enabled = debugView;
        int raised = 0;
        hub.OnDrawGizmosEvent += () => raised++;

        f.Frames(2);

        Assert.Equal(expected, raised);
    }

    private static MonoHelpers NewHub() => new SceneObject("MonoHelpers").AddComponent<MonoHelpers>();

    /// <summary>
    /// Events cannot be passed as values, so the kind is chosen by name. The default branch stands
    /// for removing from "fixed"; a new kind needs both of its cases above it, or it would end up
    /// there.
    /// </summary>
    private static void Subscribe(MonoHelpers hub, string kind, Action handler, bool add)
    {
        switch (kind, add)
        {
            case ("update", true): hub.OnUpdate += handler; break;
            case ("update", false): hub.OnUpdate -= handler; break;
            case ("late", true): hub.OnLateUpdate += handler; break;
            case ("late", false): hub.OnLateUpdate -= handler; break;
            case ("fixed", true): hub.OnFixedUpdate += handler; break;
            default: hub.OnFixedUpdate -= handler; break;
        }
    }
}
