/*
 * Tags a tween slot, so that TweenSystem's switches know which target value to read, write or play
 * as a timeline.
 */
namespace Hearth;

/// <summary>What a tween slot animates.</summary>
internal enum TweenKind
{
    Float,
    FloatFromTo,
    Vector3,
    Color,
    Alpha,
    ShapeColor,
    ShapeAlpha,
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    Scale,
    Rotation,
    LocalRotation,
    PunchScale,
    PunchPosition,
    Path,
    LocalPath,
    Delay,
    Sequence,
}
