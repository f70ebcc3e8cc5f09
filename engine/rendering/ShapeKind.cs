namespace Hearth;

/// <summary>
/// The unit primitives the renderer draws: each fits a 1×1×1 box around its origin before scaling. Stored files use
/// the numbers, so they never change.
/// </summary>
public enum ShapeKind
{
    Box = 0,
    Sphere = 1,
    Capsule = 2,
    Cylinder = 3,
    Plane = 4,

    /// <summary>Half an ellipsoid, flat face down on the box's floor, top at its lid (a bun top, a scoop).</summary>
    Dome = 5,

    /// <summary>A round cone, base on the box's floor, tip at the middle of its lid.</summary>
    Cone = 6,

    /// <summary>
    /// A ring lying flat, outer edge on the box's sides and the tube as tall as the box; the tube's width is
    /// <see cref="ShapeRenderer.RingThickness"/>.
    /// </summary>
    Torus = 7,

    /// <summary>A ramp: the box cut on its diagonal, low at its back (−z), full height at its front (+z).</summary>
    Wedge = 8,
}
