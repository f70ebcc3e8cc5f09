using Hearth;

/// <summary>
/// What a bot has worked out once about a collider it sees: what kind of thing it belongs to and whether it is
/// part of its own runner. Only the parts that can change during a race (carried, collected, switched off) are read
/// again on every scan.
/// </summary>
internal struct SeenCollider
{
    /// <summary>The tag, parent and runner the facts were worked out for; when any differs they are worked out again.</summary>
    public string? Tag;

    public Transform? Parent;

    public Transform? Runner;

    public bool Own;

    public SeenClass Class;

    /// <summary>For a loose piece of food: the piece.</summary>
    public Food? Food;

    /// <summary>For a booster: it is a jump pad.</summary>
    public bool Jump;

    /// <summary>For an obstacle: its component, whose type says whether its volume is a hole.</summary>
    public Obstacle? Obstacle;
}
