using Hearth;

namespace Tests.Game.Track;

/// <summary>The real game with a level of the test's own as level 1: a straight floor, the finish, and what the test adds.</summary>
public static class TrackRace
{
    /// <summary>
    /// A 10-wide floor from z -8 to <paramref name="end"/> + 35 walled in by rails, the end at <paramref name="end"/>; with
    /// <paramref name="floors"/> (nodes) those stand in for the one floor.
    /// </summary>
    public static string Level(string objects, float end = 60f, string? floors = null) => $$"""
        {
          "name": "TestLevel",
          "components": [{ "type": "Level", "fields": { "_endPoint": { "ref": "End" } } }],
          "children": [
            {{floors ?? $$"""{ "template": "track/Floor", "name": "Floor", "position": [0, -0.5, {{(end + 27f) / 2f}}], "scale": [10, 1, {{end + 43f}}] }"""}},
            { "template": "track/Rail", "name": "RailL", "position": [-5.25, 0.45, {{(end + 27f) / 2f}}], "scale": [0.5, 0.9, {{end + 43f}}] },
            { "template": "track/Rail", "name": "RailR", "position": [5.25, 0.45, {{(end + 27f) / 2f}}], "scale": [0.5, 0.9, {{end + 43f}}] },
            { "template": "track/Rail", "name": "RailBack", "position": [0, 0.45, -8.25], "scale": [11, 0.9, 0.5] },
            { "template": "track/Rail", "name": "RailFront", "position": [0, 0.45, {{end + 35.25f}}], "scale": [11, 0.9, 0.5] },
            { "name": "End", "position": [0, 0, {{end}}] }{{(objects.Length > 0 ? "," : string.Empty)}}
            {{objects}}
          ]
        }
        """;

    /// <summary>The game with <paramref name="level"/> (a level document) in place of the first level.</summary>
    public static GameFixture With(string level, int seed = 7) => new(level: 0, seed: seed, prepare: _ =>
    {
        ResourceStore store = Resources.Store;
        store.Register("Level01", new Template("Level01", TemplateReader.ReadTemplate("test-level.json", level, store)));
    });
}
