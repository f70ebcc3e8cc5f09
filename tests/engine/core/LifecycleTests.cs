/*
 * Steps an engine frame by frame and compares the recorded hook names with the expected order.
 * Each test builds scene objects, calls Frames, then reads either the Calls list of one Plain
 * component or the HookRecorder journal, which all recorders share and which therefore shows the
 * order between objects. The journal and Ordered.Starts are static and outlive a test: the
 * constructor clears the first, and the test that reads the second clears it just before its
 * frame. xUnit creates a new instance of the class per test, so each test starts with its own
 * engine.
 */
using Hearth;

namespace Tests.Engine.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    /// <summary>
    /// Field initializers run before this body, so the engine already exists when entries left by
    /// earlier tests are dropped.
    /// </summary>
    public LifecycleTests() => HookRecorder.Journal.Clear();

    public void Dispose() => _engine.Dispose();

    private static List<string> Journal => HookRecorder.Journal;

    /// <summary>The journal without physics-step hooks, whose count depends on accumulated frame time.</summary>
    private static List<string> FrameHooks => HookRecorder.Journal.Where(e => !e.EndsWith(":FixedUpdate", StringComparison.Ordinal)).ToList();

    [Fact]
    public void CreationAndEnableHooksRunAtAddTimeAndStartWaitsForTheFrame()
    {
        var obj = new SceneObject("a");
        var c = obj.AddComponent<Plain>();
        Assert.Equal(["Awake", "OnEnable"], c.Calls);
        _engine.Frames(1);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], c.Calls);
    }

    [Fact]
    public void OneFrameRunsHooksInEngineOrder()
    {
        var obj = new SceneObject("a");
        var c = obj.AddComponent<Plain>();
        // This frame gets Start out of the way, since physics hooks wait for it. Its 0.01 s cannot
        // change the counts below: 0.04 s and 0.05 s both hold two steps of 0.02 s.
        _engine.Frames(1, 0.01f);
        c.StartRoutine(c.RecordWaits());
        c.Calls.Clear();

        // 0.04 s of game time holds two physics steps of 0.02 s.
        _engine.Frames(1, 0.04f);
        // The routine's first wait ends between Update and LateUpdate, its second after
        // LateUpdate. It then waits for a physics step, and this frame's steps are already over,
        // so "routine:fixed" can only come in the next frame.
        Assert.Equal(["FixedUpdate", "FixedUpdate", "Update", "routine:frame", "LateUpdate", "routine:end"], c.Calls);

        c.Calls.Clear();
        _engine.Frames(1, 0.02f);
        Assert.Equal(["FixedUpdate", "routine:fixed", "Update", "LateUpdate"], c.Calls);
    }

    [Fact]
    public void PhysicsStepHooksWaitForTheFirstFrameHook()
    {
        var c = new SceneObject("a").AddComponent<Plain>();
        // 0.05 s would hold two physics steps, yet no FixedUpdate is expected because Start has
        // not run before this frame.
        _engine.Frames(1, 0.05f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], c.Calls);
    }

    [Fact]
    public void ObjectCreatedDuringAFrameStartsOnTheNextFrame()
    {
        HookRecorder? child = null;
        var spawner = new SceneObject("spawner");
        HookRecorder.On(spawner, "spawner", r => r.OnUpdateDo = self =>
        {
            // Update runs again in the second frame; without this check a second child would be
            // created and its hooks would show up in the second list.
            if (child == null)
            {
                child = HookRecorder.On(new SceneObject("child"), "child");
            }
        });

        _engine.Frames(1, 0.01f);
        // The child's Awake and OnEnable run inside the spawner's Update, so they land before the
        // spawner's LateUpdate. The child gets no LateUpdate in this frame because it has not
        // started.
        Assert.Equal(["spawner:Awake", "spawner:OnEnable", "spawner:Start", "spawner:Update", "child:Awake", "child:OnEnable", "spawner:LateUpdate"], Journal);

        Journal.Clear();
        _engine.Frames(1, 0.01f);
        // Two frames of 0.01 s add up to about one physics step, so a FixedUpdate may or may not
        // fall here; FrameHooks keeps the comparison independent of that.
        Assert.Equal(["child:Start", "spawner:Update", "child:Update", "spawner:LateUpdate", "child:LateUpdate"], FrameHooks);
    }

    [Fact]
    public void AddingToAnInactiveObjectDefersCreationUntilActivation()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var c = obj.AddComponent<Plain>();
        _engine.Frames(2);
        // Not even Awake has run, though the component exists and can be read: its list is made by
        // the field initializer, not by a hook.
        Assert.Empty(c.Calls);

        obj.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], c.Calls);
        _engine.Frames(1);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], c.Calls);
    }

    [Fact]
    public void ActivationChangesReachTheWholeSubtreeAndStartRunsOnce()
    {
        var parent = new SceneObject("parent");
        var child = parent.CreateChild("child");
        var p = HookRecorder.On(parent, "p");
        var c = HookRecorder.On(child, "c");
        _engine.Frames(1);
        Journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Switching off the parent leaves the child's own flag alone; only the combined state,
        // which also counts the ancestors, turns false.
        Assert.True(child.ActiveSelf);
        Assert.Equal(["p:OnDisable", "c:OnDisable"], Journal);

        Journal.Clear();
        _engine.Frames(1);
        Assert.Empty(Journal);

        parent.SetActive(true);
        _engine.Frames(1, 0.01f);
        // No Start appears here: both components started in the first frame, and enabling them
        // again repeats OnEnable only.
        Assert.Equal(["p:OnEnable", "c:OnEnable", "p:Update", "c:Update", "p:LateUpdate", "c:LateUpdate"], FrameHooks);
    }

    [Fact]
    public void ChildSwitchedOffStaysOffWhenItsParentComesBack()
    {
        var parent = new SceneObject("parent");
        var child = parent.CreateChild("child");
        HookRecorder.On(child, "c");
        child.SetActive(false);
        parent.SetActive(false);
        // Drops the creation hooks and the child's own OnDisable, so anything left in the journal
        // afterwards was caused by the parent's return.
        Journal.Clear();

        parent.SetActive(true);

        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(Journal);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndStopsHooksAtOnce()
    {
        var victim = new SceneObject("victim");
        var v = HookRecorder.On(victim, "v");
        var killer = new SceneObject("killer");
        HookRecorder.On(killer, "k", r => r.OnUpdateDo = _ => SceneObject.Destroy(victim));
        _engine.Frames(1);

        Assert.True(victim.Destroyed);
        Assert.DoesNotContain(victim, _engine.Host.Scenes.ActiveScene.RootObjects);
        // IndexOf finds the first entry. As that index must also be the last one in the journal,
        // the checks below prove that OnDestroy ran exactly once and that no hook followed it.
        int destroyAt = Journal.IndexOf("v:OnDestroy");
        Assert.True(Journal.IndexOf("v:OnDisable") < destroyAt);
        Assert.True(Journal.IndexOf("k:LateUpdate") < destroyAt, "removal comes after the frame's late hooks");
        Assert.Equal(destroyAt, Journal.Count - 1);
        Assert.True(v.Destroyed);
    }

    [Fact]
    public void DestroyedObjectIsStillThereUntilTheFrameEnds()
    {
        var obj = new SceneObject("victim");
        SceneObject.Destroy(obj);
        Assert.False(obj.Destroyed);
        // Two states are kept apart: IsAlive turns false as soon as Destroy is called, while
        // Destroyed and the removal from the scene's roots wait for the end of the next frame.
        Assert.False(obj.IsAlive);
        Assert.Contains(obj, _engine.Host.Scenes.ActiveScene.RootObjects);
        _engine.Frames(1);
        Assert.True(obj.Destroyed);
    }

    [Fact]
    public void DestroyImmediateRunsDisableAndDestroyHooksBeforeReturning()
    {
        var obj = new SceneObject("a");
        var child = obj.CreateChild("b");
        HookRecorder.On(obj, "a");
        HookRecorder.On(child, "b");
        Journal.Clear();

        SceneObject.DestroyImmediate(obj);

        // The whole subtree is disabled, parent first, before the first OnDestroy runs, so a
        // destroy hook finds its relatives already disabled. No frame is needed for this.
        Assert.Equal(["a:OnDisable", "b:OnDisable", "a:OnDestroy", "b:OnDestroy"], Journal);
        Assert.True(child.Destroyed);
    }

    [Fact]
    public void DisabledComponentGetsNoHooksButItsSiblingsDo()
    {
        var obj = new SceneObject("a");
        var off = obj.AddComponent<Plain>();
        var on = obj.AddComponent<Plain>();
        // Enabled is switched off after OnEnable but before the first frame, so OnDisable follows
        // at once and Start stays due.
        off.Enabled = false;
        _engine.Frames(1);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], off.Calls);
        Assert.Contains("Update", on.Calls);

        off.Enabled = true;
        _engine.Frames(1);
        // Start was held back, not lost: it comes in the first frame in which the component is
        // enabled, after a second OnEnable.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate"], off.Calls);
    }

    [Fact]
    public void ExecutionOrderDecidesWhichFirstFrameHookRunsFirst()
    {
        // The components are added in the order last, first, plain, so the expected result cannot
        // come from creation order.
        var late = new SceneObject("late").AddComponent<RunsLast>();
        var early = new SceneObject("early").AddComponent<RunsFirst>();
        var plain = new SceneObject("plain").AddComponent<Plain>();
        _ = plain;
        // Plain.Start adds to this static list in other tests too, so old entries have to go
        // before the frame that is measured.
        Ordered.Starts.Clear();
        _engine.Frames(1);
        Assert.Equal(["first", "plain", "last"], Ordered.Starts.Where(s => s != null).ToList());
        _ = late;
        _ = early;
    }

    [Fact]
    public void ObjectsMarkedToSurviveOutliveASceneLoad()
    {
        // The builder runs when the scene is loaded, not here, so "fresh" can only be found after
        // Load and a frame.
        _engine.Host.Scenes.Register("Next", _ => new SceneObject("fresh"));
        var keeper = new SceneObject("keeper");
        var k = HookRecorder.On(keeper, "keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        var gone = new SceneObject("gone");
        _engine.Frames(1);

        _engine.Host.Scenes.Load("Next");
        _engine.Frames(1);

        Assert.True(gone.Destroyed);
        Assert.False(keeper.Destroyed);
        // Surviving works by ownership: the marked object belongs to the persistent scene, so
        // unloading the active scene does not reach it.
        Assert.Equal(_engine.Host.Scenes.PersistentScene, keeper.Scene);
        Assert.Contains("keeper:Update", Journal.Skip(Journal.LastIndexOf("keeper:Start")));
        Assert.NotNull(SceneObject.Find("fresh"));
        Assert.False(k.Destroyed);
    }

    [Fact]
    public void ComponentLookupsSearchSelfChildrenAndParents()
    {
        var root = new SceneObject("root");
        var mid = root.CreateChild("mid");
        var leaf = mid.CreateChild("leaf");
        var onLeaf = leaf.AddComponent<Plain>();
        var onRoot = root.AddComponent<RunsFirst>();
        // A second Plain under an inactive object separates the two kinds of lookup: the default
        // search finds one component, and the one with includeInactive finds two.
        var hidden = mid.CreateChild("hidden");
        hidden.AddComponent<Plain>();
        hidden.SetActive(false);

        Assert.Same(onLeaf, root.GetComponentInChildren<Plain>());
        Assert.Same(onRoot, leaf.GetComponentInParent<RunsFirst>());
        Assert.Single(root.GetComponentsInChildren<Plain>());
        Assert.Equal(2, root.GetComponentsInChildren<Plain>(includeInactive: true).Count);
        Assert.Same(onLeaf, SceneObject.FindObjectOfType<Plain>());
        Assert.Same(leaf, root.Transform.Find("mid/leaf")?.SceneObject);
    }

    [Fact]
    public void AnExceptionInOneHookIsLoggedAndTheFrameGoesOn()
    {
        // The logging engine has to be in place before the objects are created, so that they
        // belong to it and the thrown exceptions end up in its log.
        using var engine = SwapToLoggingEngine();
        var bad = new SceneObject("bad").AddComponent<Throws>();
        var good = new SceneObject("good").AddComponent<Plain>();
        engine.Frames(2);
        // Throws fails once per frame, which gives two errors in two frames. It also shows that a
        // component stays in use after its hook has thrown.
        Assert.Equal(2, engine.Log.Count(LogLevel.Error));
        Assert.Equal(2, good.Calls.Count(c => c == "Update"));
        _ = bad;
    }

    private EngineFixture SwapToLoggingEngine()
    {
        // The old engine is shut down before the new one starts. Dispose of the test class calls
        // the same fixture again afterwards, so EngineFixture.Dispose has to accept a second call.
        _engine.Dispose();
        return new EngineFixture(rethrow: false);
    }

    /// <summary>
    /// Records hooks in a list of its own, so a test can compare one component's whole history
    /// without entries from others mixed in.
    /// </summary>
    public class Plain : Component
    {
        public readonly List<string> Calls = [];

        /// <summary>
        /// Each entry is added when the wait before it ends, so its place among the hook names
        /// shows at which point of the frame the engine resumes that kind of wait.
        /// </summary>
        public System.Collections.IEnumerator RecordWaits()
        {
            yield return null;
            Calls.Add("routine:frame");
            yield return Wait.EndOfFrame;
            Calls.Add("routine:end");
            yield return Wait.FixedStep;
            Calls.Add("routine:fixed");
        }

        protected internal override void Awake() => Calls.Add("Awake");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void Start()
        {
            Calls.Add("Start");
            Ordered.Starts.Add("plain");
        }

        protected internal override void Update() => Calls.Add("Update");

        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");

        protected internal override void LateUpdate() => Calls.Add("LateUpdate");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>
    /// Static because three different component types write to it and only their common order
    /// matters.
    /// </summary>
    public static class Ordered
    {
        public static readonly List<string> Starts = [];
    }

    /// <summary>
    /// A lower number starts earlier: -10 comes before Plain, which has no attribute, and Plain
    /// comes before 10.
    /// </summary>
    [ExecutionOrder(-10)]
    public sealed class RunsFirst : Component
    {
        protected internal override void Start() => Ordered.Starts.Add("first");
    }

    [ExecutionOrder(10)]
    public sealed class RunsLast : Component
    {
        protected internal override void Start() => Ordered.Starts.Add("last");
    }

    public sealed class Throws : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
