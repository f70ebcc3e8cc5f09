/*
 * Tests LevelBuilder by building small levels from the test pieces of BuilderContent and
 * inspecting the JSON that comes out. ThreePieces is the base level data, and many tests vary it
 * by text replacement before handing it to Build, which writes the data file, runs the builder and
 * parses the result. Piece, Child and Numbers then dig out single nodes. Other tests read the
 * level back into engine objects, check the errors for broken data, and compare the shipped levels
 * with a fresh build.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Hearth;
using Tests.Engine;

namespace Tests.Game.Flow.Authoring;

public sealed class LevelBuilderTests
{
    /// <summary>
    /// The replacements in the tests match this text exactly, spaces included. If the wording here
    /// changes, string.Replace finds nothing and silently leaves the data as it was.
    /// </summary>
    private const string ThreePieces = """
        {
          "Name": "Built",
          "PresetDifficulty": "Normal",
          "LevelRandomDatas": [
            { "Name": "Start", "SpawnChance": 1, "LevelPresets": [{ "template": "test/Start" }] },
            { "Name": "Middle", "SpawnChance": 1, "LevelPresets": [{ "template": "test/Offset" }] },
            { "Name": "Finish", "SpawnChance": 1, "LevelPresets": [{ "template": "test/Finish" }] }
          ]
        }
        """;

    [Fact]
    public void SameDataAndSeedGiveTheSameBytesAnotherSeedAnotherLevel()
    {
        string data = BuilderContent.Data("three", ThreePieces);
        var builder = new LevelBuilder(BuilderContent.Root);

        string first = builder.Build(data, 5);
        // The same builder instance is used again, so anything left over from the first build
        // would show up as a difference.
        string again = builder.Build(data, 5);
        var others = new HashSet<string>();
        for (int seed = 6; seed < 10; seed++)
        {
            others.Add(builder.Build(data, seed));
        }

        Assert.Equal(first, again);
        // Seeds 6 to 9 must each give a text other than that of seed 5.
        Assert.DoesNotContain(first, others);
    }

    [Fact]
    public void EachPieceIsLaidAtTheExitOfTheOneBeforeAndTheEndAtTheLastExit()
    {
        JsonObject level = Build(ThreePieces, 5);
        JsonArray children = level["children"]!.AsArray();

        Assert.Equal(["00_test_Start", "01_test_Offset", "02_test_Finish", "End"], children.Select(c => c!["name"]!.GetValue<string>()));
        // Each z is the sum of the exits before it: Start's exit at 10 puts Offset at 10, Offset's
        // exit adds 10 for Finish at 20, and Finish's exit adds 2 for End at 22.
        Assert.Equal([0f, 10f, 20f, 22f], children.Select(c => (float)c!["position"]![2]!.GetValue<double>()));
        Assert.Equal("End", level["components"]![0]!["fields"]!["_endPoint"]!["ref"]!.GetValue<string>());

        // The tool's own component stays behind.
        Assert.DoesNotContain("LevelPreset", level.ToJsonString());
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 20)]
    public void SpawnChanceDecidesWhetherASlotGetsAPiece(float chance, int laid)
    {
        // Only the middle slot changes. With chance 0 none of the 20 seeds may lay it, with chance
        // 1 all 20 must.
        string data = ThreePieces.Replace("\"Name\": \"Middle\", \"SpawnChance\": 1", $"\"Name\": \"Middle\", \"SpawnChance\": {chance}");
        int count = 0;
        for (int seed = 1; seed <= 20; seed++)
        {
            count += Build(data, seed)["children"]!.AsArray().Count(c => c!["name"]!.GetValue<string>().EndsWith("Offset", StringComparison.Ordinal));
        }

        Assert.Equal(laid, count);
    }

    [Fact]
    public void SlotPicksAmongItsPiecesByTheSeed()
    {
        string data = ThreePieces.Replace("[{ \"template\": \"test/Offset\" }]", "[{ \"template\": \"test/Offset\" }, { \"template\": \"test/Start\" }]");
        var seen = new HashSet<string>();
        for (int seed = 1; seed <= 20; seed++)
        {
            // Start and Finish have chance 1, so the middle slot's piece is child 1 whichever
            // template it picks.
            seen.Add(Build(data, seed)["children"]![1]!["name"]!.GetValue<string>());
        }

        // The number in the name is the position in the level, which tells a test/Start laid here
        // from the opening 00_test_Start. Order makes the comparison independent of the set's own
        // order.
        Assert.Equal(["01_test_Offset", "01_test_Start"], seen.Order());
    }

    [Fact]
    public void WhatInitDrewIsWrittenAndAMirroredPieceIsReflectedWithoutANegativeScale()
    {
        var builder = new LevelBuilder(BuilderContent.Root);
        string data = BuilderContent.Data("three", ThreePieces);
        (int plainSeed, int mirroredSeed) = (0, 0);
        // Searches for one seed of each kind. Seeds start at 1, so 0 can stand for "not found
        // yet", and the loop ends as soon as both are known.
        for (int seed = 1; seed < 60 && (plainSeed == 0 || mirroredSeed == 0); seed++)
        {
            builder.Build(data, seed);
            // Report is read after each build and entry 1 belongs to the middle slot, so it must
            // describe the latest build alone.
            bool mirrored = builder.Report[1].Contains("(mirrored)", StringComparison.Ordinal);
            // Keeps the first seed that fits; later ones do not replace it.
            plainSeed = plainSeed == 0 && !mirrored ? seed : plainSeed;
            mirroredSeed = mirroredSeed == 0 && mirrored ? seed : mirroredSeed;
        }

        JsonObject plain = Piece(Build(ThreePieces, plainSeed), "01_test_Offset");
        // Building again with the seed found above gives the same mirrored piece, because the data
        // text is the same.
        JsonObject mirror = Piece(Build(ThreePieces, mirroredSeed), "01_test_Offset");

        Assert.Equal([2.0, 1, 3], Numbers(Child(plain, "Marker")["position"]));
        Assert.Equal([-2.0, 1, 3], Numbers(Child(mirror, "Marker")["position"]));
        // A reflection across x keeps the turn about x and reverses those about y and z, so 10,
        // 30, 40 becomes 10, -30, -40. The mover's spin of 90 about y turns to -90 by the same
        // rule.
        Assert.Equal([10.0, -30, -40], Numbers(Child(mirror, "Marker")["rotation"]));
        Assert.Equal([-0.5, 0, 0], Numbers(Child(mirror, "Marker")["components"]![0]!["fields"]!["_offset"]));
        Assert.Equal([-0.25, 0, 0], Numbers(Child(mirror, "Marker")["components"]![1]!["fields"]!["_center"]));
        Assert.Equal([0.0, -90, 0], Numbers(Child(mirror, "Mover")["components"]![0]!["fields"]!["_rotateDiraction"]));
        // The reflection has to be worked into positions, rotations and offsets; a scale with a
        // negative x would be the shortcut this forbids.
        Assert.DoesNotContain("\"scale\": [-", mirror.ToJsonString(), StringComparison.Ordinal);

        // The crate was moved inside its range (and mirrored with its piece).
        double[] crate = Numbers(Child(mirror, "Crate")["position"]);
        // The range from -3 to 3 is symmetric, so the same bounds hold after x is negated.
        Assert.InRange(crate[0], -3, 3);
        Assert.InRange(crate[2], 2, 8);
        // The authored position lies inside the range too, so the range checks alone would pass
        // for a crate that was never moved.
        Assert.NotEqual([0.0, 0, 5], crate);
    }

    [Fact]
    public void BuiltLevelReadsBackWithItsReferencesOnItsOwnPieces()
    {
        string text = new LevelBuilder(BuilderContent.Root).Build(BuilderContent.Data("three", ThreePieces), 5);
        using var engine = new EngineFixture(BuilderContent.Root);
        SceneObject level = TemplateReader.ReadTemplate("built.json", text, engine.Host.Resources);

        Obstacle mover = level.GetComponentInChildren<Obstacle>(includeInactive: true)!;
        // The field is private, hence the reflection.
        Transform? path = (Transform?)typeof(Obstacle).GetField("_parentPath", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(mover);
        // Same compares identity: the reference must lead to the very Path transform under this
        // piece, not to an equal one elsewhere.
        Assert.Same(level.Transform.Find("01_test_Offset/Path"), path);
        Assert.Same(level.Transform.Find("End"), level.GetComponent<Level>()!.EndPoint);
    }

    /// <summary>
    /// Each row holds a label, the data with one fault put in, and a piece of the expected message.
    /// Slot indices count from zero, so the emptied middle slot is LevelRandomDatas[1].
    /// </summary>
    public static TheoryData<string, string, string> BrokenData => new()
    {
        { "a slot without pieces", ThreePieces.Replace("[{ \"template\": \"test/Offset\" }]", "[]"), "LevelRandomDatas[1]" },
        { "an unknown piece", ThreePieces.Replace("test/Offset", "test/Nothing"), "no template named 'test/Nothing'" },
        { "a template that is no piece", ThreePieces.Replace("test/Offset", "track/Wall"), "has no LevelPreset" },
        { "an unknown field", ThreePieces.Replace("\"PresetDifficulty\"", "\"Difficulty\""), "Difficulty" },
    };

    [Theory]
    [MemberData(nameof(BrokenData))]
    public void BrokenDataNamesTheFileAndTheFault(string fault, string json, string expected)
    {
        string data = BuilderContent.Data("broken", json);
        var e = Assert.Throws<ContentException>(() => new LevelBuilder(BuilderContent.Root).Build(data, 1));

        Assert.Contains("broken.json", e.Message);
        Assert.Contains(expected, e.Message);
        // The label only names the case in the test output; the discard counts as a use of the
        // parameter.
        _ = fault;
    }

    /// <summary>The built shipped levels, with the seeds the README gives: the tool makes them byte for byte.</summary>
    public static TheoryData<string, int> ShippedLevels => new()
    {
        { "Level01", 1001 }, { "Level02", 1002 }, { "Level03", 1003 }, { "Level04", 1004 }, { "Level05", 1005 }, { "Level06", 1006 },
        { "Level07", 1007 }, { "Level08", 1008 }, { "Level09", 1009 }, { "Level10", 1010 }, { "Level11", 1011 }, { "Level12", 1012 },
    };

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void ShippedLevelIsWhatTheToolBuildsFromItsData(string level, int seed)
    {
        // The data comes from the checkout, while the pieces and the expected level come from the
        // content beside the binaries. A change to the builder's draws or output, or to a piece a
        // level uses, fails here until the shipped levels are built again.
        string data = Path.Combine(BuilderContent.Repository, "authoring", "levels", level + ".json");
        string content = Path.Combine(AppContext.BaseDirectory, "content");

        string built = new LevelBuilder(content).Build(data, seed);

        Assert.Equal(File.ReadAllText(Path.Combine(content, "levels", level + ".json")), built);
    }

    /// <summary>
    /// Each call overwrites the same three.json, which is fine because the file has been built from
    /// before the call returns.
    /// </summary>
    private static JsonObject Build(string data, int seed) =>
        JsonNode.Parse(new LevelBuilder(BuilderContent.Root).Build(BuilderContent.Data("three", data), seed))!.AsObject();

    private static JsonObject Piece(JsonObject level, string name) =>
        level["children"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == name)!.AsObject();

    private static JsonObject Child(JsonObject node, string name) =>
        node["children"]!.AsArray().First(c => c!["name"]!.GetValue<string>() == name)!.AsObject();

    /// <summary>
    /// A missing field throws here, so it cannot pass for an empty array.
    /// </summary>
    private static double[] Numbers(JsonNode? array) => array!.AsArray().Select(n => n!.GetValue<double>()).ToArray();
}
