/*
 * Gives the level builder tests a writable content folder to build from. The first read of Root
 * copies the content beside the test binaries into a new temporary directory and adds the JSON in
 * Pieces as templates named test/Start, test/Offset and test/Finish. Later reads share that one
 * folder for the whole test run. Data puts level files next to the content folder, not inside it,
 * and calling it is enough to trigger the copy.
 */
namespace Tests.Game.Flow.Authoring;

/// <summary>
/// A copy of the shipped content with small track pieces of the tests' own under presets/test/, and the level data
/// files the tests write.
/// </summary>
public static class BuilderContent
{
    /// <summary>
    /// Lazy puts off Make until Root is read. Static initialisers run in textual order and Pieces
    /// stands below, so calling Make right here would find Pieces still null. Lazy also lets just
    /// one thread run Make when test classes start in parallel.
    /// </summary>
    private static readonly Lazy<string> Folder = new(Make);

    public static string Root => Folder.Value;

    /// <summary>The repository's checkout, found from the test binaries (for the authoring files beside content).</summary>
    public static string Repository
    {
        get
        {
            // Climbs from the binaries towards the drive root, whose Parent is null, and takes the
            // first folder that holds the solution file.
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "SnackStack.slnx")))
                {
                    return d.FullName;
                }
            }

            throw new InvalidOperationException("The tests run outside the repository.");
        }
    }

    /// <summary>Writes a level data file and returns its path.</summary>
    public static string Data(string name, string json)
    {
        // A second call with the same name overwrites the first file, so test classes that may run
        // in parallel need names of their own.
        string file = Path.Combine(Root, "..", name + ".json");
        File.WriteAllText(file, json);
        // Resolves the ".." so that callers can take the directory of the path and compare names.
        return Path.GetFullPath(file);
    }

    private static string Make()
    {
        string parent = Directory.CreateTempSubdirectory("level-builder").FullName;
        string root = Path.Combine(parent, "content");
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), root);
        string test = Path.Combine(root, "presets", "test");
        Directory.CreateDirectory(test);
        foreach (var (name, json) in Pieces)
        {
            File.WriteAllText(Path.Combine(test, name + ".json"), json);
        }

        return root;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from))
        {
            // Throws if the target exists, which holds the copy to a fresh folder.
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (string dir in Directory.EnumerateDirectories(from))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    /// <summary>
    /// The Exit positions set where the following piece goes: 10, 10 and 2 along z. Offset carries
    /// what mirroring and drawing must handle: a marker off the centre line with a rotation, shape
    /// offset and collider centre, a crate with a random range, and a mover that refers to a path
    /// within the same piece.
    /// </summary>
    private static readonly (string Name, string Json)[] Pieces =
    [
        ("Start", """
            { "name": "Start", "components": [{ "type": "LevelPreset", "fields": { "_lastPoint": { "ref": "Exit" } } }],
              "children": [
                { "template": "track/Floor", "name": "Floor", "position": [0, -0.5, 1], "scale": [10, 1, 18] },
                { "name": "Exit", "position": [0, 0, 10] }
              ] }
            """),
        ("Offset", """
            { "name": "Offset", "components": [{ "type": "LevelPreset", "fields": { "_lastPoint": { "ref": "Exit" },
                "_randomizeAfterGenerate": [
                  { "Object": { "ref": "Crate" }, "IsNeedRandomPosition": true, "RandomLocalPositionFrom": [-3, 0, 2], "RandomLocalPositionTo": [3, 0, 8] },
                  { "Object": { "ref": "Marker" }, "IsNeedRandomizeActiveObject": true, "RandomEnable": 0.5 }
                ] } }],
              "children": [
                { "template": "track/Floor", "name": "Floor", "position": [0, -0.5, 5], "scale": [10, 1, 10] },
                { "name": "Marker", "position": [2, 1, 3], "rotation": [10, 30, 40], "components": [
                  { "type": "ShapeRenderer", "fields": { "_shape": "Wedge", "_offset": [0.5, 0, 0] } },
                  { "type": "BoxCollider", "fields": { "_center": [0.25, 0, 0] } }] },
                { "name": "Crate", "position": [0, 0, 5] },
                { "name": "Path", "children": [{ "name": "A", "position": [-2, 0, 5] }, { "name": "B", "position": [2, 0, 5] }] },
                { "name": "Mover", "components": [{ "type": "Obstacle", "fields": { "_isNeedMovement": true, "_parentPath": { "ref": "Path" },
                  "_isNeedRotation": true, "_rotateDiraction": [0, 90, 0] } }] },
                { "name": "Exit", "position": [0, 0, 10] }
              ] }
            """),
        ("Finish", """
            { "name": "Finish", "components": [{ "type": "LevelPreset", "fields": { "_lastPoint": { "ref": "Exit" } } }],
              "children": [
                { "template": "track/Floor", "name": "Floor", "position": [0, -0.5, 17], "scale": [10, 1, 34] },
                { "name": "Exit", "position": [0, 0, 2] }
              ] }
            """),
    ];
}
