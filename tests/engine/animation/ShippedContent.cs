namespace Tests.Engine.Animation;

/// <summary>The game's content folder as copied next to the tests.</summary>
internal static class ShippedContent
{
    private static readonly Lazy<string> AnimationCopy = new(() =>
    {
        string root = Directory.CreateTempSubdirectory("hearth-animation-content").FullName;
        string source = Path.Combine(Root, "animation");
        foreach (var file in Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, "animation", Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return root;
    });

    public static string Root => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Only the animation content: layer names are process-wide, and loading the project's layer file here would
    /// leave them defined for every later test.
    /// </summary>
    public static string AnimationOnly => AnimationCopy.Value;
}
