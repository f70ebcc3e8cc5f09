using System.Numerics;
using Hearth;

/// <summary>
/// The race camera: follows a target point from behind and above, smoothly, looking a little ahead of it. The
/// player's follow point moves to the finish when the player finishes, so the camera then frames the mouse.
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

    private const float JumpCut = 40f;

    private Vector3 _velocity;
    private Vector3 _lookVelocity;
    private Vector3 _look;
    private bool _placed;

    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    /// <summary>Jumps to the target at once (a new level).</summary>
    public void Snap()
    {
        if (_target == null)
        {
            return;
        }

        Vector3 focus = Focus();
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

        Transform.Position = MathX.SmoothDamp(Transform.Position, focus + _offset, ref _velocity, _smoothTime, dt);
        _look = MathX.SmoothDamp(_look, focus + _lookOffset, ref _lookVelocity, _smoothTime * 0.8f, dt);
        Vector3 direction = _look - Transform.Position;
        if (direction.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = MathX.LookRotation(direction);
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
