using System.Numerics;

namespace Hearth;

/// <summary>Where input comes from: the window's mouse and keyboard, or a script in tests and bots.</summary>
public interface IInputSource
{
    /// <summary>Samples the device; called once per frame before any hook reads input.</summary>
    void Poll();

    /// <summary>Primary pointer position in screen pixels from the top-left.</summary>
    Vector2 PointerPosition { get; }

    bool PointerHeld { get; }

    bool IsKeyHeld(Key key);

    /// <summary>The steering stick's sideways tilt past its dead zone, −1 (full left) to 1 (full right); 0 without one.</summary>
    float SteeringAxis => 0f;

    /// <summary>
    /// The key went down since the previous poll, even if it is up again by now: a quick tap can go down and up
    /// between two polls, and must still count as a press.
    /// </summary>
    bool WasKeyPressed(Key key);

    /// <summary>Whether the source has keys at all: one without (a bot with no keyboard beside it) is not asked key by key.</summary>
    bool HasKeys => true;
}
