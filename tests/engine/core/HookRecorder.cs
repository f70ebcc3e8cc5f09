/*
 * Records engine hooks in the order they run, so that tests can compare the sequence across
 * several objects. Tests attach a recorder with On, let the engine run and then read Journal,
 * while the optional callbacks let them act from inside a hook.
 */
using Hearth;

namespace Tests.Engine.Core;

/// <summary>Writes "name:Hook" to a shared journal for every hook the engine calls.</summary>
public class HookRecorder : Component
{
    /// <summary>
    /// Shared by all recorders, so entries stay from one test to the next until the list is
    /// cleared.
    /// </summary>
    public static readonly List<string> Journal = [];

    public string Label = "?";

    public Action<HookRecorder>? OnAwakeDo;
    public Action<HookRecorder>? OnStartDo;
    public Action<HookRecorder>? OnUpdateDo;

    protected internal override void Awake()
    {
        // The entry is written before the callback runs, so hooks that the callback sets off
        // appear after it.
        Journal.Add(Label + ":Awake");
        OnAwakeDo?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add(Label + ":OnEnable");

    protected internal override void Start()
    {
        Journal.Add(Label + ":Start");
        OnStartDo?.Invoke(this);
    }

    protected internal override void Update()
    {
        Journal.Add(Label + ":Update");
        OnUpdateDo?.Invoke(this);
    }

    protected internal override void FixedUpdate() => Journal.Add(Label + ":FixedUpdate");

    protected internal override void LateUpdate() => Journal.Add(Label + ":LateUpdate");

    protected internal override void OnDisable() => Journal.Add(Label + ":OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Label + ":OnDestroy");

    public static HookRecorder On(SceneObject obj, string label, Action<HookRecorder>? configure = null)
    {
        // The label must be known before the creation hook runs, so inactive staging is used when configuring.
        bool wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var recorder = obj.AddComponent<HookRecorder>();
        recorder.Label = label;
        configure?.Invoke(recorder);
        // Awake runs here if the object was active before; otherwise it waits until the caller
        // activates it.
        obj.SetActive(wasActive);
        return recorder;
    }
}
