namespace Hearth;

/// <summary>
/// An object in a scene: a name, tag, physics layer, active flag, a transform and its components. Created objects
/// join the active scene as roots; <see cref="Destroy(SceneObject)"/> removes them at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Makes an object in the active scene of the running engine.</summary>
    public SceneObject(string name = "Object")
        : this(name, EngineHost.Require().Scenes.ActiveScene)
    {
    }

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene?.AddRoot(this);
        ActiveInHierarchy = scene != null;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer index, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer index is 0..31.");
            }

            if (_layer == value)
            {
                return;
            }

            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; none for the stored prototype of a template.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Marked static: the renderer may merge it with other static geometry.</summary>
    public bool IsStatic { get; set; }

    public bool Destroyed { get; internal set; }

    /// <summary>Alive: not destroyed and not waiting for removal at the end of the frame.</summary>
    public bool IsAlive => !Destroyed && !DestroyQueued;

    public bool IsPrototype => Scene == null && !Destroyed;

    public IReadOnlyList<Component> Components => _components;

    internal bool DestroyQueued { get; set; }

    internal int RootIndex => Scene?.RootIndexOf(this) ?? -1;

    internal List<Component> ComponentList => _components;

    /// <summary>Raised when the layer changes; the physics world listens to refilter contacts.</summary>
    internal event Action<SceneObject>? LayerChanged;

    /// <summary>Layer set without notifying anyone; used while a copy is being assembled.</summary>
    internal int LayerRaw
    {
        set => _layer = value;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>An object outside every scene, with no lifecycle: the root or part of a template built in code.</summary>
    public static SceneObject CreatePrototype(string name) => new(name, null);

    /// <summary>A new child object in the same scene (or the same prototype tree).</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name, null);
        if (Scene != null)
        {
            SceneObject.MoveToScene(child, Scene);
            child.ActiveInHierarchy = ActiveInHierarchy;
        }

        child.Transform.SetParentSilently(Transform);
        return child;
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        }

        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component made elsewhere (templates); its creation hook runs now when the object is active.</summary>
    internal Component AddComponent(Component component)
    {
        if (Destroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        component.Attach(this);
        _components.Add(component);
        if (Scene != null && ActiveInHierarchy)
        {
            EngineHost.Require().AwakeAndEnable(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.Destroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>First match on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>All matches on this object and its descendants in hierarchy order (depth first, parents first).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Switches the object on or off; components below get their enable or disable hooks.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed)
        {
            return;
        }

        _activeSelf = value;
        if (Scene == null)
        {
            return;
        }

        bool parentActive = Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy;
        if (!parentActive)
        {
            return;
        }

        var host = EngineHost.Require();
        if (value)
        {
            host.ActivateTree(this);
        }
        else
        {
            host.DeactivateTree(this);
        }
    }

    /// <summary>Removes the object and its descendants at the end of this frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.Destroyed || obj.DestroyQueued)
        {
            return;
        }

        if (obj.Scene == null)
        {
            // A template prototype or a detached object has no lifecycle to wind down.
            obj.Destroyed = true;
            return;
        }

        EngineHost.Require().QueueDestroy(obj);
    }

    /// <summary>Removes a component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.Destroyed || component.ComponentDestroyQueued)
        {
            return;
        }

        EngineHost.Require().QueueDestroy(component);
    }

    /// <summary>Removes the object now, running its disable and destroy hooks before returning.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.Destroyed)
        {
            return;
        }

        if (obj.Scene == null)
        {
            obj.Destroyed = true;
            return;
        }

        EngineHost.Require().DestroyNow(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component == null || component.Destroyed)
        {
            return;
        }

        EngineHost.Require().DestroyComponentNow(component);
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        SceneObject root = obj.Transform.Root.SceneObject;
        EngineHost.Require().Scenes.MoveToPersistent(root);
    }

    /// <summary>Copies an object tree (a live object or a template's prototype) into the active scene.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        EngineHost.Require().Instantiate(original, parent, worldPositionStays, null, null);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        EngineHost.Require().Instantiate(original, parent, false, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        SceneObject copy = Instantiate(original.SceneObject, parent);
        return (T)copy.ComponentList[original.SceneObject.ComponentList.IndexOf(original)];
    }

    /// <summary>First active component of the type in any loaded scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => EngineHost.Require().Scenes.FindObjectOfType<T>(includeInactive);

    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class => EngineHost.Require().Scenes.FindObjectsOfType(results, includeInactive);

    /// <summary>First active root or descendant with the name, in any loaded scene.</summary>
    public static SceneObject? Find(string name) => EngineHost.Require().Scenes.Find(name);

    public override string ToString() => Name;

    internal void BeforeReparent(SceneObject? newParent)
    {
        if (Transform.Parent == null)
        {
            Scene?.RemoveRoot(this);
        }

        if (newParent != null && newParent.Scene != Scene)
        {
            MoveToScene(this, newParent.Scene);
        }
    }

    internal void AfterReparent()
    {
        if (Transform.Parent == null)
        {
            Scene?.AddRoot(this);
        }

        if (Scene == null)
        {
            return;
        }

        bool shouldBeActive = _activeSelf && (Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);
        if (shouldBeActive != ActiveInHierarchy)
        {
            var host = EngineHost.Require();
            if (shouldBeActive)
            {
                host.ActivateTree(this);
            }
            else
            {
                host.DeactivateTree(this);
            }
        }
    }

    internal static void MoveToScene(SceneObject obj, Scene? scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.ChildList)
        {
            MoveToScene(child.SceneObject, scene);
        }
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;
}
