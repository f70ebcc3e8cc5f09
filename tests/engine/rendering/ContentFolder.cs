namespace Tests.Engine.Rendering;

/// <summary>A throw-away content folder with the files a test writes into it.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder() => Root = Directory.CreateTempSubdirectory("hearth-render-content").FullName;

    public string Root { get; }

    /// <summary>Writes a file under the folder, e.g. "assets/Road.json".</summary>
    public void Write(string relativePath, string json)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
