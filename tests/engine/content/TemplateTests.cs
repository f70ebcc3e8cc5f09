/*
 * Tests how template, asset and scene documents become objects, and how broken ones are reported.
 * The constructor writes a small content folder and starts an engine on it; tests then load by
 * name through Resources or the scene manager and inspect the result. The first group follows
 * references through loading, instantiating and cloning. The second group writes a broken document
 * and expects a ContentException that names the file, the object and the field, with nothing left
 * in the scene. Documents written after the engine has started are still found, because these
 * tests write theirs just before loading.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Content;

public sealed class TemplateTests : IDisposable
{
    /// <summary>
    /// The temporary folder has a random suffix, so test instances do not share files; tests that
    /// compare file paths have to allow for that suffix.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("hearth-templates").FullName;
    private readonly EngineFixture _engine;

    /// <summary>
    /// The folders are created first because Write does not create them, and the engine comes last
    /// so that it starts on a complete folder.
    /// </summary>
    public TemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "templates"));
        Directory.CreateDirectory(Path.Combine(_content, "assets"));
        // Reference paths are relative to the template's root: "Body/Pivot" is a grandchild and
        // the empty path is the root itself. Prefab and Settings point outside the tree, to
        // another template and to an asset, which the copy tests rely on.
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
        // A single number as scale applies to all three axes, so this template has the scale (0.5,
        // 0.5, 0.5).
        Write("templates/Crumb.json", """{ "name": "Crumb", "scale": 0.5 }""");
        Write("assets/Tuning.json", """{ "type": "Tests.Engine.Content.Tuning", "fields": { "Gravity": 40 } }""");
        _engine = new EngineFixture(_content);
    }

    public void Dispose()
    {
        // The engine is shut down before the folder it reads from is deleted.
        _engine.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void TemplateFileRoundTripsIntoALiveCopy()
    {
        // The name is given without folder or extension; the requested type leads to
        // templates/Runner.json.
        var template = Resources.Load<Template>("Runner")!;
        var copy = template.Instantiate();
        var gear = copy.GetComponent<Gear>()!;

        Assert.Equal(("Runner", "Player", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The angles are in degrees and go through trigonometric functions, so the direction is
        // compared within 1e-5 and not exactly.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), copy.Transform.Forward) < 1e-5f, "a yaw of +90 turns forward toward +x");
        // Count reads the private _count, so the 3 shows that a field marked with SerializeField
        // is filled as well.
        Assert.Equal((4.5f, 3, Utensil.Spoon), (gear.Speed, gear.Count, gear.Kind));
        // In #FF8000 the pairs are 255, 128 and 0, and dividing by 255 gives 1, about 0.502 and 0.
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

        // Pivot, Body and Self were given as paths, and in a copy they must lead to that copy's
        // own objects, or two copies would move each other's parts.
        Assert.Same(a.SceneObject.Transform.Find("Body/Pivot"), a.Pivot);
        Assert.Same(a.SceneObject.Transform.Find("Body")!.SceneObject.GetComponent<Part>(), a.Body);
        Assert.Same(a.SceneObject, a.Self);
        Assert.NotSame(a.Pivot, b.Pivot);
        // Arrays and nested objects are duplicated per copy; if they were shared, a change to the
        // offsets of one copy would show up in the other.
        Assert.NotSame(a.Offsets, b.Offsets);
        Assert.NotSame(a.Nested, b.Nested);
        // What lies outside the template is not duplicated, so both copies hold the same prefab
        // and the same asset.
        Assert.Same(a.Prefab, b.Prefab);
        Assert.Same(a.Settings, b.Settings);
        // A template reference yields the prototype of Crumb, which can be instantiated later, and
        // not an object living in the scene.
        Assert.True(a.Prefab!.IsPrototype);
    }

    [Fact]
    public void CloningALiveObjectRemapsItsInnerReferences()
    {
        var original = Resources.Load<Template>("Runner")!.Instantiate();
        var gear = original.GetComponent<Gear>()!;
        // The template says 4.5, so finding 9 in the clone proves that it was taken from the live
        // object's present state and not from the template.
        gear.Speed = 9f;
        var copy = SceneObject.Instantiate(original).GetComponent<Gear>()!;

        Assert.Equal(9f, copy.Speed);
        // The clone must point into its own tree here too, although its source is a live object
        // and not a prototype.
        Assert.Same(copy.SceneObject.Transform.Find("Body/Pivot"), copy.Pivot);
        Assert.NotSame(gear.Pivot, copy.Pivot);
    }

    [Fact]
    public void CodeBuiltTemplateIsRegisteredAndCopied()
    {
        // The callback builds the prototype's tree in code, so this template has no file and
        // becomes loadable by name once it is registered.
        var template = Template.Create("Piece", root =>
        {
            root.AddComponent<Part>();
            root.CreateChild("Topping").AddComponent<Part>();
        });
        _engine.Host.Resources.Register("Piece", template);
        // Components on a prototype do not get their Awake call; that happens when a copy is
        // instantiated, as the check on the copy below shows.
        Assert.False(template.Prototype.GetComponent<Part>()!.WokeUp);

        var copy = Resources.Load<Template>("Piece")!.Instantiate();
        // The search includes the object it starts from, so the Part on the root and the one on
        // Topping make 2.
        Assert.Equal(2, copy.GetComponentsInChildren<Part>().Count);
        Assert.True(copy.GetComponent<Part>()!.WokeUp);
        // The prototype and its live copy have the same name, so a single match means that the two
        // are not both listed.
        Assert.Single(Resources.LoadAll<Part>(), p => p.SceneObject.Name == "Piece");
    }

    /// <summary>
    /// The columns are the document, a piece of the problem text, the object path and the field.
    /// The path joins object names and adds the component in brackets, as in "A/B (Gear)". When the
    /// component type itself is unknown, the path stops at the object and the field is
    /// "components[0]". Text that is not valid JSON has neither.
    /// </summary>
    public static TheoryData<string, string, string?, string?> BrokenDocuments => new()
    {
        { """{ "name": "A", "components": [ { "type": "NoSuchComponent" } ] }""", "unknown component type 'NoSuchComponent'", "A", "components[0]" },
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

    /// <summary>Values that used to slip past the reader or throw something other than the content error.</summary>
    public static TheoryData<string, string, string?, string?> MalformedValues => new()
    {
        { """{ "name": "A", "children": [1] }""", "expected an object node, got the number 1", "A", "children[0]" },
        { """{ "name": "A", "template": 5 }""", "expected a text, got the number 5", "A", "template" },
        { """{ "name": "A", "overrides": {} }""", "expected a list of overrides, got an object", "A", "overrides" },
        { """{ "name": "A", "components": {} }""", "expected a list of components, got an object", "A", "components" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Pivot": { "ref": 5 } } } ] }""", "expected a text, got the number 5", "A (Gear)", "Pivot" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Body": { "ref": "", "component": 7 } } } ] }""", "expected a text, got the number 7", "A (Gear)", "Body" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Pivot": { "ref": "", "paht": "x" } } } ] }""", "unknown key 'paht'", "A (Gear)", "Pivot" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Pivot": { "ref": "", "template": "Crumb" } } } ] }""", "not both", "A (Gear)", "Pivot" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Settings": { "asset": "Tuning", "as": 1 } } } ] }""", "expected an asset name", "A (Gear)", "Settings" },
        { """{ "name": "Gr\ud800" }""", "lone surrogate", null, "name" },
        { """{ "name": "A", "\udc00": 1 }""", "a key of this object holds a lone surrogate", null, null },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Nested": { "Label": "x\ud800" } } } ] }""", "lone surrogate", null, "components[0].fields.Nested.Label" },
        { """{ "name": "A", "position": [0, 0, 0], "position": [1, 1, 1] }""", "\"position\" appears twice", null, "position" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Speed": 1, "Speed": 2 } } ] }""", "\"Speed\" appears twice", null, "components[0].fields.Speed" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Speed": 1e39 } } ] }""", "1e39 is too large", "A (Gear)", "Speed" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Offsets": [[0, 1e400, 0]] } } ] }""", "item 1: 1e400 is too large", "A (Gear)", "Offsets[0]" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Offsets": [{ "x": 1, "q": 2 }] } } ] }""", "'q' is not an axis", "A (Gear)", "Offsets[0]" },
        { """{ "name": "A", "position": [1e39, 0, 0] }""", "item 0: 1e39 is too large", "A", "position" },
        { """{ "name": "A", "position": [200000, 0, 0] }""", "beyond 100000", "A", "position" },
        { """{ "name": "A", "position": 2 }""", "expected a list of 3 numbers", "A", "position" },
        { """{ "name": "A", "scale": 1e39 }""", "1e39 is too large", "A", "scale" },
        { """{ "name": "A", "scale": [1, 1e39, 1] }""", "item 1: 1e39 is too large", "A", "scale" },
        { """{ "name": "A", "rotation": [0, 0, 0, 0] }""", "length above zero", "A", "rotation" },
        { """{ "name": "A", "rotation": [1e39, 0, 0] }""", "item 0: 1e39 is too large", "A", "rotation" },
        { """{ "name": "A", "rotation": "up" }""", "expected Euler degrees [x, y, z] or a quaternion", "A", "rotation" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Tint": [1e39, 0, 0] } } ] }""", "1e39 is too large", "A (Gear)", "Tint" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Tint": [255, 128, 0] } } ] }""", "colour parts are 0 to 1", "A (Gear)", "Tint" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Kind": 99 } } ] }""", "99 is not a value of Utensil; expected one of Fork (0), Spoon (1)", "A (Gear)", "Kind" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Kind": "1" } } ] }""", "'1' is not a Utensil", "A (Gear)", "Kind" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "_count": 2.5 } } ] }""", "expected a whole number, got 2.5", "A (Gear)", "_count" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "_count": 1e20 } } ] }""", "out of range for Int32", "A (Gear)", "_count" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "_count": -1e400 } } ] }""", "too large to be a number", "A (Gear)", "_count" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Nested": 3 } } ] }""", "expected an object of fields, got the number 3", "A (Gear)", "Nested" },
        { """{ "name": "A", "components": [ { "type": "Gear", "enabled": 5 } ] }""", "expected true or false, got the number 5", "A", "components[0].enabled" },
        { """{ "name": "A", "components": [ { "type": "Gear", "feilds": {} } ] }""", "unknown key", "A", "components[0].feilds" },
        { """{ "name": "A", "components": [ { "type": "Gear" } ], "overrides": [ { "type": "Gear", "enabled": false } ] }""", "unknown key", "A", "overrides[0].enabled" },
        { """{ "name": 5 }""", "expected a text, got the number 5", "Object", "name" },
        { """{ "name": "A", "layer": 3.5 }""", "expected a whole number", "A", "layer" },
        { """{ "name": "A", "layer": "" }""", "no physics layer is named ''", "A", "layer" },
        { """{ "name": "A", "template": null }""", "expected a text, got null", "A", "template" },
        { """{ "name": "A", "tag": null }""", "expected a text, got null", "A", "tag" },
        { """{ "name": "A", "template": "../templates/Crumb" }""", "no template named '../templates/Crumb'", "A", "template" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Prefab": { "template": "/tmp/Crumb" } } } ] }""", "no template named '/tmp/Crumb'", "A (Gear)", "Prefab" },
        { """{ "name": "A", "components": [ { "type": "Gear", "fields": { "Settings": "../assets/Tuning" } } ] }""", "no Tuning asset named '../assets/Tuning'", "A (Gear)", "Settings" },
    };

    /// <summary>
    /// The location takes two forms. A wrong value is reported by object and field, such as "A
    /// (Gear)" and "Speed". A lone surrogate or a repeated key has no object path, and its field,
    /// where one is given, is the position in the document, such as "components[0].fields.Speed".
    /// If the name cannot be read, as with "name": 5, the object is called "Object".
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    [MemberData(nameof(MalformedValues))]
    public void BrokenTemplateNamesTheFileObjectAndField(string json, string problem, string? objectPath, string? field)
    {
        Write("templates/Broken.json", json);
        var e = Assert.Throws<ContentException>(() => Resources.Load<Template>("Broken"));
        // File begins with the name of the temporary folder, so replacing its random name with
        // "content" gives a path that can be compared exactly.
        Assert.Equal("content/templates/Broken.json", e.File.Replace(Path.GetFileName(_content), "content"));
        // The problem text is matched in part, but object path and field must match exactly, with
        // null meaning that the error names none.
        Assert.Contains(problem, e.Problem);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(field, e.Field);

        // It never half-loads: asking again fails again instead of handing out a partial template.
        Assert.Throws<ContentException>(() => Resources.Load<Template>("Broken"));
        // No copy was instantiated, so a root object in the scene could come only from a reader
        // that left pieces of the failed template behind.
        Assert.Empty(_engine.Host.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void MissingResourceIsNullAndBrokenAssetNamesItsFile()
    {
        // A name without a file gives null, so callers can test for it; an exception is kept for a
        // file that exists but cannot be read.
        Assert.Null(Resources.Load<Template>("Nothing"));
        Assert.Null(Resources.Load<Tuning>("Nothing"));
        Write("assets/Bad.json", """{ "type": "Tests.Engine.Content.Tuning", "fields": { "Gravity": true } }""");
        var e = Assert.Throws<ContentException>(() => Resources.Load<Tuning>("Bad"));
        Assert.EndsWith("assets/Bad.json", e.File);
        Assert.Equal("Gravity", e.Field);
    }

    /// <summary>
    /// Short type names work as well as full ones, but Gear is refused because it is a component
    /// and not an asset. A repeated key is located as "fields.Gravity", whereas a value that does
    /// not fit is located by the bare field name. If "fields" is not an object at all, no field is
    /// named.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Tuning", "fields": { "Tool": 99 } }""", "99 is not a value of Utensil", "Tool")]
    [InlineData("""{ "type": "Tuning", "fields": { "Gravity": 1e39 } }""", "1e39 is too large", "Gravity")]
    [InlineData("""{ "type": "Tuning", "fields": { "Gravity": 1, "Gravity": 2 } }""", "\"Gravity\" appears twice", "fields.Gravity")]
    [InlineData("""{ "type": "Tuning", "fields": { "Tool": "Spo\ud800" } }""", "lone surrogate", "fields.Tool")]
    [InlineData("""{ "type": "Tuning", "feilds": { "Gravity": 1 } }""", "unknown key", "feilds")]
    [InlineData("""{ "type": "Tuning", "fields": [] }""", "expected an object of fields, got a list", null)]
    [InlineData("""{ "type": 5 }""", "an asset document is", "type")]
    [InlineData("""{ "type": "Gear" }""", "unknown asset type 'Gear'", "type")]
    public void BrokenAssetNamesTheFileAndTheField(string json, string problem, string? field)
    {
        Write("assets/Bad.json", json);

        var e = Assert.Throws<ContentException>(() => Resources.Load<Tuning>("Bad"));

        Assert.EndsWith("assets/Bad.json", e.File);
        Assert.Contains(problem, e.Problem);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void SceneDocumentFillsTheSceneWithReferencesAcrossRoots()
    {
        // The constructor makes no scenes folder, so the scene tests create it before they write.
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        // In a scene the first part of a reference path names a root object. Cook is listed before
        // Stove, so its reference can be resolved only after the later root has been read.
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
        // The scale comes from the Crumb template, while the name and position in the scene's own
        // node replace those of the template.
        Assert.Equal(new Vector3(0.5f), crumb.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 0, 5), crumb.Transform.Position);
    }

    /// <summary>
    /// An entry of "objects" that is not a node has no object to name, so its position is the
    /// field. Inside A the same mistake is reported with A as the object and "children[0]" as the
    /// field.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [1] }""", "expected an object node, got the number 1", null, "objects[0]")]
    [InlineData("""{ "objects": {} }""", "a scene document is", null, null)]
    [InlineData("""{ "objects": [], "lights": [] }""", "unknown key", null, "lights")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ "B" ] } ] }""", "expected an object node, got the text \"B\"", "A", "children[0]")]
    [InlineData("""{ "objects": [ { "name": "A" }, { "name": "B\ud800" } ] }""", "lone surrogate", null, "objects[1].name")]
    public void BrokenSceneDocumentNamesTheFileObjectAndFieldAndLoadsNothing(string json, string problem, string? objectPath, string? field)
    {
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        Write("scenes/Broken.json", json);

        var e = Assert.Throws<ContentException>(() => _engine.Host.Scenes.Load("Broken"));

        Assert.EndsWith("scenes/Broken.json", e.File);
        Assert.Contains(problem, e.Problem);
        Assert.Equal(objectPath, e.ObjectPath);
        Assert.Equal(field, e.Field);
        // Loading is all or nothing: in the last row the first object, A, is well formed, yet it
        // must not appear in the scene when the second one fails.
        Assert.Empty(_engine.Host.Scenes.ActiveScene.RootObjects);
    }

    /// <summary>
    /// Overwrites an existing file, and throws if the folder is missing, so each subfolder has to
    /// be created first.
    /// </summary>
    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(_content, relative), text);
}
