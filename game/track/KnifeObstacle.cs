using Hearth;

/// <summary>
/// A swinging kitchen knife. It swings out and back for ever; it kills only on the way back, while the blade is
/// still further out than its safe angle.
/// </summary>
public class KnifeObstacle : Component
{
    [SerializeField]
    private Transform _visual = null!;

    [SerializeField]
    private float _rotateAngle;

    [SerializeField]
    private float _safeAngle;

    [SerializeField]
    private float _rotateDuration = 1f;

    [SerializeField]
    private float _delay;

    private bool _downMove;
    private Tween _swing;

    public bool DownMove => _downMove;

    public Transform Visual => _visual;

    public bool IsCanKill
    {
        get
        {
            if (!_downMove)
            {
                return false;
            }

            float z = _visual.EulerAngles.Z;
            if (z > 180f)
            {
                z -= 360f;
            }

            return z < -_safeAngle;
        }
    }

    protected override void Start()
    {
        _swing = _visual.TweenLocalRotation(new System.Numerics.Vector3(0f, 0f, -_rotateAngle), _rotateDuration, RotateMode.Shortest)
            .SetLoops(-1, LoopType.Yoyo)
            .SetDelay(_delay)
            .OnStepComplete(this, static k => k._downMove = !k._downMove);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Two whole lines rather than a joined one: a contact must not cost a string.
        Log.Info(IsCanKill ? "Collision isCanKill: True" : "Collision isCanKill: False");
        if (collision.Transform.SceneObject.TryGetComponent(out Character runner) && IsCanKill)
        {
            GameEvents.Raise(GameEventKind.Knife, runner.Transform.Position + MathX.Up, runner);
            runner.Death(false);
        }
    }

    protected override void OnDestroy() => _swing.Kill();
}
