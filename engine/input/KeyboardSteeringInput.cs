using System.Numerics;

namespace Hearth;

/// <summary>
/// Turns held steering keys (arrows, A/D) and a steering stick into the pointer drag a finger would make, so the game
/// reads one thing: the first key press or stick tilt puts a synthetic pointer down at the anchor, holding left or
/// right slides it sideways up to <see cref="MaxOffset"/> (the stick places it at its tilt's share of that), and
/// letting go of every steering key and the stick lifts it. A real pointer always wins: while it is down the keys and
/// the stick are ignored, and a synthetic drag in progress is lifted for one frame before the real one starts.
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

    /// <summary>
    /// Largest sideways slide as a fraction of the screen height. A camera's view is as tall as its vertical field of
    /// view makes it, whatever the window's shape, so a share of the height is the same drag in the world on every
    /// window. The default, 0.5, is 0.58 world units on a plane one unit in front of a 60-degree camera: past a
    /// full-lock drag of half a unit even when the race starts with the key already held and the drag begins off centre.
    /// </summary>
    public float MaxOffset { get; set; } = 0.5f;

    /// <summary>Seconds a held key takes to slide from the anchor to the full offset.</summary>
    public float TimeToFull { get; set; } = 0.35f;

    /// <summary>The pointer now comes from the keys or the stick.</summary>
    public bool Steering => _active;

    public Vector2 PointerPosition => _active ? SyntheticPosition : Inner.PointerPosition;

    public bool PointerHeld => !_handover && (_active || Inner.PointerHeld);

    public float SteeringAxis => Inner.SteeringAxis;

    private Vector2 SyntheticPosition => new((Anchor.X * Screen.Width) + (_offset * Screen.Height), Anchor.Y * Screen.Height);

    /// <summary>
    /// A raw stick reading with its rest wobble cut off: inside <paramref name="deadZone"/> it is 0, beyond it the
    /// rest of the travel is stretched back to 0..1, so a small tilt past the zone is a small steer, not a jump.
    /// </summary>
    public static float DeadZone(float raw, float deadZone)
    {
        if (!float.IsFinite(raw) || MathF.Abs(raw) <= deadZone)
        {
            return 0f;
        }

        float reach = Math.Clamp((MathF.Abs(raw) - deadZone) / (1f - deadZone), 0f, 1f);
        return MathF.Sign(raw) * reach;
    }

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
        float stick = Math.Clamp(Inner.SteeringAxis, -1f, 1f);
        if (!left && !right && (stick == 0f || float.IsNaN(stick)))
        {
            _active = false;
            return;
        }

        if (!_active)
        {
            // The drag starts where the finger would go down; the slide begins with the next frame.
            _active = true;
            _offset = 0f;
            return;
        }

        if (!left && !right)
        {
            // A stick already moves gradually under the thumb: it places the pointer where it points.
            _offset = stick * MaxOffset;
            return;
        }

        float target = ((right ? 1f : 0f) - (left ? 1f : 0f)) * MaxOffset;
        float step = TimeToFull > 0f ? MaxOffset / TimeToFull * Time.UnscaledDeltaTime : float.MaxValue;
        _offset = MathF.Abs(target - _offset) <= step ? target : _offset + (MathF.Sign(target - _offset) * step);
    }
}
