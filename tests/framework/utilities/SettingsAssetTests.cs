/*
 * Covers where TamselSettings.Instance gets its asset: stored content, the cached object, or fresh
 * defaults when the file is absent or broken. Each test builds its FrameworkFixture before
 * loading, because the fixture sets the content folder. The last test calls the loading helper
 * directly with a type that cannot be made.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Utilities;

public sealed class SettingsAssetTests
{
    [Fact]
    public void StoredAssetIsLoadedByItsResourceName()
    {
        using var f = new FrameworkFixture(FrameworkFixture.GameContent);

        TamselSettings settings = TamselSettings.Instance;

        Assert.Equal(SceneName.Game, settings.firstSceneToLoad);
        Assert.Equal(["InitScene", "Game"], settings.sceneNames);
        Assert.Same(settings, TamselSettings.Instance);
    }

    [Fact]
    public void MissingAssetGivesFreshDefaults()
    {
        using var f = new FrameworkFixture();

        TamselSettings settings = TamselSettings.Instance;

        Assert.Equal(SceneName.InitScene, settings.firstSceneToLoad);
        Assert.Empty(settings.sceneNames);
        Assert.False(settings.analyticsToFile);
        // An absent file is a normal case and logs no error, unlike a file that is present but
        // broken.
        Assert.Equal(0, f.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void DestroyedCachedAssetIsLoadedAgain()
    {
        using var f = new FrameworkFixture();
        var replaced = new TamselSettings { firstSceneToLoad = SceneName.Game };
        TamselSettings.Instance = replaced;
        Assert.Same(replaced, TamselSettings.Instance);

        // The variable still refers to the object after this, so the getter must notice the
        // destroyed state and not only null. The new load finds no stored file, which is why
        // InitScene comes back instead of Game.
        Asset.Destroy(replaced);

        Assert.NotSame(replaced, TamselSettings.Instance);
        Assert.Equal(SceneName.InitScene, TamselSettings.Instance.firstSceneToLoad);
    }

    /// <summary>
    /// The first row is well-formed JSON with an unknown enum name, so the error names the field;
    /// the second is cut off, so parsing itself fails.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"Tamsel.TamselSettings\", \"fields\": { \"firstSceneToLoad\": \"Gaem\" } }", "firstSceneToLoad")]
    [InlineData("{ \"type\": \"Tamsel.TamselSettings\", ", "not valid JSON")]
    public void BrokenAssetIsReportedWithItsFileAndDefaultsAreUsed(string json, string problem)
    {
        string content = Directory.CreateTempSubdirectory("tamsel-settings").FullName;
        Directory.CreateDirectory(Path.Combine(content, "assets"));
        File.WriteAllText(Path.Combine(content, "assets", "TamselSettings.json"), json);
        using var f = new FrameworkFixture(content);

        TamselSettings settings = TamselSettings.Instance;

        Assert.Equal(SceneName.InitScene, settings.firstSceneToLoad);
        string error = Assert.Single(f.Log.Messages(LogLevel.Error));
        Assert.Contains("assets/TamselSettings.json", error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void TypeThatCannotBeMadeFailsWithTheResourcePath()
    {
        using var f = new FrameworkFixture();

        // The type is abstract and nothing is stored at the path, so neither loading nor creating
        // can succeed. The message quotes the second argument, not the first.
        var e = Assert.Throws<InvalidOperationException>(() => EditorExtensions.LoadOrCreateSettingsAsset<AbstractSettings>("ignored", "Somewhere/Settings"));

        Assert.Equal("Resources object of type 'Tests.Framework.Utilities.AbstractSettings' doesn't exist at path 'Somewhere/Settings'", e.Message);
    }
}
