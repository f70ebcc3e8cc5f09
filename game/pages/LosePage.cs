using Hearth;

/// <summary>The page of a lost level: the level number and the button that plays it again.</summary>
public class LosePage : Page
{
    [SerializeField]
    private UiButton _restartButton = null!;

    [SerializeField]
    private UiText _levelNumberText = null!;

    public UiButton RestartButton => _restartButton;

    public UiText LevelNumberText => _levelNumberText;

    protected override void OnFirstFrame() => _restartButton.Clicked += () => GameManager.Instance?.QueueRestartLevel();

    protected override void OnEnable()
    {
        if (PlayerPrefsManager.Instance is { } prefs)
        {
            _levelNumberText.SetInteger((long)prefs.Level + 1);
        }
    }
}
