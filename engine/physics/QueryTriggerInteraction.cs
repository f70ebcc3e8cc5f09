namespace Hearth;

/// <summary>Whether a query reports trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>The world's default (<see cref="Physics.QueriesHitTriggers"/>).</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
