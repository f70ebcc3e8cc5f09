/*
 * Checks how materials are read from JSON content, shared between shapes, coloured, copied and
 * used as a camera background. The constructor writes two materials and a template into a content
 * folder, and a test then opens an EngineFixture on that folder before it calls Resources, so
 * content has to be on disk before the load that needs it. xUnit builds a new instance of the
 * class for each test case, so a colour set on a material in one test works on files written for
 * that test alone. The fixture is disposed as the test method ends, before Dispose releases the
 * folder.
 */
using Hearth;

namespace Tests.Engine.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public MaterialTests()
    {
        // These numbers feed the products checked below: the tile's own [1, 0.5, 1] times this 0.5
        // grey gives (0.5, 0.25, 0.5).
        _content.Write("assets/RoadMaterial.json", """
            { "type": "Material", "fields": { "_color": [0.5, 0.5, 0.5, 1] } }
            """);
        // Sky has neither "_color" nor "_BgColor2", and the tests rely on both gaps. It also
        // writes one colour as a hex string and one as an array, so both notations are read.
        _content.Write("assets/Sky.json", """
            { "type": "Material", "fields": { "_colors": { "_BgColor1": "#0000FF", "_BgColor3": [1, 0, 0, 1] } } }
            """);
        // The tile names its material by an object with "asset" and the kerb by a bare string;
        // both forms must resolve to the same asset. The kerb sets no "_color", so its drawn
        // colour is the material's unchanged.
        _content.Write("templates/RoadTile.json", """
            {
              "name": "RoadTile",
              "components": [ { "type": "ShapeRenderer", "fields": { "_material": { "asset": "RoadMaterial" }, "_color": [1, 0.5, 1, 1] } } ],
              "children": [ { "name": "Kerb", "components": [ { "type": "ShapeRenderer", "fields": { "_material": "RoadMaterial" } } ] } ]
            }
            """);
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void OneAssetNameGivesOneSharedMaterialToLoadsTemplatesAndTheirCopies()
    {
        using var e = new EngineFixture(_content.Root);
        var template = Resources.Load<Template>("RoadTile")!;
        SceneObject first = template.Instantiate();
        SceneObject second = template.Instantiate();
        // Copies an instance rather than the template, which shows that cloning a scene object
        // keeps the reference to the material instead of cloning the asset too.
        SceneObject copyOfCopy = SceneObject.Instantiate(second);
        var road = Resources.Load<Material>("RoadMaterial")!;

        var shapes = new List<ShapeRenderer>();
        foreach (var root in new[] { first, second, copyOfCopy })
        {
            // The call has to append to the list, not clear it: three roots with a tile and a kerb
            // each give the 6 shapes expected below.
            root.GetComponentsInChildren(shapes);
        }

        Assert.Equal(6, shapes.Count);
        Assert.All(shapes, s => Assert.Same(road, s.Material));
        Assert.Same(road, Resources.Load<Material>("RoadMaterial"));
    }

    [Fact]
    public void OneColourChangeRecoloursEveryShapeUsingTheMaterialTimesItsOwnColour()
    {
        using var e = new EngineFixture(_content.Root);
        var template = Resources.Load<Template>("RoadTile")!;
        SceneObject a = template.Instantiate();
        SceneObject b = template.Instantiate();
        var tile = a.GetComponent<ShapeRenderer>()!;
        // The kerb comes from the second instance and the tile from the first, so one SetColor has
        // to reach shapes in separate object trees.
        var kerb = b.Transform.Find("Kerb")!.SceneObject.GetComponent<ShapeRenderer>()!;
        Assert.Equal(new Color(0.5f, 0.25f, 0.5f), Rounded(tile.DrawColor));

        Resources.Load<Material>("RoadMaterial")!.SetColor(Material.MainColor, new Color(0.2f, 0.4f, 0.6f));

        // Per channel: 1 × 0.2, 0.5 × 0.4 and 1 × 0.6. DrawColor follows the change without the
        // shape being touched, while the shape's own Color stays as loaded.
        Assert.Equal(new Color(0.2f, 0.2f, 0.6f), Rounded(tile.DrawColor));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), Rounded(kerb.DrawColor));
        Assert.Equal(new Color(1, 0.5f, 1), tile.Color);

        // Without a material the shape draws in its own colour alone.
        tile.Material = null;
        Assert.Equal(new Color(1, 0.5f, 1), tile.DrawColor);
    }

    [Fact]
    public void NamedColoursReadFromContentAndSetAtRunTime()
    {
        using var e = new EngineFixture(_content.Root);
        var sky = Resources.Load<Material>("Sky")!;

        Assert.True(sky.HasProperty("_BgColor1"));
        // The main colour counts as present even though the file does not set it, and it reads as
        // white. A named colour that is absent reads as black, and setting it adds it.
        Assert.True(sky.HasProperty(Material.MainColor));
        Assert.False(sky.HasProperty("_BgColor2"));
        Assert.Equal(Color.Blue, sky.GetColor("_BgColor1"));
        Assert.Equal(Color.Red, sky.GetColor("_BgColor3"));
        Assert.Equal(Color.White, sky.GetColor(Material.MainColor));
        Assert.Equal(Color.Black, sky.GetColor("_BgColor2"));

        sky.SetColor("_BgColor2", Color.Green);
        sky.SetColor("_BgColor1", Color.Yellow);
        Assert.Equal((Color.Yellow, Color.Green), (sky.GetColor("_BgColor1"), sky.GetColor("_BgColor2")));
    }

    /// <summary>
    /// Version lets a reader notice a changed colour without comparing colours, so writing an equal
    /// value must leave it alone. A new material is already white, which makes both of the first
    /// two writes no-ops, one through the property and one through the name.
    /// </summary>
    [Fact]
    public void VersionMovesOnlyWhenAColourReallyChanges()
    {
        var m = Asset.CreateInstance<Material>();
        int v0 = m.Version;
        m.Color = Color.White;
        m.SetColor(Material.MainColor, Color.White);
        Assert.Equal(v0, m.Version);

        m.SetColor("_Tint", Color.Red);
        int v1 = m.Version;
        m.SetColor("_Tint", Color.Red);
        Assert.Equal(v1, m.Version);
        Assert.True(v1 > v0);

        m.Color = Color.Gray;
        Assert.True(m.Version > v1);
    }

    [Fact]
    public void InstantiatedMaterialIsSeparateFromItsOriginal()
    {
        using var e = new EngineFixture(_content.Root);
        var sky = Resources.Load<Material>("Sky")!;
        // Changes to the copy must not reach the loaded asset, yet colours that were not changed,
        // such as the red "_BgColor3", must have come across.
        Material copy = Asset.Instantiate(sky);

        copy.SetColor("_BgColor1", Color.Green);
        copy.Color = Color.Gray;

        Assert.Equal(Color.Blue, sky.GetColor("_BgColor1"));
        Assert.Equal(Color.White, sky.Color);
        Assert.Equal(Color.Red, copy.GetColor("_BgColor3"));
    }

    [Fact]
    public void CameraBackgroundIsTheMaterialsGradientOrTheFlatColour()
    {
        using var e = new EngineFixture(_content.Root);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Background = Color.Gray;
        // With no background material, the flat colour serves as both ends of the gradient.
        Assert.Equal((Color.Gray, Color.Gray), camera.BackgroundGradient);

        camera.BackgroundMaterial = Resources.Load<Material>("Sky");
        // Top comes from "_BgColor1" and bottom from "_BgColor3". A later SetColor shows at once,
        // since the gradient is read from the material when asked for.
        Assert.Equal((Color.Blue, Color.Red), camera.BackgroundGradient);

        camera.BackgroundMaterial!.SetColor(Camera.GradientTop, Color.Green);
        Assert.Equal(Color.Green, camera.BackgroundGradient.Top);
    }

    /// <summary>
    /// Each case gives the file's JSON, the quoted field path and a part of the problem text. The
    /// path reaches down to the named colour at fault; for the duplicate key it is expected to
    /// start at "fields".
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Material", "fields": { "_colors": [1, 0, 0] } }""", "'_colors'", "expected the named colours as an object")]
    [InlineData("""{ "type": "Material", "fields": { "_colors": { "_BgColor1": "blue" } } }""", "'_colors._BgColor1'", "'blue' is not a colour")]
    [InlineData("""{ "type": "Material", "fields": { "_colors": { "_BgColor1": "#000000", "_BgColor1": "#FFFFFF" } } }""", "'fields._colors._BgColor1'", "appears twice")]
    [InlineData("""{ "type": "Material", "fields": { "_colors": { "_Color": "#000000" } } }""", "'_colors._Color'", "the main colour is the field \"_color\"")]
    [InlineData("""{ "type": "Material", "fields": { "_color": 3 } }""", "'_color'", "expected a colour")]
    public void BrokenMaterialFileNamesTheFileTheFieldAndTheProblem(string json, string field, string problem)
    {
        _content.Write("assets/Broken.json", json);
        using var e = new EngineFixture(_content.Root);

        var error = Assert.Throws<ContentException>(() => Resources.Load<Material>("Broken"));

        Assert.Contains("assets/Broken.json", error.Message);
        Assert.Contains("field " + field, error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void TemplateNamingAMissingMaterialIsAContentError()
    {
        _content.Write("templates/Lost.json", """
            { "name": "Lost", "components": [ { "type": "ShapeRenderer", "fields": { "_material": { "asset": "NoSuchMaterial" } } } ] }
            """);
        using var e = new EngineFixture(_content.Root);

        // The missing asset is reported when the template is loaded, not later when it is
        // instantiated.
        var error = Assert.Throws<ContentException>(() => Resources.Load<Template>("Lost"));

        Assert.Contains("templates/Lost.json", error.Message);
        Assert.Contains("_material", error.Message);
        Assert.Contains("no Material asset named 'NoSuchMaterial'", error.Message);
    }

    [Fact]
    public void ShippedMaterialsLoadAndTheGradientHasBothColours()
    {
        // Uses the content folder beside the test binaries instead of the temporary one, so it
        // fails if a shipped material breaks or is renamed.
        using var e = new EngineFixture(Path.Combine(AppContext.BaseDirectory, "content"));

        List<Material> materials = Resources.LoadAll<Material>();

        Assert.Contains(materials, m => m.Name == "RoadMaterial");
        Assert.Contains(materials, m => m.Name == "HoleMaterial");
        Material gradient = Assert.Single(materials, m => m.Name == "BackgroundGradient");
        Assert.True(gradient.HasProperty(Camera.GradientTop) && gradient.HasProperty(Camera.GradientBottom));
    }

    /// <summary>
    /// Rounds to four decimals because products of floats such as 0.5 × 0.4 need not equal the
    /// literal exactly, while Assert.Equal on colours compares whole values.
    /// </summary>
    private static Color Rounded(Color c) =>
        new(MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4), MathF.Round(c.A, 4));
}
