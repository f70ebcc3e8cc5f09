using Hearth;

namespace Bench;

/// <summary>
/// Restarts the level from a frame's update, the part of the frame where the game builds its first level, so the
/// race played again runs like the first one frame for frame (between frames the runners would get one animation
/// frame less; from a button, whose press comes earlier in the frame, the level's objects set off a frame sooner).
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
