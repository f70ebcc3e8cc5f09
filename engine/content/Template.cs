namespace Hearth;

/// <summary>
/// A stored scene object tree (an object template). Its prototype never runs; copies made with
/// <see cref="SceneObject.Instantiate(SceneObject, Transform?, bool)"/> do.
/// </summary>
public sealed class Template
{
    public Template(string name, SceneObject prototype, string? file = null)
    {
        Name = name;
        Prototype = prototype;
        File = file;
    }

    public string Name { get; }

    public SceneObject Prototype { get; }

    /// <summary>The content file it came from, if any.</summary>
    public string? File { get; }

    /// <summary>Builds a template in code: the builder fills a prototype root that has no lifecycle.</summary>
    public static Template Create(string name, Action<SceneObject> build)
    {
        var root = SceneObject.CreatePrototype(name);
        build(root);
        return new Template(name, root);
    }

    public SceneObject Instantiate(Transform? parent = null) => SceneObject.Instantiate(Prototype, parent);
}
