using System.Globalization;
using Enums;
using Hearth;
using Tamsel;

/// <summary>
/// The hub of the game scene: owns the game state, runs the moves between levels and holds the references through
/// which the other game components reach each other.
/// </summary>
public class GameManager : Component
{
    private const int QueuedRestart = 1;
    private const int QueuedNext = 2;

    private static HostLocal<GameManager> _instance;

    private int _queuedLevel;

    [SerializeField]
    private GameplayController _gameplayController = null!;

    [SerializeField]
    private WorldManager _worldManager = null!;

    [SerializeField]
    private UIController _uiController = null!;

    [SerializeField]
    private FoodVisualsPool _foodVisualsPool = null!;

    [SerializeField]
    private ThemeController _themeController = null!;

    [SerializeField]
    private Camera _uiCamera = null!;

    private GameState _currentGameState = GameState.Init;

    /// <summary>Listeners of state changes, called with the state each entry was given.</summary>
    public event Action<GameState>? OnGameStateChanged;

    public static GameManager? Instance => _instance.Value;

    /// <summary>Moments of the race for sounds, effects and the camera.</summary>
    public GameEvents Events { get; } = new();

    public GameplayController GameplayController => _gameplayController;

    public WorldManager WorldManager => _worldManager;

    public UIController UIController => _uiController;

    public FoodVisualsPool FoodVisualsPool => _foodVisualsPool;

    public ThemeController ThemeController => _themeController;

    public Camera UiCamera => _uiCamera;

    public GameState CurrentGameState
    {
        get => _currentGameState;
        set
        {
            if (value != _currentGameState)
            {
                SetGameState(value);
            }
        }
    }

    /// <summary>Enters a state unconditionally: switches the page and tells the listeners.</summary>
    public void SetGameState(GameState gameState)
    {
        // An undefined value is refused before it is stored, so the state machine never holds a state it cannot leave.
        if (!Enum.IsDefined(gameState))
        {
            throw new ArgumentOutOfRangeException(nameof(gameState), gameState, "Not a game state.");
        }

        _currentGameState = gameState;
        switch (gameState)
        {
            case GameState.Init:
                _worldManager.GenerateLevel();
                SetGameState(GameState.Tutorial);
                _themeController.ApplyTheme(StoredLevel);
                break;
            case GameState.Gameplay:
                _uiController.ChangePage(PageType.Gameplay);
                break;
            case GameState.Lose:
                _uiController.ChangePage(PageType.Lose);
                break;
            case GameState.Win:
                _uiController.ChangePage(PageType.Win);
                break;
            case GameState.Tutorial:
                _uiController.ChangePage(PageType.Tutorial);
                break;
        }

        OnGameStateChanged?.Invoke(gameState);
    }

    /// <summary>
    /// The pages' buttons: the level is built in this frame's update, where the game's first level is built, so a
    /// level reached by a button is the same race, frame for frame, as the same level started afresh (a press is
    /// handled earlier in the frame, and a level built there would set its obstacles off a frame sooner).
    /// </summary>
    public void QueueNextLevel() => _queuedLevel = QueuedNext;

    /// <inheritdoc cref="QueueNextLevel"/>
    public void QueueRestartLevel() => _queuedLevel = Math.Max(_queuedLevel, QueuedRestart);

    /// <summary>Moves on to the next level; the win page's button.</summary>
    public void NextLevel()
    {
        PlayerPrefsManager prefs = Prefs;
        prefs.Level = prefs.Level == int.MaxValue ? int.MaxValue : prefs.Level + 1;
        prefs.LevelSeed = 0;
        _gameplayController.ResetGameplay();
        _worldManager.GenerateLevel();
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, LevelText());
        if (_currentGameState != GameState.Tutorial)
        {
            SetGameState(GameState.Tutorial);
        }

        _themeController.ApplyTheme(StoredLevel);
    }

    /// <summary>Plays the same level again with the same seed; the lose page's button.</summary>
    public void RestartLevel()
    {
        GameAnalytics.NewProgressionEvent(ProgressionStatus.Fail, LevelText());
        _gameplayController.ResetGameplay();
        _worldManager.GenerateLevel();
        if (_currentGameState != GameState.Tutorial)
        {
            SetGameState(GameState.Tutorial);
        }

        GameAnalytics.NewProgressionEvent(ProgressionStatus.Start, LevelText());
    }

    protected override void Awake()
    {
        GameManager? running = _instance.Value;
        if (running != null && running != this && running.SceneObject.IsAlive)
        {
            SceneObject.DestroyImmediate(SceneObject);
        }
        else
        {
            _instance.Value = this;
        }

        Application.TargetFrameRate = 60;
        if (SocialPlatform.IsInitialized)
        {
            SocialPlatform.ActivateApp();
        }
        else
        {
            SocialPlatform.Initialize();
        }

        GameAnalytics.Initialize();
    }

    protected override void Update()
    {
        int queued = _queuedLevel;
        _queuedLevel = 0;
        if (queued == QueuedNext)
        {
            NextLevel();
        }
        else if (queued == QueuedRestart)
        {
            RestartLevel();
        }
    }

    protected override void Start()
    {
        // Entering Init already switches pages, fills pick-ups and resets runners, so everything those need is set
        // up here first rather than left to the order in which the engine happens to start components.
        _uiController.EnsureStarted();
        _foodVisualsPool.EnsureStarted();
        _gameplayController.EnsureStarted();
        foreach (Character character in _gameplayController.Characters)
        {
            character.EnsureStarted();
        }

        SetGameState(GameState.Init);
    }

    private static PlayerPrefsManager Prefs =>
        PlayerPrefsManager.Instance ?? throw new InvalidOperationException("The game scene has no PlayerPrefsManager.");

    private static int StoredLevel => Prefs.Level;

    private static string LevelText() => StoredLevel.ToString(CultureInfo.InvariantCulture);
}
