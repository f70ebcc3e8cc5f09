using System.Numerics;
using Enums;
using Hearth;

/// <summary>
/// A runner: its body, stack and velocity model. The body never moves by forces: each physics step its velocity is
/// overwritten with movement, booster and push parts, and gravity is a vertical speed the runner keeps itself.
/// </summary>
public partial class Character : Component
{
    private const float FinishSpeed = 10f;
    private const float FinishDecay = 0.8f;
    private const float PushDecay = 0.5f;
    private const float CounterFade = 0.3f;

    /// <summary>A counter grows by this share of its height for a moment each time it counts a piece.</summary>
    private const float CounterPop = 0.35f;

    private const float CounterPopTime = 0.22f;

    [SerializeField]
    private CharacterType _characterType = CharacterType.Player;

    [SerializeField]
    protected Rigidbody _rigidbody = null!;

    [SerializeField]
    private Transform _foodPivot = null!;

    [SerializeField]
    private CharacterAnimationController _characterAnimationController = null!;

    [SerializeField]
    private RagdollController _ragdollController = null!;

    [SerializeField]
    protected float _speedMovementForward = 1f;

    [SerializeField]
    private SimplePool _foodPool = null!;

    [SerializeField]
    private int _dropFoodAfterPunch = 3;

    [SerializeField]
    private Transform _throwFoodPoint = null!;

    [SerializeField]
    private WorldLabel _finishFoodCounter = null!;

    [SerializeField]
    private float _yGravity = 40f;

    [SerializeField]
    private ParticleEmitter? _punchParticle;

    [SerializeField]
    private ParticleEmitter? _punchEmotionParticle;

    [SerializeField]
    private ParticleEmitter? _confusedEmotionParticle;

    /// <summary>Below this height a runner that left the track has fallen for good, hole volume or not.</summary>
    [SerializeField]
    private float _killHeight = -12f;

    private readonly List<Food> _allFood = [];

    private Vector3 _initPosition;
    private Vector3 _additionalVelocity;
    private Vector3 _pushStart;
    private Vector3 _finishVelocity;
    private Vector3 _boosterVelocity;
    private Vector3 _boosterStart;
    private Vector3 _boosterTarget;
    private Vector3 _startFoodPivotLocalPosition;
    private Rigidbody _lastFood = null!;
    private Rigidbody _foodPivotBody = null!;
    private Vector3 _lastCharacterPosition;
    protected bool _isCanMovement = true;
    private bool _isFinished;
    private int _finishFoodCount;
    private readonly float _timeInvulnerabilityToObject = 1f;
    private SceneObject? _invulnerabilityToObject;
    private Tween _invulnerabilityWaitToReset;
    private bool _isOnGround;
    private Camera? _mainCamera;
    private Tween _decrementAdditionalVelocity;
    private float _yVelocity;
    private Booster? _inBooster;
    private Tween _boosterChangeValue;
    private Tween _finishVelocityDecay;
    private Tween _finishTurn;
    private Tween _throwDelay;
    private Tween _throwPath;
    private Tween _counterPop;
    private float _counterHeight;
    private bool _isDead;
    private bool _started;
    private int _groundMask;

    // The floor piece that answered the last ground probe: asked first, it answers most steps without the tree.
    private Collider? _groundHint;
    private RunnerPosture? _posture;

    public CharacterType CharacterType => _characterType;

    /// <summary>The food height of the highest piece, or 0 with no stack.</summary>
    public float LastFoodHeight => _allFood.Count == 0 ? 0f : _allFood[^1].FoodHeight;

    public int FinishFoodCount => _finishFoodCount;

    public RagdollController RagdollController => _ragdollController;

    public CharacterAnimationController AnimationController => _characterAnimationController;

    public Rigidbody Body => _rigidbody;

    public Transform FoodPivot => _foodPivot;

    public SimplePool FoodPool => _foodPool;

    public Transform ThrowFoodPoint => _throwFoodPoint;

    public WorldLabel FinishFoodCounter => _finishFoodCounter;

    /// <summary>The stack, lowest piece first.</summary>
    public IReadOnlyList<Food> AllFood => _allFood;

    public int FoodCount => _allFood.Count;

    public bool IsFinished => _isFinished;

    public bool IsDead => _isDead;

    public bool IsCanMovement => _isCanMovement;

    public bool IsOnGround => _isOnGround;

    public float YVelocity => _yVelocity;

    public Vector3 AdditionalVelocity => _additionalVelocity;

    public Vector3 BoosterVelocity => _boosterVelocity;

    public Vector3 FinishVelocity => _finishVelocity;

    public Booster? InBooster => _inBooster;

    public SceneObject? InvulnerabilityToObject => _invulnerabilityToObject;

    public Vector3 InitPosition => _initPosition;

    protected static bool InGameplay => GameManager.Instance?.CurrentGameState == GameState.Gameplay;

    /// <summary>The first-frame set-up, run once; the game manager calls it before the first level is assembled.</summary>
    public void EnsureStarted()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        _ragdollController.EnsureStarted();
        _foodPool.EnsureStarted();
        OnFirstFrame();
    }

    /// <summary>Sets the body velocity from a movement velocity plus the booster and push parts.</summary>
    public void SetMovementVelocity(Vector3 velocity) =>
        _rigidbody.Velocity = velocity + Vector3.Transform(_boosterVelocity, Transform.Rotation) + _additionalVelocity;

    /// <summary>Starts a push that fades to nothing over half a second.</summary>
    public void SetAdditionalVelocity(Vector3 velocity)
    {
        _decrementAdditionalVelocity.Kill();
        _additionalVelocity = velocity;
        _pushStart = velocity;
        _decrementAdditionalVelocity = Tween.Float(this, 0f, 1f, PushDecay, static (c, p) => c._additionalVelocity = Vector3.Lerp(c._pushStart, Vector3.Zero, p));
    }

    /// <summary>Back to the start of a level.</summary>
    public virtual void ResetCharacter()
    {
        _lastCharacterPosition = _initPosition;
        _groundHint = null;
        Transform.Position = _initPosition;
        Transform.Rotation = Quaternion.Identity;

        _finishFoodCounter.Transform.KillTweens();
        Tween.KillAll(_finishFoodCounter);
        _counterPop.Kill();
        if (_counterHeight > 0f)
        {
            _finishFoodCounter.WorldHeight = _counterHeight;
        }

        _finishFoodCounter.SceneObject.SetActive(false);
        _finishFoodCount = 0;
        SetActiveFoodCounter(false);

        _decrementAdditionalVelocity.Kill();

        _characterAnimationController.ResetTriggers();
        _characterAnimationController.SetSpeedCharacter(0f);

        // From its first frame, as on the first level: a run cycle carried over would bob the stack differently.
        _characterAnimationController.Animator?.Rebind();

        _ragdollController.SetActiveRagdoll(false, Layers.NameToLayer("Player"));

        _additionalVelocity = Vector3.Zero;
        _boosterVelocity = Vector3.Zero;
        _finishVelocity = Vector3.Zero;

        // A ramp or a throw still pending from the last race would act on the new one.
        _boosterChangeValue.Kill();
        _inBooster = null;
        _finishVelocityDecay.Kill();
        _finishTurn.Kill();
        _throwDelay.Kill();
        _throwPath.Kill();

        _lastFood = _foodPivotBody;
        _foodPool.ReturnAll();
        _allFood.Clear();

        _rigidbody.DetectCollisions = true;
        _rigidbody.IsKinematic = false;
        _rigidbody.Velocity = Vector3.Zero;

        _isOnGround = false;
        _isCanMovement = true;
        _isDead = false;

        _foodPivot.KillTweens();
        _foodPivot.SetParent(Transform, worldPositionStays: false);
        _foodPivot.SetLocalPositionAndRotation(_startFoodPivotLocalPosition, Quaternion.Identity);

        _isFinished = false;
        _posture?.ResetPosture();
    }

    protected virtual void OnFirstFrame()
    {
        _initPosition = Transform.Position;
        _foodPivotBody = _foodPivot.SceneObject.GetComponent<Rigidbody>()
            ?? throw new InvalidOperationException($"{SceneObject.Name}: the food pivot '{_foodPivot.Name}' has no rigid body.");
        _lastFood = _foodPivotBody;
        _lastCharacterPosition = Transform.Position;
        _characterAnimationController.SetIk(IKGoal.LeftHand, 1f, 1f);
        _characterAnimationController.SetIk(IKGoal.RightHand, 1f, 1f);
        _startFoodPivotLocalPosition = _foodPivot.LocalPosition;
        _mainCamera = Camera.Main;
        _finishFoodCounter.SceneObject.SetActive(false);
        SetActiveFoodCounter(false);
        _groundMask = Layers.GetMask("Ground");
        _posture = GetComponent<RunnerPosture>();

        // The body is driven by setting its velocity every step, pressing into whatever it runs against; friction
        // against a wall would eat the sideways part too and pin a runner that steers along it.
        _rigidbody.Friction = 0f;
    }

    protected override void Start() => EnsureStarted();

    protected override void Update()
    {
        if (!InGameplay)
        {
            return;
        }

        if (!_isFinished)
        {
            CheckStackTilt();
        }
        else if (_finishFoodCounter.SceneObject.ActiveSelf && _mainCamera != null)
        {
            Vector3 away = _finishFoodCounter.Transform.Position - _mainCamera.Transform.Position;
            if (away.LengthSquared() > 1e-8f)
            {
                _finishFoodCounter.Transform.Rotation = MathX.LookRotation(away);
            }
        }

        if (_isCanMovement && Transform.Position.Z > GameManager.Instance!.WorldManager.FinishPosition.Z)
        {
            Finished();
        }
    }

    protected override void FixedUpdate()
    {
        Vector3 position = Transform.Position;
        Vector3 d = position - _lastCharacterPosition;
        d.Y = 0f;
        bool gameplay = InGameplay;
        _characterAnimationController.SetSpeedCharacter(gameplay ? d.Length() : 0f);
        _lastCharacterPosition = position;

        _isOnGround = Physics.CheckSphereCast(position + (MathX.Up * 0.5f), 0.1f, MathX.Down, ref _groundHint, 0.6f, _groundMask);
        _yVelocity = _isOnGround ? -0.05f : Math.Clamp(_yVelocity + (_yGravity * Time.FixedDeltaTime), -100f, -0.05f);
        _rigidbody.Velocity = (MathX.Up * _yVelocity) + _finishVelocity;

        if (gameplay && !_isDead && position.Y < _killHeight)
        {
            DropFood(_allFood.Count);
            Death(true);
        }
    }

    protected override void OnDestroy()
    {
        _invulnerabilityWaitToReset.Kill();
        _decrementAdditionalVelocity.Kill();
        _boosterChangeValue.Kill();
        _finishVelocityDecay.Kill();
        _finishTurn.Kill();
        _throwDelay.Kill();
        _throwPath.Kill();
    }

    private void BoosterRampIn(Booster booster)
    {
        _boosterChangeValue.Kill();
        _inBooster = booster;
        booster.BoosterEnter();
        GameEvents.Raise(GameEventKind.Booster, Transform.Position, this);
        if (booster.IsInstIncrement)
        {
            _boosterVelocity = booster.BoosterVelocity;
            return;
        }

        _boosterStart = _boosterVelocity;
        _boosterTarget = booster.BoosterVelocity;
        _boosterChangeValue = Tween.Float(this, 0f, 1f, booster.TimeAddVelocity, static (c, p) => c._boosterVelocity = Vector3.Lerp(c._boosterStart, c._boosterTarget, p));
    }

    private void BoosterRampOut(Booster exited)
    {
        _boosterChangeValue.Kill();
        _boosterStart = _boosterVelocity;
        _boosterTarget = Vector3.Zero;

        // The remembered booster is gone when two overlapping volumes are left one after the other.
        Booster timing = _inBooster ?? exited;
        _boosterChangeValue = Tween.Float(this, 0f, 1f, timing.TimeDecrementVelocity, static (c, p) => c._boosterVelocity = Vector3.Lerp(c._boosterStart, Vector3.Zero, p));
        _inBooster = null;
    }

    private void StartFinishVelocityDecay()
    {
        _finishVelocityDecay.Kill();
        _finishVelocityDecay = Tween.Float(this, 0f, 1f, FinishDecay, static (c, p) => c._finishVelocity = Vector3.Lerp(c._finishVelocity, Vector3.Zero, p))
            .SetEase(Ease.InCubic);
    }
}
