using Enums;
using Hearth;
using Tamsel;

/// <summary>
/// The pause page and its settings panel, over every other page: Escape, P or the gamepad's start button open it,
/// and so does the window losing focus during a race. Time stops through the framework's time control and the
/// sound pauses through the global audio layer; resuming gives both back.
/// </summary>
public class PauseMenu : Component
{
    private const float Fade = 0.15f;

    [SerializeField]
    private PageGroup _page = null!;

    [SerializeField]
    private PageGroup _settings = null!;

    [SerializeField]
    private UiButton _resumeButton = null!;

    [SerializeField]
    private UiButton _restartButton = null!;

    [SerializeField]
    private UiButton _settingsButton = null!;

    [SerializeField]
    private UiButton _quitButton = null!;

    [SerializeField]
    private UiButton _settingsBackButton = null!;

    [SerializeField]
    private UiButton _fullscreenButton = null!;

    [SerializeField]
    private UiSlider _masterSlider = null!;

    [SerializeField]
    private UiSlider _musicSlider = null!;

    private SceneObject? _pauseCard;

    private bool _started;

    public bool IsOpen { get; private set; }

    public bool SettingsOpen { get; private set; }

    public PageGroup Page => _page;

    public PageGroup SettingsPanel => _settings;

    public UiSlider MasterSlider => _masterSlider;

    public UiSlider MusicSlider => _musicSlider;

    public UiButton ResumeButton => _resumeButton;

    public UiButton RestartButton => _restartButton;

    public UiButton SettingsButton => _settingsButton;

    public UiButton QuitButton => _quitButton;

    public void EnsureStarted()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        _pauseCard = _page.Transform.Find("Card")?.SceneObject;
        _resumeButton.Clicked += Resume;
        _restartButton.Clicked += Restart;
        _settingsButton.Clicked += () => ShowSettings(true);
        _settingsBackButton.Clicked += () => ShowSettings(false);
        _quitButton.Clicked += Application.Quit;
        _fullscreenButton.Clicked += () => Application.Fullscreen = !Application.Fullscreen;
        _masterSlider.ValueChanged += GameSettings.SetMasterVolume;
        _musicSlider.ValueChanged += GameSettings.SetMusicVolume;
        Application.FocusChanged += OnFocus;
        GameSettings.Apply();
        Show(_page, false, 0f);
        Show(_settings, false, 0f);
    }

    /// <summary>Stops the game and shows the pause page.</summary>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        IsOpen = true;
        if (TimeManager.Instance is { } time)
        {
            time.IsPaused = true;
        }
        else
        {
            Time.TimeScale = 0f;
        }

        AudioSettingsManager.Instance.SetPause(true);
        _masterSlider.Value = GameSettings.MasterVolume;
        _musicSlider.Value = GameSettings.MusicVolume;
        Show(_page, true, Fade);
    }

    /// <summary>Hides the pause page and lets time and sound run again at the speed they had.</summary>
    public void Resume()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        ShowSettings(false);
        Show(_page, false, Fade);
        if (TimeManager.Instance is { } time)
        {
            time.IsPaused = false;
        }
        else
        {
            Time.TimeScale = 1f;
        }

        AudioSettingsManager.Instance.SetPause(false);
    }

    protected override void Start() => EnsureStarted();

    protected override void Update()
    {
        bool toggle = Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.GamepadStart);
        if (!toggle)
        {
            return;
        }

        if (!IsOpen)
        {
            Open();
        }
        else if (SettingsOpen)
        {
            ShowSettings(false);
        }
        else
        {
            Resume();
        }
    }

    protected override void OnDestroy()
    {
        Application.FocusChanged -= OnFocus;
        if (IsOpen)
        {
            Resume();
        }
    }

    private void OnFocus(bool focused)
    {
        // Only a race is worth stopping: the other pages wait for the player anyway.
        if (!focused && GameManager.Instance?.CurrentGameState == GameState.Gameplay)
        {
            Open();
        }
    }

    private void Restart()
    {
        Resume();
        GameManager? hub = GameManager.Instance;
        if (hub != null && hub.CurrentGameState is GameState.Gameplay or GameState.Lose or GameState.Win)
        {
            hub.QueueRestartLevel();
        }
    }

    private void ShowSettings(bool open)
    {
        SettingsOpen = open;

        // The settings card stands in the pause card's place: both at once show one through the other.
        _pauseCard?.SetActive(!open);
        Show(_settings, open, Fade);
    }

    private static void Show(PageGroup group, bool active, float duration)
    {
        Tween.KillAll(group);
        group.Interactable = active;
        group.BlocksInput = active;
        if (duration <= 0f)
        {
            group.Alpha = active ? 1f : 0f;
            group.SceneObject.SetActive(active);
            return;
        }

        if (active)
        {
            group.SceneObject.SetActive(true);
        }

        Tween fade = group.TweenAlpha(active ? 1f : 0f, duration).SetIgnoreTimeScale();
        if (!active)
        {
            fade.OnComplete(group, static g => g.SceneObject.SetActive(false));
        }
    }
}
