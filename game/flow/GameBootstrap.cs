using Hearth;
using Tamsel;

/// <summary>How a program starts the game: the framework's start-up scene, then the game scene from content.</summary>
public static class GameBootstrap
{
    /// <summary>Registers the scenes and loads the start-up scene, which switches to the game by itself.</summary>
    public static void Start(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);

        // Content names game types; touching one here loads the game's assembly before any content is read.
        _ = typeof(GameManager).Assembly;
        TamselScenes.Register(host);
        TamselScenes.Start(host);
    }
}
