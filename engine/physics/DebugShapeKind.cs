/*
 * Selects how a DebugShape's Size, Rotation and End are read.
 */
namespace Hearth;

public enum DebugShapeKind
{
    Box,
    Sphere,
    Capsule,
    Point,
    Line,
}
