using System.Numerics;
using Hearth;

/// <summary>
/// A stabbing fork: it rises and comes down for ever, and a runner it catches on the way down dies and hangs from
/// it by the chest, riding its strokes.
/// </summary>
public class ForkObstacle : Component
{
    [SerializeField]
    private Transform _visual = null!;

    [SerializeField]
    private FixedJoint _attachJoint = null!;

    [SerializeField]
    private float _moveDuration = 1f;

    [SerializeField]
    private float _moveHeight;

    [SerializeField]
    private float _delay;

    private bool _isCanKill;
    private Tween _stroke;

    public bool IsCanKill => _isCanKill;

    public Transform Visual => _visual;

    public FixedJoint AttachJoint => _attachJoint;

    protected override void Start()
    {
        _stroke = _visual.TweenLocalPosition(new Vector3(0f, _moveHeight, 0f), _moveDuration)
            .SetLoops(-1, LoopType.Yoyo)
            .SetDelay(_delay)
            .OnStepComplete(this, static f => f._isCanKill = !f._isCanKill);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isCanKill || !other.SceneObject.TryGetComponent(out Character runner) || runner.IsDead)
        {
            return;
        }

        runner.Death(false);

        // Without the bone the runner still dies, it just does not hang.
        Transform? bone = runner.RagdollController.GetBone(HumanBone.UpperChest);
        if (bone == null)
        {
            return;
        }

        bone.Position = _attachJoint.Transform.Position;
        if (bone.SceneObject.TryGetComponent(out Rigidbody body))
        {
            body.Position = bone.Position;
            _attachJoint.ConnectedBody = body;
        }
    }

    protected override void OnDestroy()
    {
        _stroke.Kill();
        if (_attachJoint != null)
        {
            _attachJoint.ConnectedBody = null;
        }
    }
}
