/*
 * Makes a new temp folder when constructed, writes JSON files under its assets subfolder, and
 * deletes the whole tree on Dispose, so hold it in a using.
 */
namespace Tests.Engine.Tweening;

/// <summary>A throw-away content folder for tests that read files.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent() => Root = Directory.CreateTempSubdirectory("hearth-tween-content").FullName;

    public string Root { get; }

    public void Asset(string name, string json)
    {
        string dir = Path.Combine(Root, "assets");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name + ".json"), json);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
