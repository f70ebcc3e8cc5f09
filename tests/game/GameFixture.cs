using System.Numerics;
using Enums;
using Hearth;
using Tests.Framework;

namespace Tests.Game;

/// <summary>
/// The real game on the headless engine: the start-up scene, then the Game scene from the shipped content, with
/// preferences in memory, a pinned seed clock and scripted input.
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly Func<long> _oldClock = WorldManager.ClockTicks;

    /// <param name="setup">Runs on the fresh engine before the start-up scene (register templates, providers).</param>
    /// <param name="created">Runs once the game manager exists, before its first frame (subscribe to its events).</param>
    /// <param name="input">Where input comes from instead of the scripted pointer (a bot, a recording, a replay).</param>
    public GameFixture(int? level = null, int seed = 0, Action<PreferenceStore>? prepare = null, Action<EngineHost>? setup = null, Action<GameManager>? created = null, IInputSource? input = null)
    {
        Framework = new FrameworkFixture(FrameworkFixture.GameContent, rethrow: true);
        try
        {
            Host.AddSystem(new PreferenceSystem(Prefs));
            WorldManager.ClockTicks = static () => 424242;
            if (level != null)
            {
                Prefs.SetInt("Level", level.Value);
            }

            if (seed != 0)
            {
                Prefs.SetInt("LevelSeed", seed);
            }

            prepare?.Invoke(Prefs);
            setup?.Invoke(Host);
            if (input != null)
            {
                Hearth.Input.Source = input;
            }

            GameBootstrap.Start(Host);
            for (int i = 0; i < 30 && GameManager.Instance == null; i++)
            {
                Frames(1);
            }

            Assert.NotNull(GameManager.Instance);
            created?.Invoke(GameManager.Instance);
            Frames(2);
        }
        catch
        {
            // A fixture that fails half-built must not leave its engine running for the next test.
            Dispose();
            throw;
        }
    }

    public FrameworkFixture Framework { get; }

    public EngineHost Host => Framework.Host;

    public ScriptedInput Input => Framework.Input;

    public LogCapture Log => Framework.Log;

    public MemoryPreferenceStore Prefs { get; } = new();

    public GameManager Game => GameManager.Instance!;

    public GameplayController Gameplay => Game.GameplayController;

    public PlayerController Player => (PlayerController)Gameplay.Player;

    public Character[] Runners => Gameplay.Characters;

    public void Frames(int count) => Framework.Frames(count);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Presses at the screen centre: the first drag starts the race; the pointer stays down.</summary>
    public void StartRace()
    {
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Input.Press(centre);
        Frames(1);
        Input.MoveTo(centre + new Vector2(12f, 0f));
        Frames(2);
        Input.MoveTo(centre);
        Frames(1);
        Assert.Equal(GameState.Gameplay, Game.CurrentGameState);
    }

    /// <summary>Holds the pointer this many pixels to the right of the centre (negative: left).</summary>
    public void Steer(float pixels) => Input.MoveTo(new Vector2((Screen.Width / 2f) + pixels, Screen.Height / 2f));

    public void Dispose()
    {
        WorldManager.ClockTicks = _oldClock;
        Framework.Dispose();
    }
}
