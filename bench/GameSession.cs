using Enums;
using Hearth;
using Tamsel;

namespace Bench;

/// <summary>The game on a headless engine for benchmarks: shipped content, preferences in memory, the winning bot.</summary>
internal sealed class GameSession : IDisposable
{
    private GameSession(EngineHost host, RaceBot bot, TimedInput input)
    {
        Host = host;
        Bot = bot;
        Input = input;
    }

    public EngineHost Host { get; }

    public RaceBot Bot { get; }

    /// <summary>The bot's input as the engine polls it, timed.</summary>
    public TimedInput Input { get; }

    public static GameSession Start(int level, int seed, RaceBot? bot = null)
    {
        TamselTestHooks.ResetStatics();
        FrameworkOptions.Current = FrameworkOptions.Quiet;
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        var host = new EngineHost(new EngineOptions { ContentRoot = content, Headless = true });
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Level", level);
        prefs.SetInt("LevelSeed", seed);
        host.AddSystem(new PreferenceSystem(prefs));
        bot ??= new WinningBot();
        var input = new TimedInput(bot);
        Hearth.Input.Source = input;
        GameBootstrap.Start(host);
        for (int i = 0; i < 30 && GameManager.Instance == null; i++)
        {
            host.RunFrame(1f / 60f);
        }

        return new GameSession(host, bot, input);
    }

    /// <summary>Runs frames until the race is decided (or two simulated minutes pass).</summary>
    public RaceReport RunRace(float limitSeconds = 120f)
    {
        var report = new RaceReport();
        for (float t = 0; t < limitSeconds && !report.Decided; t += 1f / 60f)
        {
            Host.RunFrame(1f / 60f);
            report.Update();
        }

        return report;
    }

    public void Dispose()
    {
        Host.Dispose();
        TamselTestHooks.ResetStatics();
    }
}
