namespace Hearth;

/// <summary>
/// Tuning of the position pass that solves chains of configurable joints. Stiffness is graded along each chain and
/// by its length: the joints near the base carry the whole chain and are stiffest, more so in tall chains.
/// </summary>
public sealed class ChainSettings
{
    /// <summary>Angular spring of the lowest joint of a chain, in hertz.</summary>
    /// <remarks>Stiff enough that a swerving 50-piece stack keeps its top above 0.92 of rest; the soft top still sways.</remarks>
    public float BaseFrequency { get; set; } = 72f;

    /// <summary>Angular spring of the highest joint, in hertz.</summary>
    public float TopFrequency { get; set; } = 16f;

    /// <summary>
    /// The stack height the two springs above are set for. A joint of a taller chain that carries more pieces than
    /// that is stiffer, by how many more it carries (see <see cref="TallStiffening"/>), so the top part of a tall
    /// stack sways like a stack of this height while its base holds the extra weight.
    /// </summary>
    /// <remarks>
    /// Swerving on the physics bench's course, 100-piece stacks then keep their top above 0.93 of rest (0.78 with the
    /// springs graded along the chain alone) and still lean about 1.7 units sideways, in step with 50-piece stacks
    /// (0.93, 0.8 units); stacks up to this height are unchanged.
    /// </remarks>
    public int ReferenceLength { get; set; } = 50;

    /// <summary>
    /// How fast the spring grows past <see cref="ReferenceLength"/> pieces carried: 1 keeps growing as below it
    /// (linear in the pieces carried), 2 twice as fast.
    /// </summary>
    public float TallStiffening { get; set; } = 2f;

    /// <summary>
    /// Share of a piece's turn about its joint's secondary axis (its up) away from the piece below that is taken out
    /// each step before the spring: 1 turns a stack with its base at once, 0 springs that turn like a lean.
    /// </summary>
    public float YawFollow { get; set; }

    /// <summary>Share of a piece's angular velocity removed each step.</summary>
    public float AngularDamping { get; set; } = 0.08f;

    /// <summary>How much a piece tilts back when its base is dragged sideways (0 = not at all, 1 = fully).</summary>
    public float DragTilt { get; set; } = 0.35f;

    /// <summary>Lever of that tilt: the height above the anchor that lags behind, world units.</summary>
    public float TiltLever { get; set; } = 0.15f;

    /// <summary>Anchor error left alone, world units.</summary>
    public float LinearSlop { get; set; } = 0.002f;
}
