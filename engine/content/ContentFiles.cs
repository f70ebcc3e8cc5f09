namespace Hearth;

/// <summary>
/// Finds every .json file under a content folder and sorts it into its kind by folder, subfolders included, so a
/// new level or a new folder of presets is covered without code changes.
/// </summary>
public static class ContentFiles
{
    /// <summary>Folders (with their trailing slash) and the kind of every file below them; the layer file is one file.</summary>
    private static readonly (string Folder, ContentKind Kind)[] Folders =
    [
        ("templates/", ContentKind.Template),
        ("levels/", ContentKind.Level),
        ("presets/", ContentKind.Preset),
        ("scenes/", ContentKind.Scene),
        ("assets/", ContentKind.Asset),
        ("animation/clips/", ContentKind.Clip),
        ("animation/controllers/", ContentKind.Controller),
    ];

    /// <summary>Where each kind lives, for messages about files that lie elsewhere.</summary>
    public static string KnownFolders { get; } = string.Join(", ", Array.ConvertAll(Folders, f => f.Folder)) + " and " + PhysicsLayerFile.RelativePath;

    /// <summary>Every .json file under <paramref name="contentRoot"/>, in ordinal path order.</summary>
    public static List<ContentFile> Discover(string contentRoot)
    {
        var files = new List<ContentFile>();
        if (!Directory.Exists(contentRoot))
        {
            return files;
        }

        string shownRoot = System.IO.Path.GetFileName(System.IO.Path.GetFullPath(contentRoot).TrimEnd(System.IO.Path.DirectorySeparatorChar));
        foreach (string file in Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories))
        {
            string path = System.IO.Path.GetRelativePath(contentRoot, file).Replace(System.IO.Path.DirectorySeparatorChar, '/');
            files.Add(Classify(path, shownRoot + "/" + path));
        }

        files.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return files;
    }

    public static ContentFile Classify(string path, string shownName)
    {
        if (path == PhysicsLayerFile.RelativePath)
        {
            return new ContentFile(path, shownName, ContentKind.LayerFile, "layers");
        }

        foreach (var (folder, kind) in Folders)
        {
            if (path.StartsWith(folder, StringComparison.Ordinal))
            {
                return new ContentFile(path, shownName, kind, path[folder.Length..^".json".Length]);
            }
        }

        return new ContentFile(path, shownName, ContentKind.Unknown, path[..^".json".Length]);
    }
}
