using Enums;
using Hearth;
using Hearth.Navigation;

namespace Bench;

/// <summary>
/// The game scene's level assembly: a restart (look returns, the old level destroyed, a copy placed, its walkable mesh
/// baked, pick-ups and coins filled, runners reset) and the level-format check the world runs once per template.
/// </summary>
public sealed class LevelBench : IBench
{
    public string Name => "level";

    public string Description => "game scene: restarting a level (assembly and reset) and checking a placed level's format";

    public string Run(BenchContext context)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        host.AddSystem(new PreferenceSystem(new MemoryPreferenceStore()));
        PlayerPrefs.SetInt("LevelSeed", 7);
        host.Scenes.Register("Game", static _ => { });
        host.Scenes.Load("Game");
        host.RunFrames(3);
        GameManager hub = GameManager.Instance ?? throw new InvalidOperationException("the game scene has no GameManager");
        if (hub.CurrentGameState != GameState.Tutorial)
        {
            throw new InvalidOperationException($"the game scene is in {hub.CurrentGameState}, not Tutorial: {Application.FatalError}");
        }

        int operations = context.Quick ? 5 : 20;
        Measurement restart = context.Measure(
            () =>
            {
                hub.RestartLevel();

                // The old copy leaves at the end of the frame, as it does in the game.
                host.RunFrame(1f / 60f);
            },
            operations);

        var starts = new List<System.Numerics.Vector3>();
        foreach (Character runner in hub.GameplayController.Characters)
        {
            starts.Add(runner.Transform.Position);
        }

        SceneObject level = hub.WorldManager.CurrentLevel!.SceneObject;
        NavMesh mesh = NavigationWorld.Of().Mesh!;
        int faults = 0;
        Measurement check = context.Measure(() => faults += LevelValidator.Check(level, "levels/Level01.json", starts, mesh).Count, operations);
        if (faults != 0)
        {
            throw new InvalidOperationException($"the shipped level has {faults} faults");
        }

        return $"restart_ms={restart.MedianMicroseconds / 1000:0.00} restart_bytes={restart.BytesPerOperation:0} check_ms={check.MedianMicroseconds / 1000:0.00} check_bytes={check.BytesPerOperation:0}";
    }
}
