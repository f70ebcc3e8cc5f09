using Hearth;

/// <summary>A food pick-up on the track: a trigger volume that spins and bobs a food look.</summary>
public class PickUpFood : Component, IIdleAnimated
{
    [SerializeField]
    private float _rotationAnimationDuration = 1f;

    [SerializeField]
    private float _movementAnimationDuration = 1f;

    private Transform? _visual;
    private Tween _spin;
    private Tween _bob;

    public FoodVisualPoolData? FoodVisualPoolData { get; set; }

    public Transform? Visual => _visual;

    /// <summary>Takes a look of the kind from its pool and starts its idle spin and bob.</summary>
    public void Init(FoodVisualPoolData foodVisualPoolData)
    {
        FoodVisualPoolData = foodVisualPoolData;
        SimplePool pool = foodVisualPoolData.Pool ?? throw new InvalidOperationException("Food looks have no pools before the food-visuals pool has started.");
        SceneObject look = pool.Get(Transform.Position);
        _visual = look.Transform;
        _visual.SetParent(Transform, worldPositionStays: true);
        _visual.LocalRotation = MathX.Euler(0f, GameRandom.Range(0f, 360f), 0f);
        Rest();
        _spin = _visual.TweenLocalRotation(_visual.LocalEulerAngles + new System.Numerics.Vector3(0f, 45f, 0f), _rotationAnimationDuration, RotateMode.Shortest)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental);
        float bob = GameRandom.Range(_movementAnimationDuration, 1.1f * _movementAnimationDuration);
        _bob = _visual.TweenLocalPositionY(_visual.LocalPosition.Y + 1f, bob)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo);
    }

    public void Rest()
    {
        _spin.Kill();
        _bob.Kill();
    }

    protected override void OnDestroy() => Rest();
}
