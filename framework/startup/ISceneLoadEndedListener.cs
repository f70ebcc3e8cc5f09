/*
 * Handler shape matching ISceneManager.OnSceneLoadEndedEvent: the result, then the scene.
 */
namespace Tamsel;

public interface ISceneLoadEndedListener
{
    void OnSceneLoadEndedHandler(LoadSceneResult loadSceneResult, SceneName sceneName);
}
