/*
 * Tests the text that TemplateWriter produces from a JSON tree: its layout, its number format and
 * whether it still means the same to TemplateReader. The first two tests compare the text itself,
 * the third reads the original and the rewritten document and compares the resulting objects, and
 * the last one checks the number format alone.
 */
using System.Text.Json.Nodes;
using Hearth;

namespace Tests.Engine.Content;

public sealed class TemplateWriterTests
{
    [Fact]
    public void WritesObjectNodesOnTheirOwnLinesAndWhatFitsOnOne()
    {
        // The numbers cover the rounding to four decimals: 1.0 becomes 1, -0.0 becomes 0, 2.123456
        // becomes 2.1235 and 1e-7 disappears into 0.
        var doc = JsonNode.Parse("""
            { "name": "Crate", "position": [1.0, -0.0, 2.123456], "components": [{ "type": "BoxCollider", "fields": { "_size": [1, 2, 3] } }],
              "children": [{ "name": "Lid", "position": [0, 1e-7, 0.5] }] }
            """)!;

        // The blank line before the closing quotes stands for the final line break. Line breaks in
        // a raw string follow the source file, so they are reduced to the plain \n that the writer
        // uses.
        Assert.Equal("""
            {
              "name": "Crate",
              "position": [1, 0, 2.1235],
              "components": [{ "type": "BoxCollider", "fields": { "_size": [1, 2, 3] } }],
              "children": [{ "name": "Lid", "position": [0, 0, 0.5] }]
            }

            """.Replace("\r\n", "\n"), TemplateWriter.Write(doc));
    }

    [Fact]
    public void LongValuesAreBrokenUpAndTextsKeepTheirCharacters()
    {
        var doc = new JsonObject
        {
            ["name"] = "Sauce & Co <red>",
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "ShapeRenderer",
                ["fields"] = new JsonObject
                {
                    ["_shape"] = "Box", ["_size"] = new JsonArray(1.5, 2.25, 3), ["_color"] = "#FF922B",
                    ["_offset"] = new JsonArray(0.1f, 0.2f, 0.3f), ["_material"] = new JsonObject { ["asset"] = "RoadMaterialWithAVeryLongName" },
                },
            }),
        };

        string text = TemplateWriter.Write(doc);

        Assert.Contains("\"name\": \"Sauce & Co <red>\"", text);
        // The values were put in as floats; widened to double, 0.1f would print as 0.10000000149,
        // which rounding prevents.
        Assert.Contains("\"_offset\": [0.1, 0.2, 0.3]", text);
        Assert.All(text.Split('\n'), line => Assert.True(line.Length <= TemplateWriter.LineWidth, line));
    }

    [Fact]
    public void WrittenDocumentReadsBackAsTheSameTemplate()
    {
        using var e = new EngineFixture();
        string original = """
            { "name": "Stand", "tag": "Obstacle", "position": [0.5, 0, 3], "rotation": [0, 45, 0], "scale": [2, 1, 1],
              "components": [{ "type": "BoxCollider", "fields": { "_isTrigger": true, "_size": [1, 2, 3], "_center": [0, 1, 0] } }],
              "children": [{ "name": "Top", "active": false, "position": [0, 2, 0] }] }
            """;

        SceneObject a = TemplateReader.ReadTemplate("a.json", original, e.Host.Resources);
        // The file names are labels for error messages here, since the text is handed over
        // directly.
        SceneObject b = TemplateReader.ReadTemplate("b.json", TemplateWriter.Write(JsonNode.Parse(original)!), e.Host.Resources);

        // Exact comparison works because no number in the document has more than four decimals, so
        // rounding on writing loses nothing.
        Assert.Equal((a.Tag, a.Transform.LocalPosition, a.Transform.LocalRotation, a.Transform.LocalScale), (b.Tag, b.Transform.LocalPosition, b.Transform.LocalRotation, b.Transform.LocalScale));
        Assert.Equal(a.GetComponent<BoxCollider>()!.Size, b.GetComponent<BoxCollider>()!.Size);
        Assert.False(b.Transform.Find("Top")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// -0.00001 rounds to minus zero, whose sign has to go, and 424242 must come out without
    /// separators or an exponent.
    /// </summary>
    [Theory]
    [InlineData(-0.00001, "0")]
    [InlineData(1.23456, "1.2346")]
    [InlineData(-2.5, "-2.5")]
    [InlineData(424242, "424242")]
    public void NumbersAreRoundedWithoutMinusZero(double value, string written) => Assert.Equal(written, TemplateWriter.Number(value));
}
