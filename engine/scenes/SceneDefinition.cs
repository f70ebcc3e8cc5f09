namespace Hearth;

/// <summary>How to fill a scene of a name: code, a scene document in the content folder, or both (document first).</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene>? build = null, string? documentPath = null)
    {
        Name = name;
        Build = build;
        DocumentPath = documentPath;
    }

    public string Name { get; }

    public Action<Scene>? Build { get; }

    public string? DocumentPath { get; }

    /// <summary>Frames an asynchronous load takes before activation; a larger scene could report finer progress.</summary>
    public int LoadFrames { get; init; } = 3;
}
