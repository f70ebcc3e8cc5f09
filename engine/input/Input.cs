using System.Numerics;

namespace Hearth;

/// <summary>This frame's input, as sampled at the start of the frame (after the physics steps).</summary>
public static class Input
{
    private static InputSystem System => EngineHost.Require().GetOrAddSystem<InputSystem>();

    public static IInputSource Source
    {
        get => System.Source;
        set => System.Source = value;
    }

    public static Vector2 PointerPosition => System.PointerPosition;

    /// <summary>The primary pointer (left mouse button, first touch) is down.</summary>
    public static bool PointerHeld => System.PointerHeld;

    /// <summary>The primary pointer went down this frame.</summary>
    public static bool PointerPressed => System.PointerHeld && !System.PointerWasHeld;

    /// <summary>The primary pointer went up this frame.</summary>
    public static bool PointerReleased => !System.PointerHeld && System.PointerWasHeld;

    public static bool GetKey(Key key) => System.KeyHeld(key);

    public static bool GetKeyDown(Key key) => System.KeyHeld(key) && !System.KeyWasHeld(key);

    public static bool GetKeyUp(Key key) => !System.KeyHeld(key) && System.KeyWasHeld(key);
}
