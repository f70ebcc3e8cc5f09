/*
 * Covers switching scenes, both at once with Load and over several frames with LoadAsync. The
 * constructor registers two scenes whose build functions create one recognisable object each, so a
 * test can tell which scene is in place by its name and by which object can be found. Pending
 * loads advance only when the test steps the engine with Frames.
 */
using System.Collections;
using Hearth;

namespace Tests.Engine.Scenes;

public sealed class SceneLoadTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public SceneLoadTests()
    {
        _engine.Host.Scenes.Register("First", _ => new SceneObject("first thing"));
        // Three load frames leave room to look at progress, or to start another load, before the
        // scene activates.
        _engine.Host.Scenes.Register(new SceneDefinition("Second", _ => new SceneObject("second thing")) { LoadFrames = 3 });
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void DirectLoadReplacesTheSceneBeforeReturning()
    {
        var old = new SceneObject("old");
        var scene = _engine.Host.Scenes.Load("First");
        Assert.Equal("First", _engine.Host.Scenes.ActiveScene.Name);
        Assert.Same(scene, _engine.Host.Scenes.ActiveScene);
        // No frame is run in between, so the old scene's objects must be gone by the time Load
        // returns.
        Assert.True(old.Destroyed);
        Assert.NotNull(SceneObject.Find("first thing"));
    }

    [Fact]
    public void AsyncLoadReportsProgressEachFrameThenActivates()
    {
        _engine.Host.Scenes.Load("First");
        var op = _engine.Host.Scenes.LoadAsync("Second");
        var seen = new List<(float Progress, bool Done, string Scene)>();
        for (int i = 0; i < 4; i++)
        {
            // Sampled before the frame is stepped, so seen[i] is the state after i frames: seen[0]
            // is the untouched request and seen[3] the finished load.
            seen.Add((op.Progress, op.IsDone, _engine.Host.Scenes.ActiveScene.Name));
            _engine.Frames(1);
        }

        Assert.Equal((0f, false, "First"), seen[0]);
        // Progress has to rise but stay at or below 0.9 until the scene is active; 1 is kept for a
        // finished load.
        Assert.True(seen[1].Progress > 0f && seen[1].Progress < seen[2].Progress && seen[2].Progress <= 0.9f);
        Assert.Equal((1f, true, "Second"), seen[3]);
        Assert.NotNull(SceneObject.Find("second thing"));
        Assert.Null(SceneObject.Find("first thing"));
    }

    [Fact]
    public void RoutineWaitingForALoadResumesWhenTheSceneIsActive()
    {
        var host = new SceneObject("host");
        // Without this the scene change would destroy the host, and with it the routine that is
        // waiting for the change.
        SceneObject.DontDestroyOnLoad(host);
        var owner = host.AddComponent<Waiter>();
        string? sceneWhenResumed = null;
        IEnumerator Body()
        {
            yield return _engine.Host.Scenes.LoadAsync("Second");
            sceneWhenResumed = _engine.Host.Scenes.ActiveScene.Name;
        }

        owner.StartRoutine(Body());
        _engine.Frames(2);
        Assert.Null(sceneWhenResumed);

        // The third frame activates the scene before the frame's routines run.
        _engine.Frames(1);
        Assert.Equal("Second", sceneWhenResumed);
    }

    [Fact]
    public void NewerLoadCancelsThePendingOne()
    {
        var first = _engine.Host.Scenes.LoadAsync("Second");
        _engine.Frames(1);
        var second = _engine.Host.Scenes.LoadAsync("First");
        // The first load needed only two more frames, so five would have let it finish had it not
        // been cancelled.
        _engine.Frames(5);
        Assert.True(first.IsCancelled);
        Assert.False(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Equal("First", _engine.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void UnknownSceneIsAnErrorAndLeavesTheCurrentSceneAlone()
    {
        _engine.Host.Scenes.Load("First");
        var e = Assert.Throws<ArgumentException>(() => _engine.Host.Scenes.Load("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
        // The async form also throws from the call itself, not later through the operation.
        // Neither failure may unload the current scene.
        Assert.Throws<ArgumentException>(() => _engine.Host.Scenes.LoadAsync("Nowhere"));
        Assert.Equal("First", _engine.Host.Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("first thing"));
    }

    public sealed class Waiter : Component
    {
    }
}
