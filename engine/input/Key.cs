namespace Hearth;

/// <summary>Keyboard keys the game and tools read.</summary>
public enum Key
{
    None = 0,
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    W,
    S,
    P,
    R,
    M,
    Space,
    Enter,
    Escape,
    F1,
    F2,
    F3,
    F4,
    F5,
    F11,

    /// <summary>The start (menu) button of the first gamepad.</summary>
    GamepadStart,
}
