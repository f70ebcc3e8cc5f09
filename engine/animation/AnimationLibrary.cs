namespace Hearth;

/// <summary>
/// Clips (content/animation/clips/NAME.json) and controllers (content/animation/controllers/NAME.json), each read
/// once and shared; code-built ones can be registered under a name. A missing one is null; a broken one throws
/// <see cref="ContentException"/> naming the file and the field.
/// </summary>
public sealed class AnimationLibrary
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> _controllers = new(StringComparer.Ordinal);
    private string? _contentRoot;

    public AnimationLibrary(string? contentRoot = null) => _contentRoot = contentRoot;

    /// <summary>The library of the running engine (its content folder).</summary>
    public static AnimationLibrary Of() => AnimationSystem.Of().Library;

    public void Register(AnimationClip clip) => _clips[clip.Name] = clip;

    public void Register(AnimatorController controller) => _controllers[controller.Name] = controller;

    public AnimationClip? LoadClip(string name)
    {
        if (_clips.TryGetValue(name, out var clip))
        {
            return clip;
        }

        string? text = ReadFile("clips", name, out string file);
        if (text == null)
        {
            return null;
        }

        clip = AnimationClipReader.Read(file, name, text);
        _clips[name] = clip;
        return clip;
    }

    public AnimatorController? LoadController(string name)
    {
        if (_controllers.TryGetValue(name, out var controller))
        {
            return controller;
        }

        string? text = ReadFile("controllers", name, out string file);
        if (text == null)
        {
            return null;
        }

        controller = AnimatorControllerReader.Read(file, name, text, LoadClip);
        _controllers[name] = controller;
        return controller;
    }

    /// <summary>Like <see cref="LoadController"/>, but a missing controller is an error naming the file it looked for.</summary>
    public AnimatorController RequireController(string name) =>
        LoadController(name) ?? throw new ContentException(RelativePath("controllers", name), null, null, "no such animation controller");

    private string? ReadFile(string folder, string name, out string file)
    {
        file = RelativePath(folder, name);
        string path = Path.Combine(ContentRoot, "animation", folder, name + ".json");
        if (!ResourceStore.IsResourceName(name) || !File.Exists(path))
        {
            return null;
        }

        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, null, null, $"cannot be read: {e.Message}", e);
        }
    }

    private string ContentRoot => _contentRoot ??= EngineHost.Require().Resources.ContentRoot;

    private string RelativePath(string folder, string name) =>
        Path.GetFileName(Path.GetFullPath(ContentRoot).TrimEnd(Path.DirectorySeparatorChar)) + "/animation/" + folder + "/" + name + ".json";
}
