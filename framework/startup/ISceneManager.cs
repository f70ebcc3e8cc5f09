namespace Tamsel;

/// <summary>Replaces the current scene, directly or asynchronously, and reports how each switch goes.</summary>
public interface ISceneManager
{
    SceneName CurrentScene { get; }

    event Action<SceneName>? OnSceneLoadStartedEvent;

    event Action<float>? OnSceneLoadPercentChangedEvent;

    event Action<LoadSceneResult, SceneName>? OnSceneLoadEndedEvent;

    void ChangeScene(SceneName sceneName, bool async);

    void ChangeScene(string sceneName, bool async);
}
