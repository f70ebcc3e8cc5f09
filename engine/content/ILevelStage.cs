namespace Hearth;

/// <summary>
/// Builds a level or track-piece template for the content check in the scene it needs (the game's managers, its hub,
/// a camera). Found by reflection like demos, so the game adds one by writing a class; the first stage that
/// <see cref="Builds"/> a file is used, otherwise the template is copied alone into an empty scene with physics.
/// </summary>
public interface ILevelStage
{
    /// <summary>True for the files this stage builds, by path under the content folder ("levels/Level01.json").</summary>
    bool Builds(string contentPath);

    /// <summary>Fills the fresh engine's active scene and places a copy of <paramref name="level"/> in it.</summary>
    void Build(EngineHost host, Template level);
}
