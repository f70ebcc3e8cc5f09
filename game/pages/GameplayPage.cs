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

    public UiImage ProgressFillImage => _progressFillImage;

    public UiText CoinsText => _coinsText;

    public UiText CurrentLevelText => _currentLevelText;

    public UiText NextLevelText => _nextLevelText;

    public Pool CoinImagesPool => _coinImagesPool;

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

        image.Transform.KillTweens();
        Tween.KillAll(image);
        image.RectTransform.ScreenPosition = new Vector2(screen.X, screen.Y);
        Color c = image.Color;
        image.Color = new Color(c.R, c.G, c.B, 1f);
        Vector3 destination = _coinAnimationDestination.Transform.Position;
        Tween.Sequence()
            .Join(image.Transform.TweenPosition(new Vector3(destination.X, destination.Y, image.Transform.Position.Z), CoinFlight).SetEase(Ease.Linear))
            .Join(image.TweenAlpha(0f, CoinFlight).SetEase(Ease.InQuart))
            .AppendCallback(image, ReturnCoin);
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
    }

    protected override void OnDisable()
    {
        if (_coinImagesPool == null || _coinImagesPool.Destroyed)
        {
            return;
        }

        foreach (SceneObject item in _coinImagesPool.ActiveItems)
        {
            item.Transform.KillTweens();
            if (item.GetComponent<UiImage>() is { } image)
            {
                Tween.KillAll(image);
            }
        }

        _coinImagesPool.ReturnAll();
    }

    protected override void FixedUpdate()
    {
        GameManager? hub = GameManager.Instance;
        if (hub == null || hub.CurrentGameState != GameState.Gameplay)
        {
            return;
        }

        WorldManager world = hub.WorldManager;
        _progressFillImage.FillAmount = Progress(world.LevelLenght, world.FinishPosition.Z, hub.GameplayController.Player.Transform.Position.Z);
    }

    private static void ReturnCoin(UiImage image)
    {
        GameplayPage? page = GameManager.Instance?.UIController.Pages is { } pages ? FindPage(pages) : null;
        page?._coinImagesPool.Return(image.SceneObject);
    }

    private static GameplayPage? FindPage(Page[] pages)
    {
        foreach (Page p in pages)
        {
            if (p is GameplayPage g)
            {
                return g;
            }
        }

        return null;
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
