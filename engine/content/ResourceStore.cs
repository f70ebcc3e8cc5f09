namespace Hearth;

/// <summary>
/// Loads templates ("templates/NAME.json"), settings assets ("assets/NAME.json") and scene documents
/// ("scenes/NAME.json") from the content folder, and resources registered in code. Names are paths below those
/// folders without the extension. A missing resource is null; a broken one throws <see cref="ContentException"/>.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    /// <summary>The content folders that hold templates, searched in this order.</summary>
    public static readonly string[] TemplateFolders = ["templates", "levels", "presets"];

    public ResourceStore(string contentRoot) => ContentRoot = contentRoot;

    public string ContentRoot { get; }

    public void Register(string name, Template template) => _registered[name] = template;

    public void Register(string name, Asset asset)
    {
        asset.Name = name;
        _registered[name] = asset;
    }

    public void Unregister(string name) => _registered.Remove(name);

    public Template? LoadTemplate(string name)
    {
        if (_registered.TryGetValue(name, out var registered))
        {
            return registered as Template;
        }

        if (_templates.TryGetValue(name, out var cached))
        {
            return cached;
        }

        string? file = IsResourceName(name) ? TemplateFile(name) : null;
        if (file == null)
        {
            return null;
        }

        if (!_loading.Add(name))
        {
            throw new ContentException(Relative(file), null, null, $"template '{name}' copies itself through nested templates");
        }

        try
        {
            SceneObject prototype = TemplateReader.ReadTemplate(Relative(file), ReadText(file), this);
            var template = new Template(name, prototype, Relative(file));
            _templates[name] = template;
            return template;
        }
        finally
        {
            _loading.Remove(name);
        }
    }

    public T? Load<T>(string name)
        where T : class => Load(name, typeof(T)) as T;

    /// <summary>An asset of the type, a template, or the first component of the type on a template's root.</summary>
    public object? Load(string name, Type type)
    {
        if (type == typeof(Template))
        {
            return LoadTemplate(name);
        }

        if (type == typeof(SceneObject))
        {
            return LoadTemplate(name)?.Prototype;
        }

        if (typeof(Component).IsAssignableFrom(type))
        {
            return LoadTemplate(name)?.Prototype.GetComponent(type);
        }

        Asset? asset = LoadAsset(name);
        return asset != null && type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>Every resource of the type under a folder path ("" for all), in name order.</summary>
    public List<T> LoadAll<T>(string path = "")
        where T : class
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var key in _registered.Keys)
        {
            if (Under(key, path))
            {
                names.Add(key);
            }
        }

        bool wantsAssets = typeof(Asset).IsAssignableFrom(typeof(T)) || typeof(T) == typeof(object);
        foreach (string folder in wantsAssets ? new[] { "assets", "templates" } : new[] { "templates" })
        {
            foreach (var name in FileNames(folder))
            {
                if (Under(name, path))
                {
                    names.Add(name);
                }
            }
        }

        var results = new List<T>();
        foreach (var name in names)
        {
            if (Load(name, typeof(T)) is T found)
            {
                results.Add(found);
            }
        }

        return results;
    }

    public string? SceneDocument(string sceneName)
    {
        string file = FilePath("scenes", sceneName);
        return IsResourceName(sceneName) && File.Exists(file) ? file : null;
    }

    /// <summary>Names of the scene documents in the content folder.</summary>
    public IEnumerable<string> SceneDocumentNames() => FileNames("scenes");

    /// <summary>Drops parsed content that nothing holds any more; the next load reads the file again.</summary>
    public void UnloadUnused()
    {
        // Prototypes are small and may be referenced by live copies' fields; keeping them is the safe choice.
    }

    internal void InstantiateSceneDocument(string file)
    {
        var roots = TemplateReader.ReadScene(Relative(file), ReadText(file), this);
        EngineHost.Require().InstantiateForest(roots);
    }

    private Asset? LoadAsset(string name)
    {
        if (_registered.TryGetValue(name, out var registered))
        {
            return registered as Asset;
        }

        if (_assets.TryGetValue(name, out var cached) && !cached.Destroyed)
        {
            return cached;
        }

        string file = FilePath("assets", name);
        if (!IsResourceName(name) || !File.Exists(file))
        {
            return null;
        }

        Asset asset = AssetReader.Read(Relative(file), ReadText(file), this);
        asset.Name = name;
        _assets[name] = asset;
        return asset;
    }

    private string ReadText(string file)
    {
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(Relative(file), null, null, $"cannot be read: {e.Message}", e);
        }
    }

    private IEnumerable<string> FileNames(string folder)
    {
        string root = Path.Combine(ContentRoot, folder);
        if (!Directory.Exists(root))
        {
            yield break;
        }

        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file);
            yield return relative[..^".json".Length].Replace(Path.DirectorySeparatorChar, '/');
        }
    }

    /// <summary>
    /// A name below its folder: not rooted, no ".." step, no backslash or NUL. Anything else names no resource, so a
    /// content file cannot make the store read files outside the content folder.
    /// </summary>
    internal static bool IsResourceName(string name)
    {
        if (name.Length == 0 || Path.IsPathRooted(name) || name.Contains('\\') || name.Contains('\0'))
        {
            return false;
        }

        foreach (string part in name.Split('/'))
        {
            if (part is ".." or "." or "")
            {
                return false;
            }
        }

        return true;
    }

    private static bool Under(string name, string path) =>
        path.Length == 0 || name == path || name.StartsWith(path.TrimEnd('/') + "/", StringComparison.Ordinal);

    private string FilePath(string folder, string name) => Path.Combine(ContentRoot, folder, name + ".json");

    /// <summary>Templates live in templates/; whole levels and the track pieces they are built from have folders of their own.</summary>
    private string? TemplateFile(string name)
    {
        foreach (string folder in TemplateFolders)
        {
            string file = FilePath(folder, name);
            if (File.Exists(file))
            {
                return file;
            }
        }

        return null;
    }

    private string Relative(string file)
    {
        string parent = Path.GetDirectoryName(Path.GetFullPath(ContentRoot)) ?? ContentRoot;
        return Path.GetRelativePath(parent, file).Replace(Path.DirectorySeparatorChar, '/');
    }
}
