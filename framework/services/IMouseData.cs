using System.Numerics;

namespace Tamsel;

/// <summary>A read-only touch record: when it began, how far the pointer travelled and how it last moved (pixels).</summary>
public interface IMouseData
{
    bool IsTouching { get; }

    float TouchTimeScaled { get; }

    float TouchTimeUnscaled { get; }

    float SummaryDragDistance { get; }

    Vector2 SummaryDragDelta { get; }

    Vector2 FrameDragDelta { get; }

    /// <summary>The pointer now, whenever the record was made.</summary>
    Vector2 Position { get; }

    Vector2? PrevMousePos { get; }

    float TouchDurationScaled { get; }

    float TouchDurationUnscaled { get; }
}
