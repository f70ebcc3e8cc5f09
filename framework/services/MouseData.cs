/*
 * Holds one pointer touch as an immutable value. GetDefault starts a record with its two time
 * stamps and no movement; each call to Sampled returns a new record that keeps the stamps and adds
 * the latest move. Position and the two durations are not stored: they are worked out from the
 * input and the clocks on every read.
 */
using System.Numerics;
using Hearth;

namespace Tamsel;

/// <summary>The touch record as a value: every copy is independent of later frames.</summary>
public readonly struct MouseData : IMouseData
{
    private readonly bool _isTouching;
    private readonly float _touchTimeScaled;
    private readonly float _touchTimeUnscaled;
    /// <summary>
    /// Null until the first sample, which tells "no earlier position" from a real one at (0, 0).
    /// </summary>
    private readonly Vector2? _previousFramePosition;
    private readonly float _summaryDragDistance;
    private readonly Vector2 _summaryDragDelta;
    private readonly Vector2 _frameDragDelta;

    private MouseData(bool isTouching, float touchTimeScaled, float touchTimeUnscaled, Vector2? previousFramePosition, float summaryDragDistance, Vector2 summaryDragDelta, Vector2 frameDragDelta)
    {
        _isTouching = isTouching;
        _touchTimeScaled = touchTimeScaled;
        _touchTimeUnscaled = touchTimeUnscaled;
        _previousFramePosition = previousFramePosition;
        _summaryDragDistance = summaryDragDistance;
        _summaryDragDelta = summaryDragDelta;
        _frameDragDelta = frameDragDelta;
    }

    /// <summary>
    /// False in a reset record and true from the first sample on.
    /// </summary>
    public bool IsTouching => _isTouching;

    public float TouchTimeScaled => _touchTimeScaled;

    public float TouchTimeUnscaled => _touchTimeUnscaled;

    public float SummaryDragDistance => _summaryDragDistance;

    public Vector2 SummaryDragDelta => _summaryDragDelta;

    public Vector2 FrameDragDelta => _frameDragDelta;

    public Vector2 Position => Input.PointerPosition;

    public Vector2? PrevMousePos => _previousFramePosition;

    /// <summary>
    /// Keeps growing with the clock even in an old copy, since only the start is stored.
    /// </summary>
    public float TouchDurationScaled => Time.TimeSinceStart - _touchTimeScaled;

    public float TouchDurationUnscaled => Time.RealTimeSinceStart - _touchTimeUnscaled;

    /// <summary>A reset record stamped with the current scaled and unscaled times.</summary>
    public static MouseData GetDefaultFromUpdate() => GetDefault(Time.TimeSinceStart, Time.RealTimeSinceStart);

    public static MouseData GetDefault(float touchTime, float touchTimeUnscaled) =>
        new(false, touchTime, touchTimeUnscaled, null, 0f, Vector2.Zero, Vector2.Zero);

    /// <summary>The record after sampling the pointer at <paramref name="position"/>; the first sample moves by zero.</summary>
    public static MouseData Sampled(in MouseData previous, Vector2 position)
    {
        // Samples at (10, 10), (13, 14) and (10, 10) move by (0, 0), (3, 4) and (-3, -4): the
        // distance grows to 10 while the summed delta returns to (0, 0).
        Vector2 move = previous._previousFramePosition is { } last ? position - last : Vector2.Zero;
        return new MouseData(
            true,
            previous._touchTimeScaled,
            previous._touchTimeUnscaled,
            position,
            previous._summaryDragDistance + move.Length(),
            previous._summaryDragDelta + move,
            move);
    }
}
