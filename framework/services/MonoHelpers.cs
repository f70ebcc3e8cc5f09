using System.Collections;
using Hearth;

namespace Tamsel;

/// <summary>Frame, late-frame, physics-step and debug-drawing events, and long-lived routines, for plain objects.</summary>
public class MonoHelpers : Component
{
    private DebugShapeSystem? _debugShapes;

    public static MonoHelpers? Instance { get; set; }

    public event Action? OnUpdate;

    public event Action? OnLateUpdate;

    public event Action? OnFixedUpdate;

    /// <summary>Raised while the debug view collects shapes; never in release play.</summary>
    public event Action? OnDrawGizmosEvent;

    /// <summary>Runs on the hub's object, so it outlives the caller's own objects and every scene change.</summary>
    public new Routine StartRoutine(IEnumerator routine) => base.StartRoutine(routine);

    public new void StopRoutine(Routine? routine) => base.StopRoutine(routine);

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            SceneObject.SetActive(false);
            SceneObject.Destroy(SceneObject);
            return;
        }

        Instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        _debugShapes = DebugShapeSystem.Of();
        _debugShapes.Drawing += RaiseDrawGizmos;
    }

    protected override void Update() => OnUpdate?.Invoke();

    protected override void LateUpdate() => OnLateUpdate?.Invoke();

    protected override void FixedUpdate() => OnFixedUpdate?.Invoke();

    protected override void OnDestroy()
    {
        if (_debugShapes != null)
        {
            _debugShapes.Drawing -= RaiseDrawGizmos;
        }
    }

    private void RaiseDrawGizmos()
    {
        if (IsActiveAndEnabled)
        {
            OnDrawGizmosEvent?.Invoke();
        }
    }
}
