/*
 * Handler shape matching ISceneManager.OnSceneLoadStartedEvent, raised before loading begins.
 */
namespace Tamsel;

public interface ISceneLoadStartedListener
{
    void OnSceneLoadStartedHandler(SceneName sceneName);
}
