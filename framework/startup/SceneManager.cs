/*
 * Switches scenes one at a time and reports each switch through events. ChangeScene stops a load
 * still running, announces the start, then loads directly or starts LoadAsyncScene, which polls
 * the engine's operation once per frame. _loadRoutine links the two: it is how a new call finds
 * the load it must interrupt. Awake publishes the first instance and keeps its object across the
 * switches it performs.
 */
using System.Collections;
using Hearth;

namespace Tamsel;

/// <summary>The scene switcher service.</summary>
public class SceneManager : Component, ISceneManager
{
    private Routine? _loadRoutine;

    public static ISceneManager? Instance { get; private set; }

    public event Action<SceneName>? OnSceneLoadStartedEvent;

    public event Action<float>? OnSceneLoadPercentChangedEvent;

    public event Action<LoadSceneResult, SceneName>? OnSceneLoadEndedEvent;

    /// <summary>
    /// Throws when the active scene's name is not exactly that of a SceneName member.
    /// </summary>
    public virtual SceneName CurrentScene => SceneNames.Parse(EngineHost.Require().Scenes.ActiveScene.Name);

    public virtual void ChangeScene(SceneName sceneName, bool async)
    {
        // Resolved first, so a value outside the enumeration throws before a running load is
        // stopped or an event is raised.
        string engineName = SceneNames.NameOf(sceneName);
        if (_loadRoutine is { IsRunning: true })
        {
            StopRoutine(_loadRoutine);
            _loadRoutine = null;
            OnSceneLoadEndedEvent?.Invoke(LoadSceneResult.Interrupted, sceneName);
        }

        OnSceneLoadStartedEvent?.Invoke(sceneName);
        if (async)
        {
            _loadRoutine = StartRoutine(LoadAsyncScene(sceneName, engineName));
            // The routine runs at once up to its first wait, so a load that fails immediately has
            // already ended here. The assignment above then stored a finished routine, which is
            // dropped.
            if (!_loadRoutine.IsRunning)
            {
                _loadRoutine = null;
            }

            return;
        }

        // Load errors end as a log entry and a Failed event; they do not reach the caller as
        // exceptions.
        try
        {
            EngineHost.Require().Scenes.Load(engineName);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{engineName}' could not be loaded: {e.Message}");
            OnSceneLoadEndedEvent?.Invoke(LoadSceneResult.Failed, sceneName);
            return;
        }

        OnSceneLoadEndedEvent?.Invoke(LoadSceneResult.Success, sceneName);
    }

    public virtual void ChangeScene(string sceneName, bool async) => ChangeScene(SceneNames.Parse(sceneName), async);

    internal static void ResetInstance() => Instance = null;

    protected override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        Instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    private IEnumerator LoadAsyncScene(SceneName sceneName, string engineName)
    {
        SceneLoadOperation operation;
        try
        {
            operation = EngineHost.Require().Scenes.LoadAsync(engineName);
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{engineName}' could not be loaded: {e.Message}");
            _loadRoutine = null;
            OnSceneLoadEndedEvent?.Invoke(LoadSceneResult.Failed, sceneName);
            yield break;
        }

        while (!operation.IsDone)
        {
            if (operation.IsCancelled)
            {
                // Someone loaded a scene behind the switcher's back; this load will never finish.
                _loadRoutine = null;
                OnSceneLoadEndedEvent?.Invoke(LoadSceneResult.Interrupted, sceneName);
                yield break;
            }

            // Not raised again once the operation is done, so completion is told by the ended
            // event, not by a final percentage.
            OnSceneLoadPercentChangedEvent?.Invoke(operation.Progress);
            yield return null;
        }

        // Cleared before the event, so a listener that calls ChangeScene from its handler does not
        // have this finished load reported as interrupted.
        _loadRoutine = null;
        OnSceneLoadEndedEvent?.Invoke(LoadSceneResult.Success, sceneName);
    }
}
