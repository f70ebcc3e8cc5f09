/*
 * Drives components and systems through a frame and owns their lifecycle. A component passes
 * through AwakeAndEnable, EnableComponent, the start queue and RegisterHooks before its per-frame
 * hooks run, and DisableComponent takes it out again. The flags on Component and SceneObject
 * (Live, Started, Destroyed, ActiveInHierarchy) are the shared state: they are set before hooks
 * run and checked again afterwards, because a hook can call back into the host. Destruction is
 * queued and carried out at the end of RunFrame. The host also advances the static Time values, so
 * the constructor must run first and Dispose must end it before another host starts on the thread.
 */
using System.Diagnostics;
using System.Numerics;

namespace Hearth;

/// <summary>
/// The running engine: scenes, lifecycle and the frame loop. The same host runs the desktop program (driven by the
/// window's clock) and headless tests, bots and benchmarks (driven by simulated time).
/// </summary>
/// <remarks>
/// One frame, in order:
/// 1. the physics steps due (each: physics-step hooks, the world step with its contact and trigger callbacks,
///    routines waiting for the physics step);
/// 2. input;
/// 3. first-frame hooks of components that have not started (also those created during the last frame);
/// 4. every-frame hooks;
/// 5. asynchronous scene loads, then routines waiting for a frame, for time or for a condition;
/// 6. tweens;
/// 7. late hooks;
/// 8. drawing;
/// 9. routines waiting for the end of the frame, then end-of-frame systems (saving);
/// 10. removal of the objects destroyed during the frame.
/// </remarks>
public sealed class EngineHost : IDisposable
{
    /// <summary>
    /// One slot per thread, so each thread can have its own host. The slot may still hold a
    /// disposed host, which is why Current checks _disposed as well as null.
    /// </summary>
    [ThreadStatic]
    private static EngineHost? _current;

    /// <summary>
    /// These three lists hold components that are both live and started; RegisterHooks fills them
    /// and UnregisterHooks empties them.
    /// </summary>
    private readonly HookList _update = new(HookKind.Update);
    private readonly HookList _fixedUpdate = new(HookKind.FixedUpdate);
    private readonly HookList _lateUpdate = new(HookKind.LateUpdate);
    private readonly List<EngineSystem> _systems = [];
    /// <summary>
    /// Components waiting for their Start hook. RunStartQueue swaps this list with the spare, so
    /// additions made during a pass never touch the list being walked.
    /// </summary>
    private List<Component> _startQueue = [];
    private List<Component> _startQueueSpare = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly bool _rethrow;
    private bool _disposed;
    /// <summary>
    /// Allocation counter at the last mark; Mark subtracts it to get the bytes of one part of the
    /// frame.
    /// </summary>
    private long _markBytes;

    public EngineHost(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        // A disposed host left in the slot does not block a new one; only a running host does.
        if (_current != null && !_current._disposed)
        {
            throw new InvalidOperationException("Another engine host is running on this thread; dispose it first.");
        }

        _current = this;
        _rethrow = options.RethrowHookExceptions;
        // These values are static and outlive a host, so they go back to their defaults before
        // anything of this run is created.
        Time.Reset();
        Application.Reset();
        Screen.Reset();
        Application.IsHeadless = options.Headless;
        Routines = new RoutineScheduler();
        Scenes = new SceneSet(this);
        Resources = new ResourceStore(options.ContentRoot ?? Path.Combine(AppContext.BaseDirectory, "content"));
        // Must come after Resources is assigned, since the file path is built from its
        // ContentRoot.
        LoadLayerNames();
    }

    /// <summary>The engine running on this thread, if any.</summary>
    public static EngineHost? Current => _current is { _disposed: false } ? _current : null;

    public SceneSet Scenes { get; }

    public RoutineScheduler Routines { get; }

    public ResourceStore Resources { get; }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Tests ask for hook, callback and tween exceptions to reach them instead of the log.</summary>
    public bool RethrowHookExceptions => _rethrow;

    public int UpdateHookCount => _update.Count;

    public static EngineHost Require() =>
        Current ?? throw new InvalidOperationException("No engine is running: create an EngineHost first.");

    public T AddSystem<T>(T system)
        where T : EngineSystem
    {
        // Keeps the list sorted by Order, with equal orders in the sequence they were added: with
        // orders 0, 0, 10 a new system of order 0 goes in at index 2.
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= system.Order)
        {
            i++;
        }

        _systems.Insert(i, system);
        return system;
    }

    /// <summary>
    /// A linear search that also matches derived types; if several match, the one that runs first
    /// is returned, or null if none does.
    /// </summary>
    public T? GetSystem<T>()
        where T : EngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    public T GetOrAddSystem<T>()
        where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    /// <summary>
    /// Only takes the system off the list: Shutdown is not called here, and Dispose will no longer
    /// reach it.
    /// </summary>
    public void RemoveSystem(EngineSystem system) => _systems.Remove(system);

    /// <summary>Runs frames of <paramref name="deltaTime"/> real seconds each.</summary>
    public void RunFrames(int count, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < count; i++)
        {
            RunFrame(deltaTime);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float deltaTime = 1f / 60f)
    {
        // Rounds up to whole frames: 1 second in 0.3-second frames gives 3.33, so 4 frames. The
        // small subtraction stops a quotient such as 3.0000002, which is really 3, from becoming
        // 4.
        int frames = (int)MathF.Ceiling((seconds / deltaTime) - 1e-4f);
        RunFrames(frames, deltaTime);
    }

    /// <summary>Runs one frame that lasted <paramref name="unscaledDeltaTime"/> real seconds.</summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        BeginFrame(unscaledDeltaTime);
        RunFixedSteps();
        // Marking starts only now because RunFixedSteps marks its own parts. Each Mark below
        // returns the end of one part, which is the start of the next.
        long t = StartMarks();
        RunSystems(SystemPhase.Input, 0f);
        t = Mark(FramePhase.Input, t);
        RunStartQueue();
        t = Mark(FramePhase.FirstFrame, t);
        _update.Run(this);
        t = Mark(FramePhase.Update, t);
        Scenes.AdvancePending();
        Routines.RunFrameWaits();
        t = Mark(FramePhase.Routines, t);
        RunSystems(SystemPhase.Tweens, 0f);
        t = Mark(FramePhase.Tweens, t);
        _lateUpdate.Run(this);
        t = Mark(FramePhase.LateUpdate, t);
        RunSystems(SystemPhase.Draw, 0f);
        t = Mark(FramePhase.Draw, t);
        Routines.RunEndOfFrame();
        RunSystems(SystemPhase.EndOfFrame, 0f);
        // Runs after the end-of-frame systems, so objects queued during the frame are still in
        // their scene while those systems work.
        FlushDestroyQueue();
        Mark(FramePhase.EndOfFrame, t);
        if (Profile != null)
        {
            Profile.Frames++;
        }
    }

    /// <summary>Times the parts of every frame while set; see <see cref="FrameProfile"/>.</summary>
    public FrameProfile? Profile { get; set; }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Application.RaiseQuitting();
        // Shuts down in reverse order, so a system goes before those that run ahead of it.
        // Exceptions are logged here even when rethrowing is on, so that the remaining systems
        // still get their turn.
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            try
            {
                _systems[i].Shutdown();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        Scenes.DestroyAll();
        Routines.Clear();
        // Set only after the teardown, so Current still returns this host while systems shut down
        // and scenes are destroyed.
        _disposed = true;
        // The slot belongs to the calling thread, so it is cleared only if it holds this host.
        if (_current == this)
        {
            _current = null;
        }
    }

    /// <summary>
    /// Runs one repeated hook of one component. The exception filter decides before the stack
    /// unwinds: without rethrowing, a failure is reported and the caller carries on; with it, the
    /// exception passes through with its stack trace intact.
    /// </summary>
    internal void Invoke(Component c, HookKind kind)
    {
        try
        {
            switch (kind)
            {
                case HookKind.Update:
                    c.Update();
                    break;
                case HookKind.FixedUpdate:
                    c.FixedUpdate();
                    break;
                default:
                    c.LateUpdate();
                    break;
            }
        }
        catch (Exception e) when (!_rethrow)
        {
            Application.ReportUncaught(e);
        }
    }

    /// <summary>
    /// Awake runs once per component, even on a disabled one; enabling follows only if the
    /// component is enabled and its object active.
    /// </summary>
    internal void AwakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            // Set before the hook, so that a nested activation from inside Awake cannot run Awake
            // twice.
            c.Awoken = true;
            Guard(c, static x => x.Awake());
        }

        // The creation hook may have switched things off or destroyed the object.
        if (c.Enabled && !c.Destroyed && c.SceneObject.ActiveInHierarchy && !c.Live)
        {
            EnableComponent(c);
        }
    }

    internal void EnableComponent(Component c)
    {
        if (c.Live || c.Destroyed)
        {
            return;
        }

        // Live goes up before OnEnable so that the hook can switch its own component off.
        // DisableComponent then clears the flag, and the check below stops the component from
        // being queued or registered.
        c.Live = true;
        Guard(c, static x => x.OnEnable());
        if (!c.Live)
        {
            return;
        }

        // The first enable only queues the component, and its loop hooks wait until Start has run.
        // Later enables register the hooks at once.
        if (!c.Started)
        {
            // A component switched off and on again before its Start is still in the queue; the
            // flag prevents a second entry.
            if (!c.StartQueued)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
        }
        else
        {
            RegisterHooks(c);
        }
    }

    /// <summary>
    /// Takes the component out of the loop and stops its routines before OnDisable runs. An entry
    /// in the start queue stays there, and RunStartQueue skips it while Live is false.
    /// </summary>
    internal void DisableComponent(Component c)
    {
        if (!c.Live)
        {
            return;
        }

        c.Live = false;
        UnregisterHooks(c);
        Routines.StopAll(c);
        Guard(c, static x => x.OnDisable());
    }

    /// <summary>
    /// Activates parents before children and stops at objects that are switched off themselves. It
    /// does not look at the parent's state, so the caller must know that the parent is active.
    /// </summary>
    internal void ActivateTree(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.Destroyed)
        {
            return;
        }

        obj.ActiveInHierarchy = true;
        var components = obj.ComponentList;
        // Walks by index and reads Count each time, because hooks may add components. The active
        // flag is checked again each round, since a hook may have deactivated the object.
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.Destroyed && obj.ActiveInHierarchy)
            {
                AwakeAndEnable(c);
            }
        }

        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (obj.ActiveInHierarchy)
            {
                ActivateTree(children[i].SceneObject);
            }
        }
    }

    /// <summary>
    /// The flag drops before any OnDisable runs, so hooks already see the object as inactive.
    /// Subtrees that are already inactive are skipped and get no second OnDisable.
    /// </summary>
    internal void DeactivateTree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        obj.ActiveInHierarchy = false;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            DisableComponent(components[i]);
        }

        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            DeactivateTree(children[i].SceneObject);
        }
    }

    internal void QueueDestroy(SceneObject obj)
    {
        // The whole subtree is flagged, but only its root is queued, because DestroyNow handles
        // the children. Queuing an object twice is harmless: the second DestroyNow finds Destroyed
        // set and returns.
        MarkQueued(obj);
        _destroyQueue.Add(obj);

        static void MarkQueued(SceneObject o)
        {
            o.DestroyQueued = true;
            foreach (var child in o.Transform.ChildList)
            {
                MarkQueued(child.SceneObject);
            }
        }
    }

    internal void QueueDestroy(Component component)
    {
        component.ComponentDestroyQueued = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Disable hooks for the whole tree, then destroy hooks, then the tree leaves its scene.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.Destroyed)
        {
            return;
        }

        // The order matters: disable hooks run before destroy hooks across the whole tree, and
        // both run while the object still has its parent and scene. Only then is it detached and
        // marked.
        DeactivateTree(obj);
        RunDestroyHooks(obj);
        obj.Transform.SetParentForDestroy();
        obj.Scene?.RemoveRoot(obj);
        MarkDestroyed(obj);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        DisableComponent(c);
        // A component that never ran Awake gets no OnDestroy.
        if (c.Awoken)
        {
            Guard(c, static x => x.OnDestroy());
        }

        c.Destroyed = true;
        c.SceneObject.ComponentList.Remove(c);
    }

    /// <summary>
    /// Clones into the active scene, places the copy, sets the active flags and only then runs
    /// hooks, so Awake sees the final parent and position. An explicit position overrides
    /// worldPositionStays; rotation is read only together with a position, and null then means
    /// identity.
    /// </summary>
    internal SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        SceneObject copy = ObjectCloner.CloneTree(original, Scenes.ActiveScene);
        if (parent != null)
        {
            copy.Transform.SetParentSilently(parent);
            // Only an original that belongs to a scene has its world placement carried over to the
            // copy.
            if (worldPositionStays && original.Scene != null)
            {
                copy.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
            }
        }

        if (position.HasValue)
        {
            copy.Transform.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
        }

        bool parentActive = parent == null || parent.SceneObject.ActiveInHierarchy;
        SetHierarchyFlags(copy, parentActive);
        if (copy.ActiveInHierarchy)
        {
            // Flags are already set; wake every component now that the whole copy exists.
            WakeTree(copy);
        }

        return copy;
    }

    /// <summary>Copies prototype roots together into the active scene and wakes them in order.</summary>
    internal List<SceneObject> InstantiateForest(IReadOnlyList<SceneObject> originals)
    {
        List<SceneObject> copies = ObjectCloner.CloneForest(originals, Scenes.ActiveScene);
        // Flags are set on every copy before the first one wakes, so a hook in one copy finds the
        // right active state on the others.
        foreach (var copy in copies)
        {
            SetHierarchyFlags(copy, true);
        }

        foreach (var copy in copies)
        {
            WakeTree(copy);
        }

        return copies;
    }

    /// <summary>Layer names are project data; templates name layers, so they must be known before any loads.</summary>
    private void LoadLayerNames()
    {
        // Layer names are static, so names from an earlier host would remain without this reset.
        // If there is no file, the defaults stay.
        Layers.ResetToDefaults();
        string path = Path.Combine(Resources.ContentRoot, PhysicsLayerFile.RelativePath);
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            // Called here just for the layer names; the array passed in is dropped afterwards.
            PhysicsLayerFile.Load(path, PhysicsLayerFile.ShownName(Resources.ContentRoot), new uint[Layers.Count]);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            // The physics world reports a broken file, once, when it loads the collision matrix.
        }
    }

    /// <summary>
    /// An object is active only if it and all its ancestors are: under a switched-off parent, a
    /// child with ActiveSelf true still gets false. No hooks run here.
    /// </summary>
    private static void SetHierarchyFlags(SceneObject obj, bool parentActive)
    {
        obj.ActiveInHierarchy = parentActive && obj.ActiveSelf;
        foreach (var child in obj.Transform.ChildList)
        {
            SetHierarchyFlags(child.SceneObject, obj.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Like ActivateTree, but relies on flags that SetHierarchyFlags has already set. A subtree
    /// that an earlier hook deactivated is skipped.
    /// </summary>
    private void WakeTree(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.Destroyed)
        {
            return;
        }

        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (obj.ActiveInHierarchy)
            {
                AwakeAndEnable(components[i]);
            }
        }

        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            WakeTree(children[i].SceneObject);
        }
    }

    private void BeginFrame(float unscaledDeltaTime)
    {
        // A negative length counts as 0 and, with the default maximum of 1/3, a 2-second stall as
        // 1/3 second. Real time adds the clamped length too. With a time scale of 0 only the
        // unscaled values advance, and no new physics steps fall due.
        float unscaled = Math.Clamp(unscaledDeltaTime, 0f, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.FrameDeltaTime = unscaled * Time.TimeScale;
        Time.RealTimeSinceStartPrecise += unscaled;
        Time.TimeSinceStartPrecise += Time.FrameDeltaTime;
        Time.Accumulator += Time.FrameDeltaTime;
    }

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        int steps = 0;
        // Inside a step the game clock shows step time, so the frame's own time is kept here and
        // put back after the loop.
        double frameTime = Time.TimeSinceStartPrecise;

        // A tiny tolerance keeps 0.02-second steps from slipping a frame through float rounding.
        while (Time.Accumulator >= step - 1e-7 && steps < Time.MaxFixedStepsPerFrame)
        {
            Time.InFixedStep = true;
            Time.FixedTimePrecise += step;
            Time.TimeSinceStartPrecise = Time.FixedTimePrecise;
            try
            {
                long t = StartMarks();
                _fixedUpdate.Run(this);
                t = Mark(FramePhase.StepHooks, t);
                RunSystems(SystemPhase.PhysicsStep, step);
                t = Mark(FramePhase.StepSystems, t);
                Routines.RunFixedStep();
                Mark(FramePhase.StepRoutines, t);
                if (Profile != null)
                {
                    Profile.PhysicsSteps++;
                }
            }
            finally
            {
                Time.InFixedStep = false;
            }

            Time.Accumulator -= step;
            steps++;
        }

        // With the defaults, a 1/3-second frame runs 8 steps (0.16 s) and leaves about 0.173 s.
        // That is cut to 0.01998 s, just under one step, so the next frame does not inherit the
        // debt.
        if (steps == Time.MaxFixedStepsPerFrame && Time.Accumulator > step)
        {
            // Too far behind: drop the backlog instead of spiralling.
            Time.Accumulator = step * 0.999;
        }

        Time.TimeSinceStartPrecise = frameTime;
        // The clamp is needed because the step tolerance can leave the accumulator slightly below
        // zero.
        Time.FixedStepFraction = (float)Math.Clamp(Time.Accumulator / step, 0, 1);
    }

    private void RunStartQueue()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        // Components that become enabled during this pass start next frame.
        (_startQueue, _startQueueSpare) = (_startQueueSpare, _startQueue);
        // After the swap the spare holds the waiting components, while _startQueue is the empty
        // list that collects new ones.
        List<Component> batch = _startQueueSpare;
        if (batch.Count > 1)
        {
            SortByOrder(batch);
        }

        for (int i = 0; i < batch.Count; i++)
        {
            Component c = batch[i];
            // Cleared even for components skipped below, so one that was disabled before its Start
            // can be queued again when it is next enabled.
            c.StartQueued = false;
            if (!c.Live || c.Started || c.Destroyed || c.DestroyQueued)
            {
                continue;
            }

            c.Started = true;
            Guard(c, static x => x.Start());
            // Start may have disabled the component; its hooks are then registered at the next
            // enable. Otherwise they are in place before this frame's update pass.
            if (c.Live)
            {
                RegisterHooks(c);
            }
        }

        batch.Clear();
    }

    private static void SortByOrder(List<Component> batch)
    {
        // Stable insertion sort: batches are small and mostly in order already.
        for (int i = 1; i < batch.Count; i++)
        {
            Component item = batch[i];
            int order = item.TypeInfo.Order;
            int j = i - 1;
            // The strict comparison keeps equal orders in queue sequence: for 0, 5, 0 the last
            // item moves past the 5 and stops behind the first 0.
            while (j >= 0 && batch[j].TypeInfo.Order > order)
            {
                batch[j + 1] = batch[j];
                j--;
            }

            batch[j + 1] = item;
        }
    }

    private void RegisterHooks(Component c)
    {
        ComponentTypeInfo info = c.TypeInfo;
        if (info.HasUpdate)
        {
            _update.Add(c, info.Order);
        }

        if (info.HasFixedUpdate)
        {
            _fixedUpdate.Add(c, info.Order);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdate.Add(c, info.Order);
        }
    }

    /// <summary>
    /// Asks all three lists without checking the type, so it also runs for components that were
    /// never registered.
    /// </summary>
    private void UnregisterHooks(Component c)
    {
        _update.Remove(c);
        _fixedUpdate.Remove(c);
        _lateUpdate.Remove(c);
    }

    private void FlushDestroyQueue()
    {
        // Single components go before whole objects. A component queued by a destroy hook in the
        // object loop below waits for the next frame's flush.
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            DestroyComponentNow(_componentDestroyQueue[i]);
        }

        _componentDestroyQueue.Clear();

        // Destroy hooks may destroy more objects; those go in this same flush.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyNow(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
    }

    /// <summary>
    /// Parents run before children. Components are flagged but stay in the list, unlike in
    /// DestroyComponentNow, so the index walk skips none.
    /// </summary>
    private void RunDestroyHooks(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.Destroyed)
            {
                continue;
            }

            if (c.Awoken)
            {
                Guard(c, static x => x.OnDestroy());
            }

            c.Destroyed = true;
        }

        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            RunDestroyHooks(children[i].SceneObject);
        }
    }

    private void MarkDestroyed(SceneObject obj)
    {
        // Systems hear of each object while its Destroyed flag is still false, parents before
        // children.
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].ObjectDestroyed(obj);
        }

        obj.Destroyed = true;
        obj.DestroyQueued = false;
        obj.ActiveInHierarchy = false;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].SceneObject);
        }
    }

    /// <summary>Calls one loop point of every system; a failing system is logged and the frame goes on.</summary>
    private void RunSystems(SystemPhase phase, float step)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            EngineSystem system = _systems[i];
            try
            {
                // Held in a local so that the start and end readings go to the same profile even
                // if the system changes Profile. If the system throws, its time is not added.
                FrameProfile? profile = Profile;
                if (profile != null && profile.OnlySystem != null && profile.OnlySystem != system)
                {
                    profile = null;
                }

                long start = 0, bytes = 0;
                if (profile != null)
                {
                    // The allocation counter is read outside the two clock readings, so its cost
                    // does not count as the system's time.
                    bytes = GC.GetAllocatedBytesForCurrentThread();
                    start = Stopwatch.GetTimestamp();
                }

                switch (phase)
                {
                    case SystemPhase.PhysicsStep:
                        system.PhysicsStep(step);
                        break;
                    case SystemPhase.Input:
                        system.PollInput();
                        break;
                    case SystemPhase.Tweens:
                        system.UpdateTweens(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
                        break;
                    case SystemPhase.Draw:
                        system.Draw();
                        break;
                    default:
                        system.EndOfFrame();
                        break;
                }

                if (profile != null)
                {
                    long ticks = Stopwatch.GetTimestamp() - start;
                    profile.AddSystem(system, phase == SystemPhase.PhysicsStep, ticks, GC.GetAllocatedBytesForCurrentThread() - bytes);
                }
            }
            catch (Exception e) when (!_rethrow)
            {
                Application.ReportUncaught(e);
            }
        }
    }

    /// <summary>Adds the time since <paramref name="since"/> to a part when profiling; returns now.</summary>
    private long StartMarks()
    {
        if (Profile != null)
        {
            _markBytes = GC.GetAllocatedBytesForCurrentThread();
        }

        return Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Books the time and bytes since the previous mark and returns the current time as the next
    /// start, so that parts join without gaps. With no profile it returns its argument unchanged.
    /// </summary>
    private long Mark(FramePhase phase, long since)
    {
        if (Profile == null)
        {
            return since;
        }

        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Profile.Add(phase, now - since, bytes - _markBytes);
        _markBytes = bytes;
        return now;
    }

    private enum SystemPhase
    {
        PhysicsStep,
        Input,
        Tweens,
        Draw,
        EndOfFrame,
    }

    /// <summary>
    /// Runs a one-off lifecycle hook under the same exception rule as Invoke. Callers pass static
    /// lambdas, which capture nothing.
    /// </summary>
    private void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e) when (!_rethrow)
        {
            Application.ReportUncaught(e);
        }
    }
}
