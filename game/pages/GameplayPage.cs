using System.Numerics;
using Enums;
using Hearth;
using Tamsel;

/// <summary>The page of a running race: progress to the finish, this level and the next, and the coin counter.</summary>
public class GameplayPage : Page
{
    private const float CoinFlight = 0.6f;

    [SerializeField]
    private UiImage _progressFillImage = null!;

    [SerializeField]
    private UiText _currentLevelText = null!;

    [SerializeField]
    private UiText _nextLevelText = null!;

    [SerializeField]
    private UiText _coinsText = null!;

    [SerializeField]
    private Pool _coinImagesPool = null!;

    [SerializeField]
    private RectTransform _coinAnimationDestination = null!;

    [SerializeField]
    private Camera? _uiCamera;

    /// <summary>The progress bar with its level badges; the coin counter keeps clear of it.</summary>
    [SerializeField]
    private RectTransform? _progressPanel;

    /// <summary>The coin counter's panel, moved by <see cref="_crowdedCoinsOffset"/> when it would touch the progress bar.</summary>
    [SerializeField]
    private RectTransform? _coinsPanel;

    /// <summary>Where the coin counter goes, from its own place, on a window too narrow for one row (canvas units).</summary>
    [SerializeField]
    private Vector2 _crowdedCoinsOffset = new(0f, 60f);

    /// <summary>Least room between the progress bar and the coin counter on one row (canvas units).</summary>
    [SerializeField]
    private float _rowGap = 16f;

    /// <summary>How much the counter swells when a flying coin reaches it.</summary>
    [SerializeField]
    private float _coinPop = 0.3f;

    [SerializeField]
    private float _coinPopTime = 0.25f;

    private Vector2 _coinsRow;
    private bool _coinsRowKnown;
    private Tween _iconPop;
    private Tween _textPop;

        public UiImage ProgressFillImage => _progressFillImage;

    public UiText CoinsText => _coinsText;

    public UiText CurrentLevelText => _currentLevelText;

    public UiText NextLevelText => _nextLevelText;

    public Pool CoinImagesPool => _coinImagesPool;

    public RectTransform CoinAnimationDestination => _coinAnimationDestination;

    /// <summary>The coin counter sits below the progress bar because one row is too narrow.</summary>
    public bool CoinsCrowded { get; private set; }

    /// <summary>How full the bar is with the runner at <paramref name="runnerZ"/>; a level of no length is full past the line.</summary>
    public static float Progress(float levelLength, float finishZ, float runnerZ)
    {
        if (!(levelLength > 0f))
        {
            return runnerZ >= finishZ ? 1f : 0f;
        }

        return Math.Clamp((levelLength - (finishZ - runnerZ)) / levelLength, 0f, 1f);
    }

    public void SetCoinsText(int coins) => _coinsText.SetInteger(coins);

    /// <summary>Flies a coin image from the screen point of a world position to the coin counter.</summary>
    public void ShowCollectCoinAnimation(Vector3 worldPosition)
    {
        Camera? camera = _uiCamera ?? Camera.Main;
        if (camera == null)
        {
            return;
        }

        Vector3 screen = camera.WorldToScreenPoint(worldPosition);
        UiImage? image = _coinImagesPool.Get<UiImage>();
        if (image == null)
        {
            return;
        }

        Tween.KillAll(image);
        image.RectTransform.ScreenPosition = new Vector2(screen.X, screen.Y);
        Color c = image.Color;
        image.Color = new Color(c.R, c.G, c.B, 1f);
        Vector3 destination = _coinAnimationDestination.Transform.Position;

        // Targeted at the image, so hiding the page stops the whole flight, its end included.
        Tween.Sequence()
            .Join(image.Transform.TweenPosition(new Vector3(destination.X, destination.Y, image.Transform.Position.Z), CoinFlight).SetEase(Ease.Linear))
            .Join(image.TweenAlpha(0f, CoinFlight).SetEase(Ease.InQuart))
            .AppendCallback(image, ReturnCoin)
            .InsertCallback(CoinFlight, this, static page => page.PopCounter())
            .SetTarget(image);
    }

    protected override void OnFirstFrame()
    {
        GameManager.Instance!.OnGameStateChanged += state =>
        {
            if (state == GameState.Gameplay)
            {
                SetLevelTexts();
            }
        };
    }

    protected override void OnEnable()
    {
        // Set on every show as well, so the texts never show the designer's placeholder numbers.
        SetLevelTexts();
        if (PlayerPrefsManager.Instance is { } prefs)
        {
            SetCoinsText(prefs.Coins);
        }

        UpdateProgress();
    }

    protected override void OnDisable()
    {
        _iconPop.Kill();
        _textPop.Kill();
        _coinAnimationDestination.Transform.LocalScale = Vector3.One;
        _coinsText.Transform.LocalScale = Vector3.One;
        if (_coinImagesPool == null || _coinImagesPool.Destroyed)
        {
            return;
        }

        foreach (SceneObject item in _coinImagesPool.ActiveItems)
        {
            if (item.GetComponent<UiImage>() is { } image)
            {
                Tween.KillAll(image);
            }
        }

        _coinImagesPool.ReturnAll();
    }

    protected override void FixedUpdate()
    {
        if (GameManager.Instance?.CurrentGameState == GameState.Gameplay)
        {
            UpdateProgress();
        }
    }

    /// <summary>After this frame's layout, before drawing: the counter drops below the bar when the row is too narrow.</summary>
    protected override void LateUpdate()
    {
        if (_progressPanel == null || _coinsPanel == null)
        {
            return;
        }

        if (!_coinsRowKnown)
        {
            _coinsRow = _coinsPanel.AnchoredPosition;
            _coinsRowKnown = true;
        }

        // The x extents are the same on either row, so the test never flips back and forth.
        UiRect bar = _progressPanel.ScreenRect;
        UiRect coins = _coinsPanel.ScreenRect;
        float scale = _progressPanel.Rect.Width > 0f ? bar.Width / _progressPanel.Rect.Width : 1f;
        float gap = _rowGap * scale;
        CoinsCrowded = coins.X < bar.X + bar.Width + gap && coins.X + coins.Width > bar.X - gap;
        Vector2 wanted = CoinsCrowded ? _coinsRow + _crowdedCoinsOffset : _coinsRow;
        if (_coinsPanel.AnchoredPosition != wanted)
        {
            _coinsPanel.AnchoredPosition = wanted;
        }
    }

    /// <summary>A coin image goes back to the pool it came from, the parent of every image the pool made.</summary>
    private static void ReturnCoin(UiImage image) =>
        image.Transform.Parent?.SceneObject.GetComponent<Pool>()?.Return(image.SceneObject);

    private void PopCounter()
    {
        _iconPop.Kill();
        _textPop.Kill();
        _coinAnimationDestination.Transform.LocalScale = Vector3.One;
        _coinsText.Transform.LocalScale = Vector3.One;
        var punch = new Vector3(_coinPop, _coinPop, 0f);
        _iconPop = _coinAnimationDestination.Transform.TweenPunchScale(punch, _coinPopTime, 0, 0f);
        _textPop = _coinsText.Transform.TweenPunchScale(punch, _coinPopTime, 0, 0f);
    }

    private void UpdateProgress()
    {
        GameManager? hub = GameManager.Instance;
        if (hub == null)
        {
            return;
        }

        WorldManager world = hub.WorldManager;
        _progressFillImage.FillAmount = Progress(world.LevelLenght, world.FinishPosition.Z, hub.GameplayController.Player.Transform.Position.Z);
    }

    private void SetLevelTexts()
    {
        if (PlayerPrefsManager.Instance is { } prefs)
        {
            _currentLevelText.SetInteger((long)prefs.Level + 1);
            _nextLevelText.SetInteger((long)prefs.Level + 2);
        }
    }
}
