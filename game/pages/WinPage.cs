using System.Numerics;
using Hearth;

/// <summary>The page of a won level: the level number, the coins of the level counted up, and the next-level button.</summary>
public class WinPage : Page
{
    [SerializeField]
    private UiButton _nextButton = null!;

    [SerializeField]
    private UiText _levelNumberText = null!;

    [SerializeField]
    private UiText _collectedCoinsText = null!;

    [SerializeField]
    private UiImage _coinIcon = null!;

    [SerializeField]
    private float _coinsAnimationSpeed = 0.1f;

    private Tween _count;
    private Tween _pulse;

    public UiButton NextButton => _nextButton;

    public UiText LevelNumberText => _levelNumberText;

    public UiText CollectedCoinsText => _collectedCoinsText;

    public UiImage CoinIcon => _coinIcon;

    /// <summary>Seconds per coin of the count and of one pulse of the icon.</summary>
    public float CoinsAnimationSpeed => _coinsAnimationSpeed;

    /// <summary>Counts the level's coins up while the coin icon pulses once per coin.</summary>
    public void ShowCollectedGemsAnimation()
    {
        int n = GameManager.Instance?.GameplayController.CollectedCoins ?? 0;
        float s = _coinsAnimationSpeed;
        _count.Kill();
        _pulse.Kill();
        _coinIcon.Transform.LocalScale = Vector3.One;
        _collectedCoinsText.SetInteger(0);

        // No coins, no count and no pulse: a punch repeated zero times is not a punch at all.
        if (n <= 0)
        {
            return;
        }

        _count = Tween.Float(_collectedCoinsText, 0f, n, s * n, static (label, v) => label.SetInteger((long)v)).SetEase(Ease.Linear);
        _pulse = _coinIcon.Transform.TweenPunchScale(new Vector3(0.25f), s, 0, 0f).SetLoops(n);
    }

    protected override void OnFirstFrame() => _nextButton.Clicked += () => GameManager.Instance?.QueueNextLevel();

    protected override void OnEnable()
    {
        if (PlayerPrefsManager.Instance is { } prefs)
        {
            _levelNumberText.SetInteger((long)prefs.Level + 1);
            ShowCollectedGemsAnimation();
        }
    }

    protected override void OnDisable()
    {
        _count.Kill();
        _pulse.Kill();
        _coinIcon.Transform.LocalScale = Vector3.One;
    }
}
