using System.Numerics;
using Hearth;

/// <summary>
/// What makes a runner read as alive beyond its clips: it leans into its turns, and the tray it carries (with the
/// hands on it) bobs with its stride.
/// </summary>
public class RunnerPosture : Component
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>The body that leans; it turns about the runner's feet.</summary>
    [SerializeField]
    private Transform _model = null!;

    /// <summary>The food pivot, which carries the tray and the stack.</summary>
    [SerializeField]
    private Transform _tray = null!;

    /// <summary>The hands' reach targets: they bob with the tray so the hands stay on it.</summary>
    [SerializeField]
    private Transform[] _grips = [];

    [SerializeField]
    private Animator? _animator;

    /// <summary>How far the tray dips at each footfall of a full run, in world units.</summary>
    [SerializeField]
    private float _trayBob = 0.05f;

    /// <summary>Share of a stride the tray trails the hips by.</summary>
    [SerializeField]
    private float _trayLag = 0.06f;

    /// <summary>Distance covered in one physics step at which the run clip plays in full.</summary>
    [SerializeField]
    private float _runStep = 0.12f;

    /// <summary>Degrees of lean per degree a second of turning.</summary>
    [SerializeField]
    private float _leanPerTurn = 0.06f;

    [SerializeField]
    private float _maxLean = 14f;

    /// <summary>How quickly the lean follows the turn, per second.</summary>
    [SerializeField]
    private float _leanRate = 8f;

    private Vector3 _trayRest;
    private Vector3[] _gripRest = [];
    private Character? _character;
    private int _speedParameter = -1;
    private float _lastYaw;
    private float _lean;
    private float _bob;
    private bool _started;

    /// <summary>The lean now, in degrees; positive leans toward the runner's right.</summary>
    public float Lean => _lean;

    /// <summary>The tray's offset from where it rests, in world units (negative: dipped).</summary>
    public float Bob => _bob;

    /// <summary>Back upright with the tray at rest (a new race).</summary>
    public void ResetPosture()
    {
        EnsureStarted();
        _lean = 0f;
        _bob = 0f;
        _lastYaw = Yaw();
        _model.LocalRotation = Quaternion.Identity;
        for (int i = 0; i < _grips.Length; i++)
        {
            _grips[i].LocalPosition = _gripRest[i];
        }
    }

    protected override void Start() => EnsureStarted();

    protected override void Update()
    {
        if (_character == null || _character.IsDead)
        {
            return;
        }

        float dt = Time.DeltaTime;
        float yaw = Yaw();
        float turn = dt > 0f ? DeltaAngle(_lastYaw, yaw) / dt : 0f;
        _lastYaw = yaw;

        // Leaning right means the head goes toward +x, a negative turn about the forward axis.
        float target = Math.Clamp(turn * _leanPerTurn, -_maxLean, _maxLean);
        _lean += (target - _lean) * MathF.Min(dt * _leanRate, 1f);
        _model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -_lean * (MathF.PI / 180f));
    }

    protected override void FixedUpdate()
    {
        if (_character == null || _character.IsDead || _tray.Parent != Transform)
        {
            return;
        }

        // The run clip dips the hips twice a cycle, at its start and its middle; the tray follows a moment later.
        float run = _animator != null && _speedParameter >= 0 && _runStep > 0f
            ? Math.Clamp(_animator.GetFloat(_speedParameter) / _runStep, 0f, 1f)
            : 0f;
        float phase = _animator != null ? _animator.NormalizedTime(0) : 0f;
        _bob = -MathF.Cos(2f * TwoPi * (phase - _trayLag)) * _trayBob * run;
        var offset = new Vector3(0f, _bob, 0f);
        _tray.LocalPosition = _trayRest + offset;
        for (int i = 0; i < _grips.Length; i++)
        {
            _grips[i].LocalPosition = _gripRest[i] + offset;
        }
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    private void EnsureStarted()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        _character = GetComponent<Character>();
        _trayRest = _tray.LocalPosition;
        _gripRest = new Vector3[_grips.Length];
        for (int i = 0; i < _grips.Length; i++)
        {
            _gripRest[i] = _grips[i].LocalPosition;
        }

        _speedParameter = _animator?.ParameterIndex("MovementSpeed") ?? -1;
        _lastYaw = Yaw();
    }

    private float Yaw()
    {
        Vector3 f = Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }
}
