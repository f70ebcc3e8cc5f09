/*
 * Handler shape matching ISceneManager.OnSceneLoadPercentChangedEvent, for progress during
 * asynchronous loads.
 */
namespace Tamsel;

public interface ISceneLoadPercentChangedListener
{
    void OnSceneLoadPercentChangedHandler(float percent);
}
