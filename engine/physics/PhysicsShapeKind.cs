/*
 * Kinds of shape: three solids, a single point and a line.
 */
namespace Hearth;

public enum PhysicsShapeKind
{
    Box,
    Sphere,
    Capsule,
    Point,
    Line,
}
