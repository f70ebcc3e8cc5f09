using Enums;
using Hearth;

/// <summary>
/// Builds a level for the content check inside the real game scene: the level is the only one the world plays, the
/// race is started, and the level format is checked with the runners on their marks. Progress lives in memory only.
/// A content folder without the game scene gets the plain build, the template alone.
/// </summary>
public sealed class GameLevelStage : ILevelStage
{
    private const string GameScene = "Game";

    /// <summary>Simulated seconds of racing after the start, before the check's own stepping.</summary>
    public float RaceSeconds { get; init; } = 3f;

    public bool Builds(string contentPath) =>
        contentPath.StartsWith("levels/", StringComparison.Ordinal) || contentPath.StartsWith("templates/levels/", StringComparison.Ordinal);

    public void Build(EngineHost host, Template level)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(level);
        string file = level.File ?? level.Name;
        if (host.Resources.SceneDocument(GameScene) == null)
        {
            // Content without the game scene (a tool's, a test's) gets the plain build: the template alone.
            level.Instantiate();
            return;
        }

        Level root = level.Prototype.GetComponent<Level>()
            ?? throw new ContentException(file, level.Prototype.Name, "components", "the root carries no Level component; a level template's root needs one, with _endPoint");

        host.AddSystem(new PreferenceSystem(new MemoryPreferenceStore()));
        host.Scenes.Register(GameScene, static _ => { });
        host.Scenes.Load(GameScene);
        GameManager hub = GameManager.Instance ?? throw new ContentException(file, null, null, "the game scene has no GameManager to build the level in");
        hub.WorldManager.UseLevel(root, file);
        PlayerPrefs.SetInt("LevelSeed", 1);

        // The world checks the level when it places it; a fault stops the game with its message, logged as an error.
        host.RunFrames(2);
        if (Application.FatalError != null || hub.CurrentGameState != GameState.Tutorial)
        {
            return;
        }

        hub.SetGameState(GameState.Gameplay);
        host.RunSeconds(RaceSeconds);
    }
}
