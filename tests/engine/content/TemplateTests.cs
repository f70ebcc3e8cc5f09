using System.Numerics;
using Hearth;

namespace Tests.Engine.Content;

public sealed class TemplateTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("hearth-templates").FullName;
    private readonly EngineFixture _engine;

    public TemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "templates"));
        Directory.CreateDirectory(Path.Combine(_content, "assets"));
        Write("templates/Runner.json", """
            {
              "name": "Runner", "tag": "Player", "layer": 3, "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": [
                { "type": "Tests.Engine.Content.Gear", "fields": {
                    "Speed": 4.5, "_count": 3, "Kind": "Spoon", "Tint": "#FF8000",
                    "Offsets": [[0, 1, 0], [0, 2, 0]],
                    "Pivot": { "ref": "Body/Pivot" },
                    "Body": { "ref": "Body", "component": "Tests.Engine.Content.Part" },
                    "Self": { "ref": "" },
                    "Prefab": { "template": "Crumb" },
                    "Settings": { "asset": "Tuning" },
                    "Nested": { "Weight": 2, "Label": "nested" } } }
              ],
              "children": [
                { "name": "Body", "components": [ { "type": "Tests.Engine.Content.Part" } ],
                  "children": [ { "name": "Pivot", "position": [0, 1.5, 0] } ] }
              ]
            }
            """);
        Write("templates/Crumb.json", """{ "name": "Crumb", "scale": 0.5 }""");
        Write("assets/Tuning.json", """{ "type": "Tests.Engine.Content.Tuning", "fields": { "Gravity": 40 } }""");
        _engine = new EngineFixture(_content);
    }

    public void Dispose()
    {
        _engine.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void TemplateFileRoundTripsIntoALiveCopy()
    {
        var template = Resources.Load<Template>("Runner")!;
        var copy = template.Instantiate();
        var gear = copy.GetComponent<Gear>()!;

        Assert.Equal(("Runner", "Player", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), copy.Transform.Forward) < 1e-5f, "a yaw of +90 turns forward toward +x");
        Assert.Equal((4.5f, 3, Utensil.Spoon), (gear.Speed, gear.Count, gear.Kind));
        Assert.Equal(new Color(1, 128 / 255f, 0), gear.Tint);
        Assert.Equal([new Vector3(0, 1, 0), new Vector3(0, 2, 0)], gear.Offsets);
        Assert.Equal((2f, "nested"), (gear.Nested!.Weight, gear.Nested.Label));
        Assert.Equal(40f, gear.Settings!.Gravity);
        Assert.True(gear.WokeUp);
    }

    [Fact]
    public void CopyPointsAtItsOwnPartsAndSharesOutsideReferences()
    {
        var template = Resources.Load<Template>("Runner")!;
        var a = template.Instantiate().GetComponent<Gear>()!;
        var b = template.Instantiate().GetComponent<Gear>()!;

        Assert.Same(a.SceneObject.Transform.Find("Body/Pivot"), a.Pivot);
        Assert.Same(a.SceneObject.Transform.Find("Body")!.SceneObject.GetComponent<Part>(), a.Body);
        Assert.Same(a.SceneObject, a.Self);
        Assert.NotSame(a.Pivot, b.Pivot);
        Assert.NotSame(a.Offsets, b.Offsets);
        Assert.NotSame(a.Nested, b.Nested);
        Assert.Same(a.Prefab, b.Prefab);
        Assert.Same(a.Settings, b.Settings);
        Assert.True(a.Prefab!.IsPrototype);
    }

    [Fact]
    public void CloningALiveObjectRemapsItsInnerReferences()
    {
        var original = Resources.Load<Template>("Runner")!.Instantiate();
        var gear = original.GetComponent<Gear>()!;
        gear.Speed = 9f;
        var copy = SceneObject.Instantiate(original).GetComponent<Gear>()!;

        Assert.Equal(9f, copy.Speed);
        Assert.Same(copy.SceneObject.Transform.Find("Body/Pivot"), copy.Pivot);
        Assert.NotSame(gear.Pivot, copy.Pivot);
    }

    [Fact]
    public void CodeBuiltTemplateIsRegisteredAndCopied()
    {
        var template = Template.Create("Piece", root =>
        {
            root.AddComponent<Part>();
            root.CreateChild("Topping").AddComponent<Part>();
        });
        _engine.Host.Resources.Register("Piece", template);
        Assert.False(template.Prototype.GetComponent<Part>()!.WokeUp);

        var copy = Resources.Load<Template>("Piece")!.Instantiate();
        Assert.Equal(2, copy.GetComponentsInChildren<Part>().Count);
        Assert.True(copy.GetComponent<Part>()!.WokeUp);
        Assert.Single(Resources.LoadAll<Part>(), p => p.SceneObject.Name == "Piece");
    }

    public static TheoryData<string, string, string?, string?> BrokenDocuments => new()
    {
        { """{ "name": "A", "components": [ { "type": "NoSuchComponent" } ] }""", "unknown component type 'NoSuchComponent'", "A", "components" },
        { """{ "name": "A", "components": [ { "type": "Tests.Engine.Content.Gear", "fields": { "Sped": 1 } } ] }""", "no designer-set field", "A (Gear)", "Sped" },
        { """{ "name": "A", "components": [ { "type": "Tests.Engine.Content.Gear", "fields": { "Speed": "fast" } } ] }""", "expected a number, got the text \"fast\"", "A (Gear)", "Speed" },
        { """{ "name": "A", "children": [ { "name": "B", "components": [ { "type": "Tests.Engine.Content.Gear", "fields": { "Pivot": { "ref": "Nope" } } } ] } ] }""", "no object at path 'Nope'", "A/B (Gear)", "Pivot" },
        { """{ "name": "A", "components": [ { "type": "Tests.Engine.Content.Gear", "fields": { "Kind": "Ladle" } } ] }""", "'Ladle' is not a Utensil", "A (Gear)", "Kind" },
        { """{ "name": "A", "components": [ { "type": "Tests.Engine.Content.Gear", "fields": { "Offsets": [[1, 2]] } } ] }""", "expected a list of 3 numbers", "A (Gear)", "Offsets[0]" },
        { """{ "name": "A", "position": [0, 0] }""", "expected a list of 3 numbers", "A", "position" },
        { """{ "name": "A", "colour": "red" }""", "unknown key", "A", "colour" },
        { """{ "name": "A", "layer": "Nowhere" }""", "no physics layer is named 'Nowhere'", "A", "layer" },
        { """{ "name": "A", "template": "Missing" }""", "no template named 'Missing'", "A", "template" },
        { """{ "name": "A", """, "not valid JSON", null, null },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void BrokenTemplateNamesTheFileObjectAndField(string json, string problem, string? objectPath, string? field)
    {
        Write("templates/Broken.json", json);
        var e = Assert.Throws<ContentException>(() => Resources.Load<Template>("Broken"));
        Assert.Equal("content/templates/Broken.json", e.File.Replace(Path.GetFileName(_content), "content"));
        Assert.Contains(problem, e.Problem);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(field, e.Field);

        // It never half-loads: asking again fails again instead of handing out a partial template.
        Assert.Throws<ContentException>(() => Resources.Load<Template>("Broken"));
        Assert.Empty(_engine.Host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void MissingResourceIsNullAndBrokenAssetNamesItsFile()
    {
        Assert.Null(Resources.Load<Template>("Nothing"));
        Assert.Null(Resources.Load<Tuning>("Nothing"));
        Write("assets/Bad.json", """{ "type": "Tests.Engine.Content.Tuning", "fields": { "Gravity": true } }""");
        var e = Assert.Throws<ContentException>(() => Resources.Load<Tuning>("Bad"));
        Assert.EndsWith("assets/Bad.json", e.File);
        Assert.Equal("Gravity", e.Field);
    }

    [Fact]
    public void SceneDocumentFillsTheSceneWithReferencesAcrossRoots()
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        Write("scenes/Kitchen.json", """
            { "objects": [
                { "name": "Cook", "components": [ { "type": "Tests.Engine.Content.Gear", "fields": { "Pivot": { "ref": "Stove/Plate" } } } ] },
                { "name": "Stove", "children": [ { "name": "Plate" } ] },
                { "name": "Crumb copy", "template": "Crumb", "position": [0, 0, 5] } ] }
            """);
        _engine.Host.Scenes.Load("Kitchen");
        var gear = SceneObject.FindObjectOfType<Gear>()!;
        Assert.Same(SceneObject.Find("Plate")!.Transform, gear.Pivot);
        var crumb = SceneObject.Find("Crumb copy")!;
        Assert.Equal(new Vector3(0.5f), crumb.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 0, 5), crumb.Transform.Position);
    }

    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(_content, relative), text);
}
