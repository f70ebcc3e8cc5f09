using System.Numerics;
using Hearth;

/// <summary>Passes another input source through and writes down every frame of it, with the race's fingerprint once a second.</summary>
public sealed class RecordingInput : IInputSource
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private readonly IInputSource _inner;
    private RaceCheckClock _clock;

    public RecordingInput(IInputSource inner, RaceRecording recording)
    {
        _inner = inner ?? throw new ArgumentNullException(nameof(inner));
        Recording = recording ?? throw new ArgumentNullException(nameof(recording));
    }

    public RaceRecording Recording { get; }

    public Vector2 PointerPosition => _inner.PointerPosition;

    public bool PointerHeld => _inner.PointerHeld;

    public bool IsKeyHeld(Key key) => _inner.IsKeyHeld(key);

    public bool WasKeyPressed(Key key) => _inner.WasKeyPressed(key);

    public bool HasKeys => _inner.HasKeys;

    public void Poll()
    {
        // The fingerprint is of the state before this frame's input is read, the same point a replay checks.
        if (_clock.Tick())
        {
            Recording.Checkpoints.Add(new RaceCheckpoint(_clock.Frame, RaceStateHash.Compute()));
        }

        _inner.Poll();
        int held = 0, pressed = 0;
        foreach (Key key in Keys)
        {
            if (_inner.IsKeyHeld(key))
            {
                held |= 1 << (int)key;
            }

            if (_inner.WasKeyPressed(key))
            {
                pressed |= 1 << (int)key;
            }
        }

        Vector2 p = _inner.PointerPosition;
        Recording.Frames.Add(new RaceFrame(Time.UnscaledDeltaTime, p.X, p.Y, _inner.PointerHeld, held, pressed));
    }
}
