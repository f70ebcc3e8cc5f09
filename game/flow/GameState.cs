namespace Enums;

public enum GameState
{
    /// <summary>Transient: a level is being assembled.</summary>
    Init = 0,

    Gameplay = 1,

    /// <summary>The player's runner died.</summary>
    Lose = 2,

    /// <summary>The player's runner won the feeding at the finish.</summary>
    Win = 3,

    /// <summary>A level is ready and waits for the first drag.</summary>
    Tutorial = 4,
}
