/*
 * Checks which errors end the game: a ContentException that nobody catches, or a broken scene
 * document, sets Application.FatalError and requests a quit, while other exceptions are only
 * logged. Most tests turn rethrowing off in the fixture, so that errors take the logging path
 * instead of failing the test. The state in Application is static, and the last test shows that a
 * new engine resets it.
 */
using Hearth;

namespace Tests.Engine.Loop;

public sealed class FatalErrorTests
{
    [Theory]
    [InlineData("Awake")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("FixedUpdate")]
    [InlineData("Routine")]
    public void ContentErrorNobodyCaughtStopsTheGameWithItsMessageAndTheFrameGoesOn(string when)
    {
        using var e = new EngineFixture(rethrow: false);
        var bystander = new SceneObject("Bystander").AddComponent<BrokenContentUser>();
        // Matches no hook name, so this component only counts frames.
        bystander.When = "never";
        var level = new SceneObject("Level");
        // Kept inactive while the component is added, because Awake would otherwise run before
        // When is set.
        level.SetActive(false);
        level.AddComponent<BrokenContentUser>().When = when;
        level.SetActive(true);

        e.Frames(20);

        Assert.Equal(BrokenContentUser.Broken.Message, Application.FatalError);
        Assert.True(Application.QuitRequested);
        Assert.Equal(20, bystander.Updates);
        // A hook such as Update throws the same error in every frame, yet the log must hold it
        // just once.
        Assert.Equal([BrokenContentUser.Broken.Message], e.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void OtherExceptionsAreLoggedWithoutStoppingTheGame()
    {
        using var e = new EngineFixture(rethrow: false);
        e.Host.Scenes.Register("Crash", _ => throw new InvalidOperationException("a bug, not content"));
        e.Host.Scenes.LoadAsync("Crash");

        e.Frames(5);

        Assert.Null(Application.FatalError);
        Assert.False(Application.QuitRequested);
        Assert.Contains(e.Log.Messages(LogLevel.Error), m => m.Contains("a bug, not content"));
    }

    [Fact]
    public void BrokenSceneDocumentLoadedAsynchronouslyStopsTheGameInsteadOfThrowingOutOfTheFrame()
    {
        string root = Directory.CreateTempSubdirectory("hearth-fatal").FullName;
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // The number 1 stands where an object is expected, at index 0 of the list; the message
        // must name both the file and that spot.
        File.WriteAllText(Path.Combine(root, "scenes", "Kitchen.json"), """{ "objects": [1] }""");
        using var e = new EngineFixture(root, rethrow: false);
        var operation = e.Host.Scenes.LoadAsync("Kitchen");

        e.Frames(5);

        Assert.Contains("scenes/Kitchen.json", Application.FatalError);
        Assert.Contains("objects[0]", Application.FatalError);
        // A failed load still counts as finished, so code waiting for the operation does not wait
        // forever.
        Assert.True(operation.IsDone);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void FirstReportIsKeptEveryNewOneLoggedOnceAndANewEngineStartsClean()
    {
        using (var e = new EngineFixture())
        {
            Application.ReportFatalError("content/a.json: broken");
            Application.ReportFatalError("content/b.json: broken too");
            // Repeats the first message, which is neither logged again nor put in place of the
            // stored one.
            Application.ReportFatalError("content/a.json: broken");

            Assert.Equal("content/a.json: broken", Application.FatalError);
            Assert.Equal(["content/a.json: broken", "content/b.json: broken too"], e.Log.Messages(LogLevel.Error));
        }

        using var next = new EngineFixture();
        Assert.Null(Application.FatalError);
        Assert.False(Application.QuitRequested);
    }
}
