namespace Hearth;

/// <summary>Where a value is being read from, for references and for error messages.</summary>
public sealed class FieldReadContext
{
    internal FieldReadContext(string file, ResourceStore store, Func<string, SceneObject?> resolvePath)
    {
        File = file;
        Store = store;
        ResolvePath = resolvePath;
    }

    public string File { get; }

    public string ObjectPath { get; internal set; } = string.Empty;

    public string? Field { get; internal set; }

    public ResourceStore Store { get; }

    internal Func<string, SceneObject?> ResolvePath { get; }

    public ContentException Error(string problem) => new(File, ObjectPath, Field, problem);
}
