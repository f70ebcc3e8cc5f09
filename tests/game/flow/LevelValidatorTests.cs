/*
 * Breaks a small passing level in one place at a time and expects the validator to name the object
 * path and the field at fault. Mini holds the level as JSON; a test edits its text and hands it to
 * Check, which places it in the engine, bakes a navigation mesh from the placed object and gives
 * both to LevelValidator with the four lanes. Since the edits are text replacements, the fragments
 * in the tests must match Mini character for character, and a change to Mini has to be carried
 * over to them.
 */
using System.Numerics;
using Hearth;
using Hearth.Navigation;
using Tests.Engine;
using Tests.Framework;

namespace Tests.Game.Flow;

public sealed class LevelValidatorTests : IDisposable
{
    /// <summary>
    /// The smallest level that passes: a floor from z=-5 to 45 walled on all four sides, the end at z=20 (so the lanes
    /// run on to z=40), a wall, a hole volume beside the floor's right edge in a notch, a pick-up and a booster.
    /// </summary>
    private const string Mini = """
        {
          "name": "Mini",
          "components": [{ "type": "Level", "fields": { "_endPoint": { "ref": "End" } } }],
          "children": [
            { "name": "Floor", "layer": "Ground", "static": true, "position": [0, -0.5, 20], "components": [{ "type": "BoxCollider", "fields": { "_size": [10, 1, 50] } }] },
            { "name": "Left", "static": true, "position": [-5.25, 0.45, 20], "components": [{ "type": "BoxCollider", "fields": { "_size": [0.5, 0.9, 50] } }] },
            { "name": "Right", "static": true, "position": [5.25, 0.45, 20], "components": [{ "type": "BoxCollider", "fields": { "_size": [0.5, 0.9, 50] } }] },
            { "name": "Back", "static": true, "position": [0, 1, -5.3], "components": [{ "type": "BoxCollider", "fields": { "_size": [11, 2, 0.6] } }] },
            { "name": "Front", "static": true, "position": [0, 1, 45.3], "components": [{ "type": "BoxCollider", "fields": { "_size": [11, 2, 0.6] } }] },
            {
              "name": "Wall", "tag": "Obstacle", "layer": "Obstacle", "static": true, "position": [2.5, 0.65, 10],
              "components": [{ "type": "BoxCollider", "fields": { "_size": [2, 1.3, 0.6] } }, { "type": "Obstacle" }]
            },
            {
              "name": "Hole", "tag": "Obstacle", "layer": "Trigger", "position": [-3, -1, 30],
              "components": [{ "type": "BoxCollider", "fields": { "_isTrigger": true, "_size": [2, 2, 2] } }, { "type": "Hole", "fields": { "_obstacleType": "Hole" } }]
            },
            {
              "name": "Food", "tag": "PickUpFood", "layer": "Trigger", "position": [1, 0, 5],
              "components": [{ "type": "BoxCollider", "fields": { "_isTrigger": true, "_size": [1, 2, 1] } }, { "type": "PickUpFood" }]
            },
            {
              "name": "Boost", "tag": "Booster", "layer": "Trigger", "position": [-1, 0, 15],
              "components": [{ "type": "BoxCollider", "fields": { "_isTrigger": true, "_size": [2, 1, 2] } }, { "type": "Booster" }]
            },
            { "name": "End", "position": [0, 0, 20] }
          ]
        }
        """;

    /// <summary>
    /// Four lanes two units apart, inside the floor's span of x=-5 to 5. The run-out test expects
    /// its faults in this order.
    /// </summary>
    private static readonly Vector3[] Lanes = [new(-3f, 0f, 0f), new(-1f, 0f, 0f), new(1f, 0f, 0f), new(3f, 0f, 0f)];

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own engine,
    /// and Dispose shuts it down afterwards.
    /// </summary>
    private readonly EngineFixture _engine = new(FrameworkFixture.GameContent);

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TheSmallestLevelPasses() => Assert.Empty(Check(Mini));

    /// <summary>
    /// Each way of breaking the fixture (a text to find and its replacement, with ' for "), the object path and field
    /// the fault names, and a part of its text.
    /// </summary>
    [Theory]
    [InlineData("no Level at the root", "{ 'type': 'Level', 'fields': { '_endPoint': { 'ref': 'End' } } }", "{ 'type': 'PickUpFood' }", "Mini", "components", "no Level")]
    [InlineData("no end point", "'_endPoint': { 'ref': 'End' }", "", "Mini", "_endPoint", "no end point")]
    [InlineData("floor off Ground", "'name': 'Floor', 'layer': 'Ground',", "'name': 'Floor',", "Mini/Floor", "layer", "not 'Ground'")]
    [InlineData("right edge open", "'name': 'Right', 'static': true, 'position': [5.25", "'name': 'Right', 'static': true, 'position': [9.25", "Mini/Floor", "edge", "right edge is open from z=-4.95 to z=44.95")]
    [InlineData("a sliding right edge", "'name': 'Right', 'static': true,", "'name': 'Right',", "Mini/Floor", "edge", "right edge")]
    [InlineData("rail too low", "'position': [-5.25, 0.45, 20], 'components': [{ 'type': 'BoxCollider', 'fields': { '_size': [0.5, 0.9, 50]", "'position': [-5.25, 0.1, 20], 'components': [{ 'type': 'BoxCollider', 'fields': { '_size': [0.5, 0.2, 50]", "Mini/Floor", "edge", "left edge")]
    [InlineData("front gap", "'position': [0, 1, 45.3], 'components': [{ 'type': 'BoxCollider', 'fields': { '_size': [11", "'position': [3, 1, 45.3], 'components': [{ 'type': 'BoxCollider', 'fields': { '_size': [5", "Mini/Floor", "edge", "front edge is open from x=-4.95 to x=0:")]
    [InlineData("untagged wall", "'name': 'Wall', 'tag': 'Obstacle',", "'name': 'Wall',", "Mini/Wall", "tag", "must be tagged 'Obstacle', not 'Untagged'")]
    [InlineData("pick-up tagged as a coin", "'name': 'Food', 'tag': 'PickUpFood',", "'name': 'Food', 'tag': 'Coin',", "Mini/Food", "tag", "must be tagged 'PickUpFood'")]
    [InlineData("booster untagged", "'name': 'Boost', 'tag': 'Booster',", "'name': 'Boost',", "Mini/Boost", "tag", "'Booster'")]
    [InlineData("hole not a trigger", "'_isTrigger': true, '_size': [2, 2, 2]", "'_size': [2, 2, 2]", "Mini/Hole", "_isTrigger", "trigger")]
    [InlineData("hole typed as a wall", "'_obstacleType': 'Hole'", "'_obstacleType': 'Wall'", "Mini/Hole", "_obstacleType", "type Hole")]
    [InlineData("end past the floor", "{ 'name': 'End', 'position': [0, 0, 20] }", "{ 'name': 'End', 'position': [0, 0, 47] }", "Mini/End", "position", "not above the track floor")]
    [InlineData("no run-out past the end", "{ 'name': 'End', 'position': [0, 0, 20] }", "{ 'name': 'End', 'position': [0, 0, 30] }", "Mini/End", "position", "does not reach 20 units past the end")]
    public void ABrokenLevelNamesTheObjectAndTheField(string fault, string find, string replace, string path, string field, string text)
    {
        (find, replace, text) = (find.Replace('\'', '"'), replace.Replace('\'', '"'), text.Replace('\'', '"'));
        // Checked after the quotes are swapped, because a fragment that is not in Mini would leave
        // the level whole. The fragments must also be specific: "_isTrigger" stands on three
        // objects, and only the size [2, 2, 2] singles out the hole.
        Assert.Contains(find, Mini, StringComparison.Ordinal);
        // Two rows in numbers: with End at z=30 the run-out would need floor up to z=50, but the
        // floor stops at 45. The front wall moved to x=3 with width 5 covers x=0.5 to 5.5 and
        // leaves the left part of the front edge open.
        List<ContentFault> faults = Check(Mini.Replace(find, replace, StringComparison.Ordinal));

        // This has to come before Assert.All, which passes on an empty list. The row's label is
        // used only here, as the failure message.
        Assert.True(faults.Count > 0, fault);
        Assert.All(faults, f => Assert.Equal("levels/Mini.json", f.File));
        // One matching fault is enough, since a single edit may bring further faults with it.
        Assert.Contains(faults, f => f.ObjectPath == path && f.Field == field && f.Problem.Contains(text, StringComparison.Ordinal));
    }

    [Fact]
    public void AHoleVolumeClosesAnEdgeAsAWallDoes()
    {
        string right = """{ "name": "Right", "static": true, "position": [5.25, 0.45, 20], "components": [{ "type": "BoxCollider", "fields": { "_size": [0.5, 0.9, 50] } }] },""";
        // The pit is 2 wide around x=6, so it begins at x=5, right where the floor ends. It is 50
        // long around z=20, which covers the floor's whole right edge from z=-5 to 45, and its top
        // lies at y=0, level with the floor.
        string pit = """
            {
              "name": "Pit", "tag": "Obstacle", "layer": "Trigger", "position": [6, -1, 20],
              "components": [{ "type": "BoxCollider", "fields": { "_isTrigger": true, "_size": [2, 2, 50] } }, { "type": "Hole", "fields": { "_obstacleType": "Hole" } }]
            },
            """;
        Assert.Empty(Check(Mini.Replace(right, pit, StringComparison.Ordinal)));
    }

    [Fact]
    public void OnlyTheLanesThatCannotRunOnAreNamed()
    {
        // A divider down the middle of the last stretch and a wall across its left half shut the left run-out off:
        // the lanes at x=-3 and x=-1 end there, the others run on.
        string end = """{ "name": "End", "position": [0, 0, 20] }""";
        // End is the last child and has no comma after it, so the added objects bring their own
        // leading commas. The divider covers x=-0.2 to 0.2 from z=25 to 45, and the wall across
        // covers x=-5 to 0 around z=32, short of the z=40 the lanes must reach.
        string block = end + """
            , { "name": "Divider", "tag": "Obstacle", "static": true, "position": [0, 1, 35], "components": [{ "type": "BoxCollider", "fields": { "_size": [0.4, 2, 20] } }] }
            , { "name": "Across", "tag": "Obstacle", "static": true, "position": [-2.5, 1, 32], "components": [{ "type": "BoxCollider", "fields": { "_size": [5, 2, 0.4] } }] }
            """;

        List<ContentFault> faults = Check(Mini.Replace(end, block, StringComparison.Ordinal));

        // Each problem text is cut from its first "x=" up to the next semicolon, which leaves just
        // the lane. Comparing whole sequences also fixes the number of faults and their order, and
        // a text without "x=" makes the slice throw.
        Assert.Equal(["x=-3", "x=-1"], faults.Select(f => f.Problem[(f.Problem.IndexOf("x=", StringComparison.Ordinal))..].Split(';')[0]));
    }

    /// <summary>
    /// Takes the level as JSON and returns the validator's faults. The file name given to Place and
    /// to the validator is only a label for the reports; the JSON comes from the string.
    /// </summary>
    private List<ContentFault> Check(string json)
    {
        SceneObject level = Documents.Place(_engine.Host, json, file: "levels/Mini.json");
        // The mesh is baked from the placed level, so an edit to a collider changes both what the
        // validator sees in the objects and where the lanes can run. The radius keeps the walkable
        // area 0.35 away from walls.
        NavMesh mesh = NavigationWorld.Bake(level, new NavBuildSettings { AgentRadius = 0.35f });
        return LevelValidator.Check(level, "levels/Mini.json", Lanes, mesh);
    }
}
