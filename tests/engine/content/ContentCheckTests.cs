/*
 * Runs the content checker over a small folder of content files and tests its report: the faults,
 * the files counted per kind, the number of levels and presets built, and the closing summary.
 * Each test case starts from the good folder that CheckedContent provides, and the fault tests
 * then write one file into it, so the reported faults follow from that file. Files have to be
 * written before Run is called, since Run does the reading and building. The last test runs the
 * same folder with and without a level stage, while the classification test works on path strings
 * alone.
 */
using Hearth;

namespace Tests.Engine.Content;

public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a file broken by one case
    /// cannot reach the next.
    /// </summary>
    private readonly CheckedContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void GoodFolderHasNoFaultsAndEveryKindIsReadAndLevelsAndPresetsAreBuilt()
    {
        ContentCheckReport report = new ContentCheck(_content.Root).Run();

        Assert.Empty(report.Faults);
        // Unknown is left out because the checker reports such a file as a fault. One file for
        // each remaining kind gives the 8 files of the summary below.
        Assert.All(Enum.GetValues<ContentKind>().Where(k => k != ContentKind.Unknown), k => Assert.Equal(1, report.FilesOf(k)));
        Assert.Equal(2, report.Built);
        Assert.Equal("content check: 8 files (1 template, 1 level, 1 preset, 1 scene, 1 settings asset, 1 clip, 1 controller, 1 layer file), 2 built and stepped: no faults", report.Summary());
    }

    /// <summary>
    /// A levels or presets folder decides the kind even below templates, but the name drops just
    /// the top folder: templates/levels/Level02.json is a Level named levels/Level02. A file that
    /// fits no kind keeps its whole path, without the extension, as its name.
    /// </summary>
    [Theory]
    [InlineData("levels/Level01.json", ContentKind.Level, "Level01")]
    [InlineData("levels/kitchen/Level07.json", ContentKind.Level, "kitchen/Level07")]
    [InlineData("templates/levels/Level02.json", ContentKind.Level, "levels/Level02")]
    [InlineData("presets/Ramp.json", ContentKind.Preset, "Ramp")]
    [InlineData("templates/presets/hard/Ramp.json", ContentKind.Preset, "presets/hard/Ramp")]
    [InlineData("templates/Crate.json", ContentKind.Template, "Crate")]
    [InlineData("animation/clips/Run.json", ContentKind.Clip, "Run")]
    [InlineData("physics/layers.json", ContentKind.LayerFile, "layers")]
    [InlineData("physics/other.json", ContentKind.Unknown, "physics/other")]
    [InlineData("Level01.json", ContentKind.Unknown, "Level01")]
    public void FilesAreSortedIntoKindsByFolderSubfoldersIncluded(string path, ContentKind kind, string name)
    {
        ContentFile file = ContentFiles.Classify(path, "content/" + path);

        Assert.Equal((kind, name), (file.Kind, file.Name));
    }

    /// <summary>
    /// Each row holds the file to write, its text and the start of each expected fault line, in
    /// report order. One broken file can cause faults in others: the clip length 1e39 exceeds the
    /// float range, so the controller that uses the clip is reported too, and an unreadable layer
    /// file leaves the level's 'Ground' layer unknown.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenFiles => new()
    {
        {
            "templates/Crate.json",
            """{ "name": "Crate", "components": [ { "type": "Gear", "fields": { "Sped": 2, "Nested": { "Wieght": 1 } } } ] }""",
            ["content/templates/Crate.json: Crate (Gear)/Sped: Gear has no designer-set field of this name",
             "content/templates/Crate.json: Crate (Gear)/Nested.Wieght: GearNested has no designer-set field of this name"]
        },
        {
            "levels/Level01.json",
            """{ "name": "Level01", "children": [ { "name": "Probe", "components": [ { "type": "CheckProbe", "fields": { "Fail": "Awake" } } ] } ] }""",
            ["content/levels/Level01.json: while building: System.InvalidOperationException: probe fails in Awake"]
        },
        {
            "levels/Level01.json",
            """{ "name": "Level01", "children": [ { "name": "Probe", "components": [ { "type": "CheckProbe", "fields": { "Fail": "Log" } } ] } ] }""",
            ["content/levels/Level01.json: while building: probe logged an error"]
        },
        {
            "levels/Level01.json",
            """{ "name": "Level01", "components": [ { "type": "CheckProbe", "fields": { "Fail": "FixedUpdate" } } ] }""",
            ["content/levels/Level01.json: while building: System.InvalidOperationException: probe fails in a physics step"]
        },
        {
            "levels/Level01.json",
            """{ "name": "Level01", "children": [ { "name": "Floor", "components": [ { "type": "BoxCollider", "fields": { "_size": [1, 1] } } ] } ] }""",
            ["content/levels/Level01.json: Level01/Floor (BoxCollider)/_size: expected a list of 3 numbers, got a list"]
        },
        {
            "presets/Ramp.json",
            """{ "name": "Ramp", """,
            ["content/presets/Ramp.json: not valid JSON (line 1"]
        },
        {
            "animation/clips/Wave.json",
            """{ "length": 1e39, "tracks": {} }""",
            ["content/animation/clips/Wave.json: length: 1e39 is too large",
             "content/animation/controllers/Waver.json: layers[0].states.Waving.clip: clip 'Wave' cannot be used"]
        },
        {
            "physics/layers.json",
            """{ "layers": { "8": "Gr\ud800" } }""",
            ["content/levels/Level01.json: Level01/Floor/layer: no physics layer is named 'Ground'",
             "content/physics/layers.json: layers.8: the text holds a lone surrogate escape"]
        },
        {
            "assets/Tuning.json",
            """{ "type": "Tuning", "fields": { "Tool": 99, "Gravity": 9 } }""",
            ["content/assets/Tuning.json: Tuning/Tool: 99 is not a value of Utensil"]
        },
        {
            "scenes/Kitchen.json",
            """{ "objects": [1] }""",
            ["content/scenes/Kitchen.json: objects[0]: expected an object node, got the number 1"]
        },
        {
            "themes/Blue.json",
            """{ "sky": "#0000FF" }""",
            ["content/themes/Blue.json: no reader knows this file; content goes under templates/, levels/"]
        },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileGivesOneLinePerFaultNamingFileObjectAndField(string file, string json, string[] lines)
    {
        _content.Write(file, json);

        ContentCheckReport report = new ContentCheck(_content.Root).Run();

        // The count is compared first, so an extra fault fails the test and the loop below cannot
        // index past the end of the list.
        Assert.Equal(lines.Length, report.Faults.Count);
        for (int i = 0; i < lines.Length; i++)
        {
            Assert.StartsWith(lines[i], report.Faults[i].ToString(), StringComparison.Ordinal);
        }

        // The summary uses the singular for one fault, so a row with two lines must end in ": 2
        // faults".
        Assert.EndsWith(lines.Length == 1 ? ": 1 fault" : $": {lines.Length} faults", report.Summary(), StringComparison.Ordinal);
    }

    [Fact]
    public void LevelStageBuildsTheLevelsItClaimsInTheSceneTheyNeed()
    {
        // This probe throws while the level is built unless a hub is in the scene, which makes the
        // result depend on who builds the level.
        _content.Write("levels/Level01.json", """{ "name": "Level01", "components": [ { "type": "CheckProbe", "fields": { "Fail": "NeedsHub" } } ] }""");
        var stage = new HubStage();

        ContentCheckReport without = new ContentCheck(_content.Root).Run();
        // HubStage claims paths that start with levels/ and creates a "Hub" object before it
        // instantiates the level, so the probe finds what it needs.
        ContentCheckReport with = new ContentCheck(_content.Root, [stage]).Run();

        Assert.Equal(["content/levels/Level01.json: while building: System.InvalidOperationException: no hub in the scene"], without.Faults.Select(f => f.ToString()));
        Assert.Empty(with.Faults);
        Assert.Equal(["Level01"], stage.Built);
        // The stage recorded Level01 alone, so the second build counted here was made without it:
        // a stage takes over what it claims and the rest is built as before.
        Assert.Equal(2, with.Built);
    }
}
