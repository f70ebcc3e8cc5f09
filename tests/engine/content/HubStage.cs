using Hearth;

namespace Tests.Engine.Content;

/// <summary>Stands for the game's level stage: its levels need the game's hub in the scene.</summary>
internal sealed class HubStage : ILevelStage
{
    public List<string> Built { get; } = [];

    public bool Builds(string contentPath) => contentPath.StartsWith("levels/", StringComparison.Ordinal);

    public void Build(EngineHost host, Template level)
    {
        _ = new SceneObject("Hub");
        level.Instantiate();
        Built.Add(level.Name);
    }
}
