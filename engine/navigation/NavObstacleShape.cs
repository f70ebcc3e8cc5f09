namespace Hearth.Navigation;

public enum NavObstacleShape
{
    /// <summary>An oriented box; its footprint is the outline of the box seen from above.</summary>
    Box = 0,

    /// <summary>A segment with a radius (capsule, sphere or upright cylinder); seen from above a stadium or a circle.</summary>
    Capsule = 1,
}
