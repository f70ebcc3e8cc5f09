namespace Hearth.Navigation;

/// <summary>The agent size and tolerances a walkable area is baked for.</summary>
public sealed class NavBuildSettings
{
    /// <summary>Clearance kept from walls, holes and floor edges.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Obstacles whose bottom is higher than this above a floor do not block it.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Largest height difference between two touching floors that still connects them.</summary>
    public float MaxStepHeight { get; init; } = 0.4f;

    /// <summary>Floors tilted more than this are not walkable.</summary>
    public float MaxSlopeDegrees { get; init; } = 45f;

    /// <summary>
    /// Largest angle one straight piece of an inflated rounded corner covers. Smaller values hug corners closer
    /// (the corner points lie within AgentRadius / cos(step / 2) of the obstacle) but add polygons.
    /// </summary>
    public float MaxArcStepDegrees { get; init; } = 30f;

    /// <summary>Cell size of the lookup grid used to find the polygon under a point.</summary>
    public float IndexCellSize { get; init; } = 4f;

    internal void Validate()
    {
        Check(AgentRadius >= 0f && float.IsFinite(AgentRadius), nameof(AgentRadius), "a finite value >= 0");
        Check(AgentHeight > 0f && float.IsFinite(AgentHeight), nameof(AgentHeight), "a finite value > 0");
        Check(MaxStepHeight >= 0f && float.IsFinite(MaxStepHeight), nameof(MaxStepHeight), "a finite value >= 0");
        Check(MaxSlopeDegrees is >= 0f and < 90f, nameof(MaxSlopeDegrees), "an angle from 0 up to but not including 90");
        Check(MaxArcStepDegrees is >= 1f and <= 90f, nameof(MaxArcStepDegrees), "an angle from 1 to 90");
        Check(IndexCellSize > 0f && float.IsFinite(IndexCellSize), nameof(IndexCellSize), "a finite value > 0");
    }

    private static void Check(bool ok, string name, string expected)
    {
        if (!ok)
        {
            throw new ArgumentException($"NavBuildSettings.{name} must be {expected}.", name);
        }
    }
}
