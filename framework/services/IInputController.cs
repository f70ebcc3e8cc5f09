namespace Tamsel;

/// <summary>The primary pointer as touched, held and released events with the current touch record.</summary>
public interface IInputController
{
    IMouseData MouseData { get; }

    event Action<IMouseData>? OnMouseTouchedEvent;

    event Action<IMouseData>? OnMouseHoldEvent;

    event Action<IMouseData>? OnMouseReleasedEvent;
}
