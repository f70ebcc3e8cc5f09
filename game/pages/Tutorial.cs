using System.Globalization;
using Enums;
using Hearth;

/// <summary>The page shown while a level waits: the level number, the coins, a swiping hand, and the first drag starts the race.</summary>
public class Tutorial : Page
{
    [SerializeField]
    private Animator? _animator;

    [SerializeField]
    private UiText _levelText = null!;

    [SerializeField]
    private UiText _coinsText = null!;

    [SerializeField]
    private UiDragArea? _dragArea;

    // Every state change asks for the level text; it is built again only when the level or the label changed.
    private long _shownLevel = -1;
    private string? _shownText;

    public UiText LevelText => _levelText;

    public UiText CoinsText => _coinsText;

    public UiDragArea? DragArea => _dragArea;

    public override void SetActivePage(bool active, float duration)
    {
        base.SetActivePage(active, duration);
        if (active)
        {
            // Set on every show, so the first race of a session never shows placeholder numbers.
            SetLevelText();
        }

        _animator?.Play(active ? "TutorialPlay" : "TutorialNormal");
    }

    public void SetCoinsText()
    {
        if (PlayerPrefsManager.Instance is { } prefs)
        {
            _coinsText.SetInteger(prefs.Coins);
        }
    }

    /// <summary>The drag area's action: hides the page, starts the race and notes that the tutorial was played.</summary>
    public void Drag()
    {
        SetActivePage(false, 0.3f);
        GameManager.Instance!.SetGameState(GameState.Gameplay);
        if (PlayerPrefsManager.Instance is { } prefs)
        {
            prefs.TutorialPlayed = true;
        }
    }

    protected override void Awake()
    {
        // Bound once, to the start of a drag: a gesture starts the race exactly once.
        if (_dragArea != null)
        {
            _dragArea.DragBegan += OnDragBegan;
        }
    }

    protected override void OnFirstFrame()
    {
        GameManager.Instance!.OnGameStateChanged += _ => SetLevelText();
        SetCoinsText();
    }

    protected override void OnEnable()
    {
        SetLevelText();
        SetCoinsText();
    }

    private void OnDragBegan()
    {
        if (GameManager.Instance?.CurrentGameState == GameState.Tutorial && CanvasGroup != null && CanvasGroup.Interactable)
        {
            Drag();
        }
    }

    private void SetLevelText()
    {
        if (PlayerPrefsManager.Instance is { } prefs)
        {
            long level = (long)prefs.Level + 1;
            if (level == _shownLevel && _shownText != null && ReferenceEquals(_levelText.Text, _shownText))
            {
                return;
            }

            _shownText = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
            _shownLevel = level;
            _levelText.Text = _shownText;
        }
    }
}
