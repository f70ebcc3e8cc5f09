using Hearth;

/// <summary>The root of a level template: where its track ends, plus the data the level tools place pick-ups with.</summary>
public class Level : Component
{
    [SerializeField]
    private Transform? _foodParent;

    [SerializeField]
    private SceneObject? _foodTemplate;

    [SerializeField]
    private SceneObject? _coinTemplate;

    [SerializeField]
    private float _coinsChance;

    [SerializeField]
    private Transform _endPoint = null!;

    public Transform EndPoint => _endPoint;

    public Transform? FoodParent => _foodParent;

    public SceneObject? FoodTemplate => _foodTemplate;

    public SceneObject? CoinTemplate => _coinTemplate;

    public float CoinsChance => _coinsChance;
}
