using Hearth;
using Tamsel;
using Tests.Engine;

namespace Tests.Framework;

/// <summary>
/// A fresh engine with the framework's process-wide state reset, scripted input, no network probing and
/// private config and state folders.
/// </summary>
public sealed class FrameworkFixture : IDisposable
{
    private readonly string? _oldConfig = Application.Overrides.ConfigFolder;
    private readonly string? _oldState = Application.Overrides.StateFolder;

    public FrameworkFixture(string? contentRoot = null, bool rethrow = true)
    {
        TamselTestHooks.ResetStatics();
        Folder = Directory.CreateTempSubdirectory("tamsel-test").FullName;
        Application.Overrides.ConfigFolder = Path.Combine(Folder, "config");
        Application.Overrides.StateFolder = Path.Combine(Folder, "state");
        FrameworkOptions.Current = FrameworkOptions.Quiet;
        Engine = new EngineFixture(contentRoot, rethrow);
        Input = new ScriptedInput();
        Hearth.Input.Source = Input;
    }

    /// <summary>The content folder copied beside the tests (the game's real content).</summary>
    public static string GameContent { get; } = Path.Combine(AppContext.BaseDirectory, "content");

    public EngineFixture Engine { get; }

    public EngineHost Host => Engine.Host;

    public LogCapture Log => Engine.Log;

    public ScriptedInput Input { get; }

    /// <summary>A private folder for this test's files.</summary>
    public string Folder { get; }

    public void Frames(int count, float deltaTime = 1f / 60f) => Engine.Frames(count, deltaTime);

    public void Dispose()
    {
        Engine.Dispose();
        TamselTestHooks.ResetStatics();
        Application.Overrides.ConfigFolder = _oldConfig;
        Application.Overrides.StateFolder = _oldState;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
