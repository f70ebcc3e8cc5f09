using System.Collections;

namespace Hearth;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks below; see <see cref="EngineHost"/> for the
/// order inside a frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private HookSlot _updateSlot;
    private HookSlot _fixedSlot;
    private HookSlot _lateSlot;
    private List<Routine>? _routines;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>A disabled component gets no hooks; disabling calls its disable hook and stops its routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (Destroyed || !Awoken)
            {
                return;
            }

            if (value && SceneObject.ActiveInHierarchy)
            {
                EngineHost.Require().EnableComponent(this);
            }
            else if (!value && Live)
            {
                EngineHost.Require().DisableComponent(this);
            }
        }
    }

    /// <summary>Enabled, on an active object, and its enable hook has run.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>True once the engine has removed the component (or its object).</summary>
    public bool Destroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool Live { get; set; }

    internal bool DestroyQueued => SceneObject.DestroyQueued || ComponentDestroyQueued;

    internal bool ComponentDestroyQueued { get; set; }

    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    internal List<Routine> Routines => _routines ??= [];

    internal bool HasRoutines => _routines is { Count: > 0 };

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a stepped routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine) => EngineHost.Require().Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines() => EngineHost.Current?.Routines.StopAll(this);

    internal void SetEnabledRaw(bool value) => _enabled = value;

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        TypeInfo = ComponentTypeInfo.For(GetType());
    }

    internal ref HookSlot Slot(HookKind kind)
    {
        switch (kind)
        {
            case HookKind.Update:
                return ref _updateSlot;
            case HookKind.FixedUpdate:
                return ref _fixedSlot;
            default:
                return ref _lateSlot;
        }
    }

    /// <summary>Runs when the component is added to an active object (or when its object first becomes active).</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs once, on the first frame after the component became enabled, before its first <see cref="Update"/>.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    /// <summary>Runs every physics step, before the physics world steps.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    public override string ToString() => SceneObject == null ? GetType().Name : $"{SceneObject.Name} ({GetType().Name})";
}
