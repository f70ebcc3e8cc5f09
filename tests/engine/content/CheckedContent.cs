/*
 * Writes a small, valid content tree to a temporary folder, one file for each kind of content. A
 * test overwrites a file through Write to introduce a fault, points the code under test at Root,
 * and disposes the object to remove the folder.
 */
namespace Tests.Engine.Content;

/// <summary>A small content folder with one good file of every kind; tests break one file at a time.</summary>
public sealed class CheckedContent : IDisposable
{
    /// <summary>
    /// The unique temporary folder is the parent, so that Root itself can have the fixed name
    /// "content".
    /// </summary>
    private readonly string _parent = Directory.CreateTempSubdirectory("hearth-check").FullName;

    public CheckedContent()
    {
        // Must be set before the first Write, which builds its paths from it.
        Root = Path.Combine(_parent, "content");
        Write("templates/Crate.json", """{ "name": "Crate", "components": [ { "type": "Gear", "fields": { "Speed": 2, "Kind": "Fork", "_count": 3, "Tint": [1, 0.5, 0], "Offsets": [[0, 1, 0]], "Nested": { "Weight": 1 } } } ] }""");
        Write("levels/Level01.json", """
            { "name": "Level01", "children": [
                { "name": "Floor", "layer": "Ground", "components": [ { "type": "BoxCollider", "fields": { "_size": [10, 1, 40] } } ] },
                { "name": "Ball", "position": [0, 2, 0], "components": [ { "type": "SphereCollider" }, { "type": "Rigidbody" } ] },
                { "name": "Probe", "components": [ { "type": "CheckProbe" } ] } ] }
            """);
        Write("presets/Ramp.json", """{ "name": "Ramp", "rotation": [-10, 0, 0], "components": [ { "type": "BoxCollider", "fields": { "_size": [4, 0.2, 6] } } ] }""");
        // Files refer to each other by name: this object uses the Crate template, Waver plays
        // Wave, and Level01's Ground layer is declared in layers.json.
        Write("scenes/Kitchen.json", """{ "objects": [ { "name": "Cook", "template": "Crate" } ] }""");
        Write("assets/Tuning.json", """{ "type": "Tuning", "fields": { "Gravity": 9, "Tool": "Spoon" } }""");
        Write("animation/clips/Wave.json", """{ "length": 1, "tracks": { "Arm": { "rotation": [[0, 0, 0, 0], [1, 0, 0, 90]] } } }""");
        Write("animation/controllers/Waver.json", """{ "layers": [ { "name": "Base", "states": { "Waving": { "clip": "Wave" } } } ] }""");
        Write("physics/layers.json", """{ "layers": { "8": "Ground" }, "ignore": [] }""");
    }

    /// <summary>A folder named "content", so files are shown as "content/...".</summary>
    public string Root { get; }

    /// <summary>
    /// Creates missing folders and replaces an existing file.
    /// </summary>
    public void Write(string relative, string text)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Deletes the parent, not just Root, so no empty temporary folder stays behind.
    /// </summary>
    public void Dispose() => Directory.Delete(_parent, recursive: true);
}
