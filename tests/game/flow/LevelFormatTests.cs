/*
 * Runs the content check over the shipped content folder, and over temporary copies in which one
 * text edit has broken Level01. A separate route breaks the loaded Level01 template in memory
 * before the game scene builds its level, then reads the outcome from Application and the log. The
 * disk tests expect faults collected in a report; the in-memory test expects a fatal message and a
 * request to quit.
 */
using Enums;
using Hearth;
using Tests.Framework;

namespace Tests.Game.Flow;

/// <summary>The shipped levels against the level format, in the real game scene, and what a broken one does.</summary>
public sealed class LevelFormatTests
{
    [Fact]
    public void EveryShippedLevelPassesTheCheckInTheGameScene()
    {
        var stage = new GameLevelStage();
        ContentCheckReport report = new ContentCheck(FrameworkFixture.GameContent, [stage]).Run();

        Assert.Empty(report.Faults);
        // Without a search option GetFiles looks only at the top of the levels folder, so files in
        // subfolders are not counted.
        int levels = Directory.GetFiles(Path.Combine(FrameworkFixture.GameContent, "levels"), "*.json").Length;
        Assert.True(levels >= 4);
        // An empty fault list means little if nothing was built, so the report must have built at
        // least as many objects as there are level files.
        Assert.True(report.Built >= levels);
    }

    /// <summary>A copy of the content with one level broken: the check names the file, the object and the field.</summary>
    [Theory]
    [InlineData("\"name\": \"RailR\", \"position\": [5.25, 0.45, 3.75]", "\"name\": \"RailR\", \"active\": false, \"position\": [5.25, 0.45, 3.75]", "Level01/00_StartPlaza/Floor/edge")]
    [InlineData("\"_endPoint\": { \"ref\": \"End\" },", "", "Level01/_endPoint")]
    [InlineData("\"name\": \"WallB\", \"position\": [-1.5738", "\"name\": \"WallB\", \"tag\": \"Untagged\", \"position\": [-1.5738", "Level01/02_WallPair/WallB/tag")]
    public void TheCheckNamesTheFaultOfABrokenShippedLevel(string find, string replace, string where)
    {
        string root = Directory.CreateTempSubdirectory("level-check").FullName;
        try
        {
            CopyFolder(FrameworkFixture.GameContent, root);
            string file = Path.Combine(root, "levels", "Level01.json");
            string text = File.ReadAllText(file);
            // Replace changes nothing when the text is not found. This stops the test at once if
            // Level01.json has been edited and the row no longer matches it.
            Assert.Contains(find, text, StringComparison.Ordinal);
            File.WriteAllText(file, text.Replace(find, replace, StringComparison.Ordinal));

            ContentCheckReport report = new ContentCheck(root, [new GameLevelStage()]).Run();

            // The added colon marks the end of the path, so "Level01/_endPoint" cannot match a
            // longer field name that begins the same way.
            Assert.Contains(report.Faults, f => f.ToString().Contains("levels/Level01.json", StringComparison.Ordinal) && f.ToString().Contains(where + ":", StringComparison.Ordinal));
            Assert.DoesNotContain(report.Faults, f => f.ToString().Contains("Level02", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>In the game a broken level stops it with a message naming the file, the object and the field; nothing throws.</summary>
    [Theory]
    [InlineData("_endPoint", "content/levels/Level01.json: Level01/_endPoint: no end point")]
    [InlineData("tag", "content/levels/Level01.json: Level01/02_WallPair/WallA/tag: an Obstacle must be tagged \"Obstacle\"")]
    public void ABrokenLevelStopsTheGameWithAReadableMessage(string broken, string message)
    {
        // The prototype is changed in setup, so the level placed from it for level 0 already
        // carries the fault.
        using var g = new GameFixture(level: 0, seed: 7, setup: host =>
        {
            SceneObject prototype = host.Resources.LoadTemplate("Level01")!.Prototype;
            if (broken == "_endPoint")
            {
                Fields.Set(prototype.GetComponent<Level>()!, "_endPoint", null);
            }
            else
            {
                prototype.Transform.Find("02_WallPair/WallA")!.SceneObject.Tag = SceneObject.Untagged;
            }
        });

        Assert.StartsWith("This level cannot be played: ", Application.FatalError);
        Assert.Contains(message, Application.FatalError, StringComparison.Ordinal);
        Assert.True(Application.QuitRequested);
        Assert.Contains(Application.FatalError!, g.Log.Messages(LogLevel.Error));
        Assert.NotEqual(GameState.Gameplay, g.Game.CurrentGameState);
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create a missing target folder.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
