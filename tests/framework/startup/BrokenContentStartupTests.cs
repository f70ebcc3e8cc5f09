/*
 * Runs the real start-up against a small content folder on disk and checks that a broken document
 * stops it with a message instead of reaching the game. Each row names a file, its text and the
 * expected problem, where null marks the intact control case. The test writes good settings first,
 * then the row's file, and lets the host run for ten frames before it examines the outcome.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Startup;

public sealed class BrokenContentStartupTests : IDisposable
{
    private const string GoodSettings = """{ "type": "Tamsel.TamselSettings", "fields": { "firstSceneToLoad": "Game" } }""";

    /// <summary>
    /// xUnit creates a new instance for each row, so each has its own folder, which Dispose deletes
    /// afterwards.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("tamsel-broken-content").FullName;

    public static TheoryData<string, string, string?> Contents => new()
    {
        { "assets/TamselSettings.json", GoodSettings, null },
        { "assets/TamselSettings.json", """{ "type": "Tamsel.TamselSettings", "fields": { "firstSceneToLoad": 99 } }""", "99 is not a value of SceneName" },
        { "assets/TamselSettings.json", """{ "type": "Tamsel.TamselSettings", "fields": { "firstSceneToLoad": "Game" """, "not valid JSON" },
        { "assets/TamselSettings.json", """{ "type": "Tamsel.TamselSettings", "fields": { "connectivityHost": "dns\ud800" } }""", "lone surrogate" },
        { "templates/Provider.json", """{ "name": "P", "components": [ { "type": "Nope" } ] }""", "unknown component type 'Nope'" },
    };

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Theory]
    [MemberData(nameof(Contents))]
    public void StartUpWithBrokenContentStopsInTheStartUpSceneWithTheMessage(string file, string json, string? problem)
    {
        // When the row targets the settings, the next call overwrites this file; otherwise it
        // stays and keeps the settings from being a second cause of failure.
        Write("assets/TamselSettings.json", GoodSettings);
        Write(file, json);
        // The failure is read from Application.FatalError further down, so it must not leave the
        // frame loop as an exception.
        using var f = new FrameworkFixture(_content, rethrow: false);
        TamselScenes.Register(f.Host);

        TamselScenes.Start(f.Host);
        f.Frames(10);

        if (problem == null)
        {
            Assert.Null(Application.FatalError);
            Assert.Equal("Game", f.Host.Scenes.ActiveScene.Name);
            return;
        }

        // The message has to name both the file and the problem, so that whoever edits the content
        // can find the place.
        Assert.Contains(file, Application.FatalError);
        Assert.Contains(problem, Application.FatalError);
        Assert.True(Application.QuitRequested);
        // The scene must not have changed: start-up ends where it began, even though ten frames
        // have run.
        Assert.Equal("InitScene", f.Host.Scenes.ActiveScene.Name);
    }

    private void Write(string relative, string text)
    {
        string path = Path.Combine(_content, relative);
        // The temporary folder starts out empty, so the "assets" or "templates" level has to be
        // made first; an existing one is accepted.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
