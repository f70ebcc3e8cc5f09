using System.Numerics;

/// <summary>
/// Where the game tells its listeners (sounds, effects, the camera) that something happened, and where; the game's
/// logic never waits on them. Held by the game manager, so it lives and dies with the game scene.
/// </summary>
public sealed class GameEvents
{
    /// <summary>Called with what happened and where, and the runner it happened to, if any.</summary>
    public event Action<GameEventKind, Vector3, Character?>? Raised;

    public int Count { get; private set; }

    /// <summary>Tells the game's listeners; a no-op without a game scene.</summary>
    public static void Raise(GameEventKind kind, Vector3 position, Character? runner = null) =>
        GameManager.Instance?.Events.Publish(kind, position, runner);

    public void Publish(GameEventKind kind, Vector3 position, Character? runner)
    {
        Count++;
        Raised?.Invoke(kind, position, runner);
    }
}
