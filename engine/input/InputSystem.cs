using System.Numerics;

namespace Hearth;

/// <summary>Samples the input source once per frame and keeps this and last frame's state for edge queries.</summary>
public sealed class InputSystem : EngineSystem
{
    private const int KeyCount = (int)Key.GamepadStart + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _wasHeld = new bool[KeyCount];

    public IInputSource Source { get; set; } = new ScriptedInput();

    public override int Order => -100;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerWasHeld { get; private set; }

    public bool KeyHeld(Key key) => _held[(int)key];

    public bool KeyWasHeld(Key key) => _wasHeld[(int)key];

    public override void PollInput()
    {
        Source.Poll();
        PointerWasHeld = PointerHeld;
        PointerHeld = Source.PointerHeld;
        PointerPosition = Source.PointerPosition;
        if (!Source.HasKeys)
        {
            // Every key up: what a source answering "no" for each of them would give, without the calls.
            for (int i = 1; i < KeyCount; i++)
            {
                _wasHeld[i] = _held[i];
                _held[i] = false;
            }

            return;
        }

        for (int i = 1; i < KeyCount; i++)
        {
            // A press since the last poll makes the key down for this frame: a tap shorter than a frame is a press
            // and, next frame, a release; a key let go and pressed again between two polls is pressed anew.
            bool pressed = Source.WasKeyPressed((Key)i);
            _wasHeld[i] = _held[i] && !pressed;
            _held[i] = pressed || Source.IsKeyHeld((Key)i);
        }
    }
}
