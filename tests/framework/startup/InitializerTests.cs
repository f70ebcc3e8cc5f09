/*
 * Follows start-up from the initializer scene to the first game scene. Starting creates the
 * services as root objects of the persistent scene, waits for registered service initializers,
 * then sends the launch event and asks for the first scene. Tests register recording or scripted
 * helpers on the host before calling Start, because part of the work happens inside that call, and
 * then advance frames to watch the rest. The provider's journal is static and therefore cleared
 * before each test.
 */
using Hearth;
using Tamsel;
using Tests.Framework.Telemetry;

namespace Tests.Framework.Startup;

public sealed class InitializerTests
{
    /// <summary>
    /// The sequence is the expected creation order, and each entry is both an object name and the
    /// name of its component type.
    /// </summary>
    private static readonly string[] AllServices =
    [
        "MonoHelpers", "TimeManager", "DataManager", "SceneManager", "AudioGroupManager",
        "AudioSettingsManager", "AudioStreamManager", "InputController", "NetworkManager", "AnalyticsManager",
    ];

    /// <summary>
    /// xUnit runs the constructor before every test, so entries from an earlier test cannot leak
    /// into the static journal.
    /// </summary>
    public InitializerTests() => RecordingProvider.ClearJournal();

    [FactWhenTypesExist("Tamsel.DataManager", "Tamsel.AudioGroupManager", "Tamsel.AudioSettingsManager", "Tamsel.AudioStreamManager")]
    public void AllTenServicesAreCreatedInTheirOrderEachOnItsOwnObject()
    {
        using var f = new FrameworkFixture();
        TamselScenes.Register(f.Host);
        TamselScenes.Start(f.Host);

        // Services may add objects of their own (pools, providers); only the service objects are in question here.
        var roots = f.Host.Scenes.PersistentScene.RootObjects.Where(r => AllServices.Contains(r.Name)).ToList();
        // Where keeps the order of the root objects, so this compares the creation order as well
        // as completeness.
        Assert.Equal(AllServices, roots.Select(r => r.Name));
        foreach (SceneObject root in roots)
        {
            // One component per object, of the type the object is named after, so no two services
            // share an object.
            Assert.Single(root.Components);
            Assert.Equal(root.Name, root.Components[0].GetType().Name);
        }
    }

    [Fact]
    public void ServicesOfThisBuildKeepTheOrderAndAnalyticsComesLast()
    {
        using var f = new FrameworkFixture();
        // The scene is registered by hand with nothing but an initializer, so the result depends
        // on that component alone.
        f.Host.Scenes.Register("InitScene", _ => new SceneObject("Initializer").AddComponent<Initializer>());
        f.Host.Scenes.Load("InitScene");

        // Names whose type cannot be resolved are left out of the expectation, so the test holds
        // for a build with fewer services, while the rest must keep their relative order.
        string[] expected = AllServices.Where(n => Initializer.ServiceType(n) != null).ToArray();
        Assert.Equal(expected, f.Host.Scenes.PersistentScene.RootObjects.Select(r => r.Name).Where(AllServices.Contains));
        Assert.Equal("AnalyticsManager", expected[^1]);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.NotNull(MonoHelpers.Instance);
        Assert.NotNull(TimeManager.Instance);
        Assert.NotNull(SceneManager.Instance);
        Assert.NotNull(InputController.Instance);
        Assert.NotNull(NetworkManager.Instance);
        Assert.NotNull(AnalyticsManager.Instance);
    }

    [Fact]
    public void WithoutServiceInitializersLaunchAndSceneRequestHappenInsideTheCreationHook()
    {
        using var f = new FrameworkFixture();
        RecordingProvider.Register(f.Host, "A");
        var events = new List<string>();
        // Created before Start so that its handlers are attached when the scene request is made;
        // the last assertion confirms that start-up used this instance and did not put another in
        // its place.
        var switcher = PreparedSwitcher(events);
        TamselSettings.Instance = new TamselSettings { firstSceneToLoad = SceneName.Game };
        TamselScenes.Register(f.Host);

        TamselScenes.Start(f.Host);

        Assert.Equal(["A:first", "A:launch"], RecordingProvider.Journal);
        // No frame has been run, so launch in frame 0 proves that it happened within the Start
        // call itself.
        Assert.Equal([0], RecordingProvider.AppLaunchFrames);
        // The load has begun but not finished, so there is no "ended" entry yet.
        Assert.Equal(["started Game", "progress 0"], events);
        Assert.Same(switcher, SceneManager.Instance);
    }

    /// <summary>
    /// Each number tells at which check that initializer reports itself loaded. They are asked side
    /// by side, not one after another, so the slowest sets the launch frame: 2, 1, 1, 2 launches in
    /// frame 2 and not in frame 6.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 1, 1 }, 1)]
    [InlineData(new[] { 2, 1, 1, 2 }, 2)]
    [InlineData(new[] { 1, 3, 1, 1 }, 3)]
    [InlineData(new[] { 3, 2, 1 }, 3)]
    public void LoadRoutineAsksEachInitializerUntilLoadedAndGoesOnOneFrameAfterTheLast(int[] loadedFromCheck, int launchFrame)
    {
        using var f = new FrameworkFixture();
        RecordingProvider.Register(f.Host, "A");
        for (int i = 0; i < loadedFromCheck.Length; i++)
        {
            // Each needs its own name, and the order of registration is the order in which the
            // check counts are compared at the end.
            ScriptedServiceInitializer.Register(f.Host, "Service" + i, loadedFromCheck[i]);
        }

        TamselSettings.Instance = new TamselSettings { firstSceneToLoad = SceneName.Game };
        TamselScenes.Register(f.Host);
        TamselScenes.Start(f.Host);
        var copies = new List<ScriptedServiceInitializer>();
        // Collected before frames run, so the check counts can still be read from this list after
        // start-up has moved on.
        SceneObject.FindObjectsOfType(copies);

        // Stops one frame short, to show that the launch is not early, before the next frame must
        // bring it. For launch frame 1 this runs no frames at all.
        f.Frames(launchFrame - 1);
        Assert.Empty(RecordingProvider.AppLaunchFrames);
        f.Frames(1);
        Assert.Equal([launchFrame], RecordingProvider.AppLaunchFrames);

        // Adjacent entries loaded in one scan must both go in that scan: each is asked exactly until it is loaded.
        Assert.Equal(loadedFromCheck, copies.Select(c => c.Checks));
        Assert.All(copies, c => Assert.IsType<Initializer>(c.Caller));
    }

    [Fact]
    public void AnInitializerThatNeverLoadsHoldsBackLaunchAndSceneChange()
    {
        using var f = new FrameworkFixture();
        RecordingProvider.Register(f.Host, "A");
        // The required number of checks cannot be reached in 120 frames, so this initializer stays
        // unloaded throughout.
        ScriptedServiceInitializer.Register(f.Host, "Stuck", int.MaxValue);
        TamselSettings.Instance = new TamselSettings { firstSceneToLoad = SceneName.Game };
        TamselScenes.Register(f.Host);
        TamselScenes.Start(f.Host);

        f.Frames(120);

        // The whole journal is empty, so not only the launch event but also the entry that
        // precedes it is held back.
        Assert.Empty(RecordingProvider.Journal);
        Assert.Equal("InitScene", f.Host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void ASecondInitializerCreatesNoServicesAndSendsNoEvent()
    {
        using var f = new FrameworkFixture();
        RecordingProvider.Register(f.Host, "A");
        TamselScenes.Register(f.Host);
        TamselScenes.Start(f.Host);
        int services = f.Host.Scenes.PersistentScene.RootCount;

        // Runs the start-up again while the services of the first run are alive, which makes a
        // second initializer wake beside them.
        TamselScenes.Start(f.Host);
        f.Frames(1);

        Assert.Equal(services, f.Host.Scenes.PersistentScene.RootCount);
        // The same two entries as after a single start, so the second run sent nothing.
        Assert.Equal(["A:first", "A:launch"], RecordingProvider.Journal);
        // The surplus initializer must also clear itself away within the frame.
        Assert.Null(SceneObject.Find("Initializer"));
    }

    [Fact]
    public void StartUpWithTheGameContentReachesTheGameSceneAndServicesSurvive()
    {
        using var f = new FrameworkFixture(FrameworkFixture.GameContent);
        TamselScenes.Register(f.Host);
        TamselScenes.Start(f.Host);
        // Counted before the scene change, to compare with the number of persistent objects that
        // are left after it.
        int services = f.Host.Scenes.PersistentScene.RootCount;

        f.Frames(3);

        Assert.Equal("Game", f.Host.Scenes.ActiveScene.Name);
        Assert.Equal(SceneName.Game, SceneManager.Instance!.CurrentScene);

        // The game's own scene document, not the placeholder, fills the game scene.
        Assert.Null(SceneObject.Find(TamselScenes.ReadyMarkerName));
        Assert.NotNull(SceneObject.Find("GameManager"));
        Assert.Null(SceneObject.Find(TamselScenes.InitializerObjectName));
        // At least as many, not exactly as many, because the game scene may add persistent objects
        // of its own.
        Assert.True(f.Host.Scenes.PersistentScene.RootCount >= services);
        Assert.NotNull(SceneObject.Find("MonoHelpers"));
        Assert.NotNull(SceneObject.Find("AnalyticsManager"));
        Assert.Equal(0, f.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void WithoutASettingsAssetStartUpReturnsToTheStartSceneAndStopsThere()
    {
        using var f = new FrameworkFixture();
        TamselScenes.Register(f.Host);
        TamselScenes.Start(f.Host);
        int services = f.Host.Scenes.PersistentScene.RootCount;

        // Far more frames than one scene change needs, so a start-up that kept restarting itself
        // would show here as extra services or a new initializer.
        f.Frames(30);

        Assert.Equal("InitScene", f.Host.Scenes.ActiveScene.Name);
        Assert.Null(SceneObject.Find(TamselScenes.InitializerObjectName));
        Assert.Equal(services, f.Host.Scenes.PersistentScene.RootCount);
    }

    /// <summary>
    /// Turns the three load events into readable strings, so a test can check kind, order and
    /// values with one list comparison.
    /// </summary>
    private static SceneManager PreparedSwitcher(List<string> events)
    {
        var switcher = new SceneObject("EarlySwitcher").AddComponent<SceneManager>();
        switcher.OnSceneLoadStartedEvent += s => events.Add("started " + s);
        switcher.OnSceneLoadPercentChangedEvent += p => events.Add("progress " + p);
        switcher.OnSceneLoadEndedEvent += (r, s) => events.Add($"ended {r} {s}");
        return switcher;
    }
}
