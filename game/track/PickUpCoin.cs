using System.Numerics;
using Hearth;

/// <summary>A coin on the track: it spins and bobs until a runner takes it, then hides for the rest of the level.</summary>
public class PickUpCoin : Component, IIdleAnimated
{
    [SerializeField]
    private Transform _visual = null!;

    [SerializeField]
    private Collider _collider = null!;

    [SerializeField]
    private float _rotationAnimationDuration = 1f;

    [SerializeField]
    private float _movementAnimationDuration = 1f;

    [SerializeField]
    private ParticleEmitter? _collectParticle;

    private Tween _spin;
    private Tween _bob;

    public Transform Visual => _visual;

    public bool IsCollected => !_collider.Enabled;

    /// <summary>The length of one bob chosen by the last <see cref="Init"/>.</summary>
    public float BobDuration { get; private set; }

    /// <summary>Starts the idle spin and bob; draws two numbers from the shared generator, in this order.</summary>
    public void Init()
    {
        _visual.LocalRotation = MathX.Euler(0f, GameRandom.Range(0f, 360f), 0f);
        _spin.Kill();
        _spin = _visual.TweenLocalRotation(_visual.LocalEulerAngles + new Vector3(0f, 45f, 0f), _rotationAnimationDuration, RotateMode.Shortest)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
        BobDuration = GameRandom.Range(1.1f * _movementAnimationDuration, _movementAnimationDuration);
        _bob.Kill();
        _bob = _visual.TweenLocalPositionY(_visual.LocalPosition.Y + 1f, BobDuration)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Takes the coin: its burst plays, the model hides and the volume stops counting.</summary>
    public void Collect()
    {
        _collectParticle?.Play();
        _visual.SceneObject.SetActive(false);
        _collider.Enabled = false;
        Rest();
    }

    public void Rest()
    {
        _spin.Kill();
        _bob.Kill();
    }

    protected override void OnDestroy() => Rest();
}
