using System.Numerics;

namespace Hearth;

/// <summary>
/// An area that reports drags: a press that moves more than <see cref="DragThreshold"/> pixels begins one, every
/// move after that is a drag step, and the release ends it.
/// </summary>
public sealed class UiDragArea : UiInteractive
{
    [SerializeField]
    private float _dragThreshold = 6f;

    public event Action? DragBegan;

    /// <summary>Raised on every move while dragging.</summary>
    public event Action? Dragged;

    public event Action? DragEnded;

    /// <summary>Raised when the pointer goes down on the area (before any drag).</summary>
    public event Action? Pressed;

    public override bool WantsDrag => true;

    /// <summary>Screen pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold
    {
        get => _dragThreshold;
        set => _dragThreshold = MathF.Max(0f, value);
    }

    public bool IsDragging { get; private set; }

    internal override float DragStartDistance => _dragThreshold;

    public Vector2 PressPosition { get; private set; }

    /// <summary>From the press to the pointer now, in screen pixels.</summary>
    public Vector2 DragTotal { get; private set; }

    /// <summary>The last drag step, in screen pixels.</summary>
    public Vector2 DragDelta { get; private set; }

    public int DragCount { get; private set; }

    protected internal override void PointerDown(Vector2 position)
    {
        PressPosition = position;
        DragTotal = Vector2.Zero;
        DragDelta = Vector2.Zero;
        Pressed?.Invoke();
    }

    protected internal override void BeginDrag(Vector2 position)
    {
        IsDragging = true;
        DragCount++;
        DragTotal = position - PressPosition;
        DragBegan?.Invoke();
    }

    protected internal override void Drag(Vector2 position, Vector2 delta)
    {
        DragDelta = delta;
        DragTotal = position - PressPosition;
        Dragged?.Invoke();
    }

    protected internal override void EndDrag(Vector2 position)
    {
        IsDragging = false;
        DragTotal = position - PressPosition;
        DragEnded?.Invoke();
    }
}
