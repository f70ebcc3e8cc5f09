using System.Numerics;
using Enums;
using Hearth;

/// <summary>
/// The player's runner: always runs forward along its facing, and the player steers only its heading by dragging
/// sideways away from where the drag began.
/// </summary>
public class PlayerController : Character
{
    private const float FinishCallDelay = 1.5f;

    [SerializeField]
    private float _speedRotation = 1f;

    [SerializeField]
    private float _maxRotation = 70f;

    [SerializeField]
    private Transform _followCamera = null!;

    private float _needSideMovementValue;
    private float _currentSideMovementValue;
    private Vector2? _firstMousePosition;
    private Tween _finishCall;

    public float NeedSideMovementValue => _needSideMovementValue;

    public float CurrentSideMovementValue => _currentSideMovementValue;

    public Vector2? FirstMousePosition => _firstMousePosition;

    public Transform FollowCamera => _followCamera;

    /// <summary>The heading the steering asks for now, in degrees (positive turns right).</summary>
    public float Heading => Math.Clamp(_currentSideMovementValue * _speedRotation, -_maxRotation, _maxRotation);

    public override void Death(bool hole)
    {
        base.Death(hole);

        // A runner killed after its level was decided (paid out, or already lost) does not lose again.
        GameManager? hub = GameManager.Instance;
        if (hub != null && hub.CurrentGameState == GameState.Gameplay)
        {
            hub.CurrentGameState = GameState.Lose;
        }
    }

    public override void ResetCharacter()
    {
        base.ResetCharacter();
        _needSideMovementValue = 0f;
        _currentSideMovementValue = 0f;
        _firstMousePosition = null;
        _finishCall.Kill();
        _followCamera.KillTweens();
        _followCamera.LocalPosition = Vector3.Zero;
    }

    public override void Finished()
    {
        base.Finished();
        _finishCall.Kill();
        _finishCall = Tween.Delay(this, FinishCallDelay, static _ => GameManager.Instance?.GameplayController.Finish());
        _followCamera.KillTweens();
        _followCamera.TweenPosition(GameManager.Instance!.WorldManager.FinishPosition, 0.5f);
    }

    protected override void CountCoin(PickUpCoin coin)
    {
        GameManager hub = GameManager.Instance!;
        hub.GameplayController.CollectedCoins++;
        GameEvents.Raise(GameEventKind.Coin, coin.Transform.Position, this);
        foreach (Page page in hub.UIController.Pages)
        {
            if (page is GameplayPage gameplayPage)
            {
                int stored = PlayerPrefsManager.Instance?.Coins ?? 0;
                gameplayPage.SetCoinsText((int)Math.Min((long)stored + hub.GameplayController.CollectedCoins, int.MaxValue));
                gameplayPage.ShowCollectCoinAnimation(coin.Transform.Position);
                break;
            }
        }
    }

    protected override void Update()
    {
        base.Update();
        if (!InGameplay)
        {
            return;
        }

        if (Input.PointerHeld)
        {
            if (DragPoint(Input.PointerPosition, out Vector2 point))
            {
                if (_firstMousePosition is not { } first)
                {
                    _firstMousePosition = point;
                }
                else
                {
                    float dx = point.X - first.X;
                    _needSideMovementValue = (dx < 0f ? -1f : 1f) * MathF.Min(MathF.Abs(dx), 1f);
                }
            }
        }
        else if (Input.PointerReleased)
        {
            _firstMousePosition = null;
            _needSideMovementValue = 0f;
        }

        if (_isCanMovement)
        {
            float t = MathF.Min(Time.DeltaTime * 5f, 1f);
            _currentSideMovementValue += (_needSideMovementValue - _currentSideMovementValue) * t;
            Transform.Rotation = MathX.Euler(0f, Heading, 0f);
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (InGameplay && _isCanMovement)
        {
            Vector3 m = Transform.Forward * (Time.FixedDeltaTime * _speedMovementForward);
            m.Y = _rigidbody.Velocity.Y;
            SetMovementVelocity(m);
        }
    }

    /// <summary>
    /// Where the pointer lies on the drag plane (facing the interface camera), in world units. A ray that misses the
    /// plane gives nothing, so the drag start and the steering stay as they were instead of jumping.
    /// </summary>
    private static bool DragPoint(Vector2 screen, out Vector2 point)
    {
        point = default;
        Camera? camera = GameManager.Instance?.UiCamera;
        if (camera == null)
        {
            return false;
        }

        Vector3 forward = camera.Transform.Forward;
        var plane = new InfinitePlane(forward, forward - camera.Transform.Position);
        if (!Physics.RaycastPlane(camera.ScreenPointToRay(screen), plane, out Vector3 hit))
        {
            return false;
        }

        point = new Vector2(hit.X, hit.Y);
        return true;
    }
}
