namespace Hearth;

/// <summary>What a tween does at the end of one loop when more loops follow.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,

    /// <summary>Play backwards to the start, then forwards again (one loop is one direction).</summary>
    Yoyo,

    /// <summary>Each loop starts where the last one ended and adds the change again.</summary>
    Incremental,
}
