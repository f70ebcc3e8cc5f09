using Hearth;

/// <summary>One thing a bot sees ahead: what it is and the part of the track it covers, in world x and z.</summary>
public struct TrackThing
{
    public TrackThingKind Kind;
    public float MinX;
    public float MaxX;
    public float MinZ;
    public float MaxZ;

    /// <summary>It moves and its motion is not known yet: where it is now is only a hint of where it will be.</summary>
    public bool Moving;

    /// <summary>A moving thing whose motion the bot has learned: the span is where it will be while the runner passes (empty when it will be out of the way).</summary>
    public bool Foreseen;

    /// <summary>
    /// For a foreseen thing, the span across the track it reaches down into at any time of its motion; the lanes
    /// outside it are safe whatever the runner's timing.
    /// </summary>
    public float ReachMinX;

    /// <summary>For a foreseen thing, the share of the runner's passing time it is in the way, 0 to 1.</summary>
    public float Share;

    public float ReachMaxX;

    /// <summary>The collider seen, so a moving one can be followed from scan to scan.</summary>
    public Collider Source;
}
