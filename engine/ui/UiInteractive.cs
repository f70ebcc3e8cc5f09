using System.Numerics;

namespace Hearth;

/// <summary>
/// An element that reacts to the pointer. The interface system finds it from the graphic under the pointer (on
/// the same object or a parent) and calls these hooks; it never sees the pointer while it or a page group above
/// it is not interactable.
/// </summary>
public abstract class UiInteractive : Component
{
    [SerializeField]
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>Whether a press that moves far enough turns into a drag of this element.</summary>
    public virtual bool WantsDrag => false;

    /// <summary>Screen pixels a press must move before it becomes a drag.</summary>
    internal virtual float DragStartDistance => 0f;

    /// <summary>Can take the pointer now: enabled, on an active object, switched on.</summary>
    public bool IsUsable => _interactable && IsActiveAndEnabled && !Destroyed;

    /// <summary>The pointer is over this element (and it can be used).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on this element and has not come up yet.</summary>
    public bool IsPressed { get; internal set; }

    protected internal virtual void PointerEntered()
    {
    }

    protected internal virtual void PointerExited()
    {
    }

    protected internal virtual void PointerDown(Vector2 position)
    {
    }

    protected internal virtual void PointerUp(Vector2 position)
    {
    }

    /// <summary>Down and up on this element, without a drag in between.</summary>
    protected internal virtual void PointerClick(Vector2 position)
    {
    }

    protected internal virtual void BeginDrag(Vector2 position)
    {
    }

    protected internal virtual void Drag(Vector2 position, Vector2 delta)
    {
    }

    protected internal virtual void EndDrag(Vector2 position)
    {
    }
}
