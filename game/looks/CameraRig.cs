using System.Numerics;
using Hearth;

/// <summary>
/// The race camera: follows a target point from behind and above, smoothly, looking a little ahead of it and into
/// the turns. The player's follow point moves to the finish when the player finishes, so the camera then frames
/// the mouse, and pulls back to keep the mouse in view while it eats. Punches and falls of the player shake it.
/// </summary>
public class CameraRig : Component
{
    [SerializeField]
    private Transform? _target;

    /// <summary>Where the camera sits, from the target.</summary>
    [SerializeField]
    private Vector3 _offset = new(0f, 7f, -9f);

    /// <summary>What the camera looks at, from the target.</summary>
    [SerializeField]
    private Vector3 _lookOffset = new(0f, 2f, 6f);

    /// <summary>Time to close most of the gap to where the camera wants to be.</summary>
    [SerializeField]
    private float _smoothTime = 0.25f;

    /// <summary>Share of the target's sideways offset from the track centre the camera follows.</summary>
    [SerializeField]
    private float _sideFollow = 0.7f;

    /// <summary>How far the look point leads sideways into a turn, world units at full heading.</summary>
    [SerializeField]
    private float _turnLookAhead = 3f;

    /// <summary>The mouse: while it eats, the camera frames it too.</summary>
    [SerializeField]
    private Transform? _feedingFocus;

    /// <summary>How much further back the camera sits while the mouse eats.</summary>
    [SerializeField]
    private float _feedingPullBack = 1.35f;

    private const float JumpCut = 40f;
    private const float PunchShake = 0.22f;
    private const float FallShake = 0.45f;
    private const float ShakeTime = 0.35f;

    private GameManager? _hub;
    private float _shakeStrength;
    private float _shakeLeft;
    private float _feeding;

    private Vector3 _velocity;
    private Vector3 _lookVelocity;
    private Vector3 _look;
    private bool _placed;

    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>Shakes the camera for a moment; a stronger shake replaces a weaker one.</summary>
    public void Shake(float strength, float duration = ShakeTime)
    {
        if (strength >= _shakeStrength * (_shakeLeft / ShakeTime))
        {
            _shakeStrength = strength;
            _shakeLeft = duration;
        }
    }

    /// <summary>How much the camera shakes now, world units.</summary>
    public float ShakeNow => _shakeLeft > 0f ? _shakeStrength * (_shakeLeft / ShakeTime) : 0f;

    /// <summary>Jumps to the target at once (a new level).</summary>
    public void Snap()
    {
        if (_target == null)
        {
            return;
        }

        Vector3 focus = Focus();
        _feeding = 0f;
        _shakeLeft = 0f;
        Transform.Position = focus + _offset;
        _look = focus + _lookOffset;
        Transform.Rotation = MathX.LookRotation(_look - Transform.Position);
        _velocity = Vector3.Zero;
        _lookVelocity = Vector3.Zero;
        _placed = true;
    }

    protected override void LateUpdate()
    {
        if (_target == null)
        {
            return;
        }

        if (!_placed)
        {
            Snap();
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        Vector3 focus = Focus();

        // A new level or a restart moves the target back to the start: cut there instead of flying over the track.
        if (Vector3.DistanceSquared(Transform.Position, focus + _offset) > JumpCut * JumpCut)
        {
            Snap();
            return;
        }

        // While the mouse eats, frame it beside the finish, from a little further back.
        bool feeding = _feedingFocus != null && _hub != null && _hub.GameplayController.IsWinAnimationStarted;
        _feeding = MathX.Lerp(_feeding, feeding ? 1f : 0f, dt * 2.5f);
        Vector3 offset = _offset * (1f + ((_feedingPullBack - 1f) * _feeding));
        if (_feedingFocus != null && _feeding > 0f)
        {
            focus = Vector3.Lerp(focus, _feedingFocus.Position, 0.5f * _feeding);
        }

        // Into a turn the look leads toward where the runner is heading.
        Vector3 lead = new(_target!.Forward.X * _turnLookAhead * (1f - _feeding), 0f, 0f);
        Transform.Position = MathX.SmoothDamp(Transform.Position, focus + offset, ref _velocity, _smoothTime, dt);
        _look = MathX.SmoothDamp(_look, focus + _lookOffset + lead, ref _lookVelocity, _smoothTime * 0.8f, dt);
        Vector3 direction = _look - Transform.Position;
        if (direction.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = MathX.LookRotation(direction);
        }

        if (_shakeLeft > 0f)
        {
            // A quick wobble from the clock, not the shared random generator: the camera must never change a race.
            _shakeLeft = MathF.Max(0f, _shakeLeft - dt);
            float t = Time.RealTimeSinceStart * 47f;
            float a = ShakeNow;
            Transform.Position += new Vector3(MathF.Sin(t) * a, MathF.Sin((t * 1.37f) + 1.1f) * a * 0.6f, 0f);
        }
    }

    protected override void Start()
    {
        _hub = GameManager.Instance;
        if (_hub != null)
        {
            _hub.Events.Raised += OnEvent;
        }
    }

    protected override void OnDestroy()
    {
        if (_hub != null)
        {
            _hub.Events.Raised -= OnEvent;
        }
    }

    private void OnEvent(GameEventKind kind, Vector3 position, Character? runner)
    {
        if (runner == null || runner.CharacterType != Enums.CharacterType.Player)
        {
            return;
        }

        switch (kind)
        {
            case GameEventKind.Punch:
                Shake(PunchShake);
                break;
            case GameEventKind.Fall or GameEventKind.Death or GameEventKind.Knife:
                Shake(FallShake, ShakeTime * 1.5f);
                break;
        }
    }

    /// <summary>
    /// The target where it is drawn this frame: physics moves it 50 times a second, frames come 60 times, and a camera
    /// that followed the stepped position would judder against the smoothly drawn runner.
    /// </summary>
    private Vector3 Focus()
    {
        Vector3 p = DrawnPose.Position(_target!);
        return new Vector3(p.X * _sideFollow, p.Y, p.Z);
    }
}
