namespace Hearth;

/// <summary>
/// Tuning of the position pass that solves chains of configurable joints. Stiffness is graded along each chain:
/// the joints near the base carry the whole chain and are stiffest.
/// </summary>
public sealed class ChainSettings
{
    /// <summary>Angular spring of the lowest joint of a chain, in hertz.</summary>
    /// <remarks>Stiff enough that a swerving 50-piece stack keeps its top above 0.92 of rest; the soft top still sways.</remarks>
    public float BaseFrequency { get; set; } = 72f;

    /// <summary>Angular spring of the highest joint, in hertz.</summary>
    public float TopFrequency { get; set; } = 16f;

    /// <summary>Share of a piece's angular velocity removed each step.</summary>
    public float AngularDamping { get; set; } = 0.08f;

    /// <summary>How much a piece tilts back when its base is dragged sideways (0 = not at all, 1 = fully).</summary>
    public float DragTilt { get; set; } = 0.35f;

    /// <summary>Lever of that tilt: the height above the anchor that lags behind, world units.</summary>
    public float TiltLever { get; set; } = 0.15f;

    /// <summary>Anchor error left alone, world units.</summary>
    public float LinearSlop { get; set; } = 0.002f;
}
