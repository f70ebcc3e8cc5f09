using System.Numerics;

namespace Hearth;

/// <summary>
/// Turns held steering keys (arrows, A/D) into the pointer drag a finger would make, so the game reads one thing:
/// the first key press puts a synthetic pointer down at the anchor, holding left or right slides it sideways up to
/// <see cref="MaxOffset"/>, and letting go of every steering key lifts it. A real pointer always wins: while it is
/// down the keys are ignored, and a synthetic drag in progress is lifted for one frame before the real one starts.
/// </summary>
public sealed class KeyboardSteeringInput : IInputSource
{
    private bool _active;
    private bool _handover;
    private float _offset;

    public KeyboardSteeringInput(IInputSource inner) => Inner = inner ?? throw new ArgumentNullException(nameof(inner));

    public IInputSource Inner { get; }

    /// <summary>Where the synthetic pointer goes down, as fractions of the screen; the centre by default.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Largest sideways slide as a fraction of the screen width.</summary>
    public float MaxOffset { get; set; } = 0.3f;

    /// <summary>Seconds a held key takes to slide from the anchor to the full offset.</summary>
    public float TimeToFull { get; set; } = 0.35f;

    /// <summary>The pointer now comes from the keys.</summary>
    public bool Steering => _active;

    public Vector2 PointerPosition => _active ? SyntheticPosition : Inner.PointerPosition;

    public bool PointerHeld => !_handover && (_active || Inner.PointerHeld);

    private Vector2 SyntheticPosition => new((Anchor.X * Screen.Width) + (_offset * Screen.Width), Anchor.Y * Screen.Height);

    public bool IsKeyHeld(Key key) => Inner.IsKeyHeld(key);

    public bool WasKeyPressed(Key key) => Inner.WasKeyPressed(key);

    public void Poll()
    {
        Inner.Poll();
        _handover = false;
        if (Inner.PointerHeld)
        {
            // The finger takes over; lift the key drag for one frame so the two never read as one jumping drag.
            _handover = _active;
            _active = false;
            return;
        }

        bool left = Inner.IsKeyHeld(Key.Left) || Inner.IsKeyHeld(Key.A);
        bool right = Inner.IsKeyHeld(Key.Right) || Inner.IsKeyHeld(Key.D);
        if (!left && !right)
        {
            _active = false;
            return;
        }

        if (!_active)
        {
            _active = true;
            _offset = 0f;
        }

        float target = ((right ? 1f : 0f) - (left ? 1f : 0f)) * MaxOffset;
        float step = TimeToFull > 0f ? MaxOffset / TimeToFull * Time.UnscaledDeltaTime : float.MaxValue;
        _offset = MathF.Abs(target - _offset) <= step ? target : _offset + (MathF.Sign(target - _offset) * step);
    }
}
