namespace Hearth;

/// <summary>
/// Finds every .json file under a content folder and sorts it into its kind by folder, subfolders included, so a
/// new level or a new folder of presets is covered without code changes.
/// </summary>
public static class ContentFiles
{
    /// <summary>
    /// Folders (with their trailing slash), the kind of every file below them and the part of the path that is not
    /// the resource name; the first folder that matches wins. Levels and presets kept among the templates (where the
    /// resource store finds them as "levels/NAME") are built like those in their own folders.
    /// </summary>
    private static readonly (string Folder, ContentKind Kind, string NameStart)[] Folders =
    [
        ("templates/levels/", ContentKind.Level, "templates/"),
        ("templates/presets/", ContentKind.Preset, "templates/"),
        ("templates/", ContentKind.Template, "templates/"),
        ("levels/", ContentKind.Level, "levels/"),
        ("presets/", ContentKind.Preset, "presets/"),
        ("scenes/", ContentKind.Scene, "scenes/"),
        ("assets/", ContentKind.Asset, "assets/"),
        ("animation/clips/", ContentKind.Clip, "animation/clips/"),
        ("animation/controllers/", ContentKind.Controller, "animation/controllers/"),
    ];

    /// <summary>Where each kind lives, for messages about files that lie elsewhere.</summary>
    public static string KnownFolders { get; } = "templates/, levels/, presets/, scenes/, assets/, animation/clips/, animation/controllers/ and " + PhysicsLayerFile.RelativePath;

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

        foreach (var (folder, kind, nameStart) in Folders)
        {
            if (path.StartsWith(folder, StringComparison.Ordinal))
            {
                return new ContentFile(path, shownName, kind, path[nameStart.Length..^".json".Length]);
            }
        }

        return new ContentFile(path, shownName, ContentKind.Unknown, path[..^".json".Length]);
    }
}
