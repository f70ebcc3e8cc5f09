namespace Hearth;

/// <summary>How a tween is moved to a new time.</summary>
internal enum RenderMode
{
    /// <summary>Play: every callback that the move crosses fires.</summary>
    Normal,

    /// <summary>Jump to the end: completing callbacks fire once.</summary>
    Complete,

    /// <summary>Rewind a sequence's child: values only, no callbacks.</summary>
    Silent,
}
