/*
 * Swaps scenes in and out and searches the objects in them. Load activates a scene at once, while
 * LoadAsync queues an operation that AdvancePending counts up and then activates. Both go through
 * Definition to resolve the name and Activate to unload the old scene and fill the new one. The
 * persistent scene stays through these swaps and is unloaded by DestroyAll. Searches look in the
 * active scene first, then in the persistent one.
 */
namespace Hearth;

/// <summary>The running engine's scenes: registry, the active scene, the persistent scene and pending loads.</summary>
public sealed class SceneSet
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _pending = [];

    internal SceneSet(EngineHost host)
    {
        _host = host;
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("DontDestroyOnLoad");
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    public IEnumerable<string> RegisteredNames => _definitions.Keys;

    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// A later registration under the same name replaces the earlier one, but a pending load keeps
    /// the definition it started with.
    /// </summary>
    public void Register(SceneDefinition definition) => _definitions[definition.Name] = definition;

    /// <summary>Registers a scene built by code, on top of its scene document when the content folder has one.</summary>
    public void Register(string name, Action<Scene> build) => Register(new SceneDefinition(name, build, _host.Resources.SceneDocument(name)));

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    /// <summary>Replaces the active scene now. Unknown names throw and leave the current scene as it is.</summary>
    public Scene Load(string name)
    {
        // Resolved before CancelPending, so an unknown name throws without cancelling a load
        // already under way.
        SceneDefinition definition = Definition(name);
        CancelPending();
        return Activate(definition);
    }

    /// <summary>Begins loading; the scene replaces the current one a few frames later, after the frame's routines.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        SceneDefinition definition = Definition(name);
        CancelPending();
        var operation = new SceneLoadOperation(definition);
        // Since pending loads were just cancelled, the list holds at most one operation.
        _pending.Add(operation);
        return operation;
    }

    internal void AdvancePending()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            SceneLoadOperation operation = _pending[i];
            operation.FramesLoaded++;
            // A LoadFrames of zero or less counts as 1 and activates on the first advance. With
            // the default 3, progress goes 0.3, 0.6, and the third advance activates.
            int frames = Math.Max(1, operation.Definition.LoadFrames);
            if (operation.FramesLoaded < frames)
            {
                operation.Progress = 0.9f * operation.FramesLoaded / frames;
                continue;
            }

            // Removed before activation, because scene code may itself start a load: CancelPending
            // would otherwise mark this operation cancelled. A load queued that way is picked up
            // by this same loop, which is why the index steps back.
            _pending.RemoveAt(i);
            i--;
            try
            {
                Activate(operation.Definition);
            }
            catch (Exception e) when (!_host.RethrowHookExceptions)
            {
                // A broken scene document stops the game with its message; the frame itself goes on.
                Application.ReportUncaught(e);
            }

            // Also reached after a reported failure, so the operation still finishes and raises
            // Completed. When the host rethrows hook exceptions, the error leaves the method
            // before this point.
            operation.Progress = 1f;
            operation.IsDone = true;
            operation.RaiseCompleted();
        }
    }

    internal void MoveToPersistent(SceneObject root)
    {
        if (root.Scene == PersistentScene || root.Scene == null)
        {
            return;
        }

        // The old scene has to drop the root first, while root.Scene still refers to it.
        root.Scene.RemoveRoot(root);
        SceneObject.MoveToScene(root, PersistentScene);
        PersistentScene.AddRoot(root);
    }

    internal T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
        // An object in the active scene wins over one in the persistent scene, and earlier roots
        // win over later ones.
        T? found = FindIn(ActiveScene, includeInactive);
        return found ?? FindIn(PersistentScene, includeInactive);

        static T? FindIn(Scene scene, bool includeInactive)
        {
            foreach (var root in scene.RootList)
            {
                if (root.IsAlive)
                {
                    T? c = root.GetComponentInChildren<T>(includeInactive);
                    if (c != null)
                    {
                        return c;
                    }
                }
            }

            return null;
        }
    }

    internal void FindObjectsOfType<T>(List<T> results, bool includeInactive)
        where T : class
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
        {
            foreach (var root in scene.RootList)
            {
                if (root.IsAlive)
                {
                    // The same list is passed for each living root of both scenes, so the matches
                    // gather in root order.
                    root.GetComponentsInChildren(results, includeInactive);
                }
            }
        }
    }

    internal SceneObject? Find(string name)
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
        {
            foreach (var root in scene.RootList)
            {
                SceneObject? found = FindInTree(root, name);
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;

        static SceneObject? FindInTree(SceneObject obj, string name)
        {
            // An inactive or dead object hides its whole subtree from the search.
            if (!obj.ActiveInHierarchy || !obj.IsAlive)
            {
                return null;
            }

            if (obj.Name == name)
            {
                return obj;
            }

            // Depth first: a match deep under the first root is returned before a second root of
            // the same name is looked at.
            foreach (var child in obj.Transform.ChildList)
            {
                SceneObject? found = FindInTree(child.SceneObject, name);
                if (found != null)
                {
                    return found;
                }
            }

            return null;
        }
    }

    internal void DestroyAll()
    {
        _pending.Clear();
        UnloadScene(ActiveScene);
        UnloadScene(PersistentScene);
    }

    private SceneDefinition Definition(string name)
    {
        // A name nobody registered still loads if the content folder has a document for it. The
        // definition made here is stored, so IsRegistered returns true for that name afterwards.
        if (!_definitions.TryGetValue(name, out var definition) && _host.Resources.SceneDocument(name) is { } document)
        {
            definition = new SceneDefinition(name, null, document);
            _definitions[name] = definition;
        }

        if (definition == null)
        {
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been registered.", nameof(name));
        }

        return definition;
    }

    private void CancelPending()
    {
        foreach (var operation in _pending)
        {
            operation.IsCancelled = true;
        }

        _pending.Clear();
    }

    private Scene Activate(SceneDefinition definition)
    {
        Scene old = ActiveScene;
        // SceneUnloaded is raised inside this call, when ActiveScene still refers to the old,
        // emptied scene.
        UnloadScene(old);
        var scene = new Scene(definition.Name);
        // Set before filling, because InstantiateSceneDocument is given a path but no scene. Build
        // runs after the document, so it can work on the objects the document made, and
        // SceneLoaded handlers see the filled scene.
        ActiveScene = scene;
        if (definition.DocumentPath != null)
        {
            _host.Resources.InstantiateSceneDocument(definition.DocumentPath);
        }

        definition.Build?.Invoke(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    private void UnloadScene(Scene scene)
    {
        // Loops over a copy, since destroying a root may remove it from the scene's own list.
        var roots = scene.RootList.ToArray();
        foreach (var root in roots)
        {
            _host.DestroyNow(root);
        }

        scene.RootList.Clear();
        scene.IsLoaded = false;
        SceneUnloaded?.Invoke(scene);
    }
}
