/*
 * Swings its visual between the rotation it starts with and a set Z angle until the component is
 * destroyed, when OnDestroy kills the endless tween.
 */
using Hearth;

namespace Enums.Obstacles;

/// <summary>A swinging ladle; it acts on runners only through its colliders and tags.</summary>
public class LadleObstacle : Component
{
    [SerializeField]
    private Transform _visual = null!;

    [SerializeField]
    private float _rotateAngle;

    [SerializeField]
    private float _rotateDuration = 1f;

    [SerializeField]
    private float _delay;

    private Tween _swing;

    public Transform Visual => _visual;

    protected override void Start()
    {
        // Yoyo plays every second pass backwards, so a full out-and-back swing takes twice
        // _rotateDuration.
        _swing = _visual.TweenLocalRotation(new System.Numerics.Vector3(0f, 0f, _rotateAngle), _rotateDuration, RotateMode.Shortest)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetDelay(_delay);
    }

    protected override void OnDestroy() => _swing.Kill();
}
