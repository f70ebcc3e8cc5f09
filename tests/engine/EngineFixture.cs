using Hearth;

namespace Tests.Engine;

/// <summary>A fresh headless engine per test, with captured log lines and an empty content folder.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(string? contentRoot = null, bool rethrow = true)
    {
        // No test may touch the player's own preference or log folders.
        Application.Overrides.ConfigFolder ??= Path.Combine(Sandbox, "config");
        Application.Overrides.StateFolder ??= Path.Combine(Sandbox, "state");
        Log = Hearth.Log.Capture();
        Host = new EngineHost(new EngineOptions { ContentRoot = contentRoot ?? EmptyContent, RethrowHookExceptions = rethrow });
        GameRandom.InitState(12345);
    }

    public static string EmptyContent { get; } = Directory.CreateTempSubdirectory("hearth-empty-content").FullName;

    /// <summary>A per-run folder standing in for the user's config and state folders.</summary>
    public static string Sandbox { get; } = Directory.CreateTempSubdirectory("hearth-user").FullName;

    public EngineHost Host { get; }

    public LogCapture Log { get; }

    public void Frames(int count, float deltaTime = 1f / 60f) => Host.RunFrames(count, deltaTime);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}
