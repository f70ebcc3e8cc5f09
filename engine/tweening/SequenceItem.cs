namespace Hearth;

/// <summary>One entry of a sequence's timeline: a child tween or a callback at a time.</summary>
internal struct SequenceItem
{
    public double At;

    /// <summary>Length of the child on the timeline (delay plus all loops); 0 for a callback.</summary>
    public double Length;

    public int Slot;
    public int Generation;
    public bool IsCallback;
    public TweenCallback Callback;
}
