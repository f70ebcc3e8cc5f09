using Hearth;

namespace Bench;

/// <summary>
/// Restarts the level from inside a frame, where the game's own restart button does it, so the race played again
/// runs like the first one frame for frame (a restart between frames would give the runners one animation frame less).
/// </summary>
internal sealed class LevelRestarter : Component
{
    public static void RestartInNextFrame(EngineHost host, float frame)
    {
        new SceneObject("Restart").AddComponent<LevelRestarter>();
        host.RunFrame(frame);
    }

    protected internal override void Update()
    {
        GameManager.Instance?.RestartLevel();
        SceneObject.Destroy(SceneObject);
    }
}
