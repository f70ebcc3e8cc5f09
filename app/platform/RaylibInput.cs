using System.Numerics;
using Hearth;
using Raylib_cs;

namespace SnackStack.App;

/// <summary>The window's mouse (or first touch), keyboard and the first gamepad's left stick and d-pad.</summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>Sticks rest a little off centre; below this share of the travel nothing steers.</summary>
    private const float StickDeadZone = 0.2f;

    private static readonly KeyboardKey[] Map = BuildMap();
    private readonly bool[] _keys = new bool[Map.Length];
    private readonly bool[] _pressed = new bool[Map.Length];

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public float SteeringAxis { get; private set; }

    public void Poll()
    {
        if (Raylib.GetTouchPointCount() > 0)
        {
            PointerPosition = Raylib.GetTouchPosition(0);
            PointerHeld = true;
        }
        else
        {
            PointerPosition = Raylib.GetMousePosition();
            PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        for (int i = 1; i < Map.Length; i++)
        {
            _keys[i] = Map[i] != KeyboardKey.Null && Raylib.IsKeyDown(Map[i]);
        }

        SteeringAxis = 0f;
        if (Raylib.IsGamepadAvailable(0))
        {
            float axis = KeyboardSteeringInput.DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), StickDeadZone);
            if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft))
            {
                axis = -1f;
            }
            else if (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight))
            {
                axis = 1f;
            }

            SteeringAxis = axis;
        }

        // The window's queue of keys that went down since the last frame: a key pressed and released within one frame
        // is up again by now, so only the queue still knows of it.
        Array.Clear(_pressed);
        for (KeyboardKey down = (KeyboardKey)Raylib.GetKeyPressed(); down != KeyboardKey.Null; down = (KeyboardKey)Raylib.GetKeyPressed())
        {
            int index = Array.IndexOf(Map, down, 1);
            if (index > 0)
            {
                _pressed[index] = true;
            }
        }

        // The gamepad's start button reads as a key, so the pause menu opens from the pad too.
        bool start = Raylib.IsGamepadAvailable(0) && Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
        _pressed[(int)Key.GamepadStart] = start && !_startHeld;
        _keys[(int)Key.GamepadStart] = start;
        _startHeld = start;
    }

    private bool _startHeld;

    public bool IsKeyHeld(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    public bool WasKeyPressed(Key key) => (uint)key < (uint)_pressed.Length && _pressed[(int)key];

    private static KeyboardKey[] BuildMap()
    {
        var map = new KeyboardKey[(int)Key.GamepadStart + 1];
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.A] = KeyboardKey.A;
        map[(int)Key.D] = KeyboardKey.D;
        map[(int)Key.W] = KeyboardKey.W;
        map[(int)Key.S] = KeyboardKey.S;
        map[(int)Key.P] = KeyboardKey.P;
        map[(int)Key.R] = KeyboardKey.R;
        map[(int)Key.M] = KeyboardKey.M;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.F1] = KeyboardKey.F1;
        map[(int)Key.F2] = KeyboardKey.F2;
        map[(int)Key.F3] = KeyboardKey.F3;
        map[(int)Key.F4] = KeyboardKey.F4;
        map[(int)Key.F5] = KeyboardKey.F5;
        map[(int)Key.F11] = KeyboardKey.F11;
        return map;
    }
}
