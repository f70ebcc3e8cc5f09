namespace Hearth;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: follows the time scale, stops when the game is paused.</summary>
    Normal,

    /// <summary>Real time: keeps playing while the game is paused (interface animations).</summary>
    UnscaledTime,
}
