using System.Numerics;
using Enums;
using Hearth;

/// <summary>
/// A bot that plays through the same pointer a player uses: it starts the race with a drag on the tutorial page,
/// then holds the pointer down and slides it sideways to steer, and on the win or lose page it presses the button.
/// It looks at the world only through what a player sees: its runner and, through physics queries, the track
/// ahead. Subclasses choose where across the track to run.
/// </summary>
public abstract class RaceBot : IInputSource
{
    /// <summary>How often the bot looks ahead and chooses again, in frames.</summary>
    private const int PlanEvery = 3;

    /// <summary>Guess of how many degrees of heading one unit of drag gives; corrected by what the bot sees.</summary>
    private const float HeadingPerUnitGuess = 100f;

    private const float MaxHeading = 50f;
    private const float AimDistance = 2.2f;
    private const float HeadingGain = 0.012f;

    private Vector2 _pointer;
    private bool _held;
    private float _anchorX;
    private bool _anchored;
    private float _correction;
    private int _frame;
    private int _firstStartFrame = -1;
    private int _startFrame = -1;
    private int _pageFrames;
    private float _lastZ;
    private float _speed;
    private int _stillFrames;
    private int _escapeFrames;

    protected RaceBot() => View = new TrackView();

    /// <summary>Presses the win/lose page's button after the page has shown for a while, so play goes on.</summary>
    public bool ContinueAfterRace { get; set; }

    /// <summary>Seconds the bot waits on the tutorial page before it starts the race.</summary>
    public float StartDelay { get; set; } = 0.5f;

    public Vector2 PointerPosition => _pointer;

    public bool PointerHeld => _held;

    /// <summary>Where across the track the runner started: the lane no rival runs in.</summary>
    protected float HomeX { get; private set; }

    /// <summary>The x across the track the bot steers toward now.</summary>
    public float TargetX { get; protected set; }

    protected TrackView View { get; }

    /// <summary>The runner has hardly moved forward for a while (pressed against a wall): time to go round it.</summary>
    protected bool Stuck => _escapeFrames > 0;

    /// <summary>
    /// The player's keyboard beside the bot's pointer, so a watched bot race can still be paused (Escape, P) and
    /// its overlays switched; the pointer and steering stay the bot's.
    /// </summary>
    public IInputSource? Keys { get; set; }

    public bool IsKeyHeld(Key key) => Keys?.IsKeyHeld(key) ?? false;

    public bool WasKeyPressed(Key key) => Keys?.WasKeyPressed(key) ?? false;

    public bool HasKeys => Keys is { HasKeys: true };

    public void Poll()
    {
        Keys?.Poll();
        _frame++;
        GameManager? hub = GameManager.Instance;
        if (hub == null)
        {
            Lift();
            return;
        }

        switch (hub.CurrentGameState)
        {
            case GameState.Tutorial:
                _pageFrames = 0;
                StartRace(hub);
                break;
            case GameState.Gameplay:
                _pageFrames = 0;
                Race(hub);
                break;
            case GameState.Win or GameState.Lose:
                AfterRace(hub);
                break;
            default:
                Lift();
                break;
        }
    }

    /// <summary>Forgets what the bot planned on the last level.</summary>
    protected virtual void OnNewLevel()
    {
    }

    /// <summary>Chooses the x to run at, from the view of the track ahead.</summary>
    protected abstract float ChooseTarget(Transform runner, TrackView view);

    private static Vector2 Centre => new(Screen.Width * 0.5f, Screen.Height * 0.62f);

    private void StartRace(GameManager hub)
    {
        _anchored = false;
        _correction = 0f;
        if (_startFrame < 0)
        {
            // A new level: the hazards of the last one are gone, and the bot plans on the frames it did on its
            // first level, so it plays a level again the same way.
            if (_firstStartFrame < 0)
            {
                _firstStartFrame = _frame;
            }

            _frame = _firstStartFrame;
            _startFrame = _frame;
            View.Forget();
            _lastZ = 0f;
            _speed = 0f;
            _stillFrames = 0;
            _escapeFrames = 0;
            TargetX = 0f;
            OnNewLevel();
        }

        // While it waits, the bot watches the hazards ahead move, like a player does before the first drag.
        if (_frame % PlanEvery == 0)
        {
            View.Scan(hub.GameplayController.Player.Transform, 0f);
        }

        int wait = (int)(StartDelay * 60f);
        int since = _frame - _startFrame;
        if (since < wait)
        {
            Lift();
            return;
        }

        // Down, then a short slide: the tutorial page starts the race at the start of a drag.
        _held = true;
        _pointer = Centre + new Vector2(since == wait ? 0f : 24f, 0f);
    }

    private void Race(GameManager hub)
    {
        _startFrame = -1;
        Transform runner = hub.GameplayController.Player.Transform;
        if (!_held)
        {
            _held = true;
            _pointer = Centre;
        }

        if (!_anchored)
        {
            // The drag is measured from where the pointer is on the first frame of the race.
            _anchored = true;
            _anchorX = _pointer.X;
            HomeX = runner.Position.X;
        }

        float z = runner.Position.Z;
        if (Time.DeltaTime > 0f)
        {
            _speed += (Math.Clamp((z - _lastZ) / Time.DeltaTime, 0f, 20f) - _speed) * 0.1f;
        }

        _stillFrames = z - _lastZ < 0.02f ? _stillFrames + 1 : 0;
        _lastZ = z;
        if (_stillFrames > 30)
        {
            _escapeFrames = 75;
            _stillFrames = 0;
        }
        else if (_escapeFrames > 0)
        {
            _escapeFrames--;
        }

        if (_frame % PlanEvery == 0)
        {
            View.Scan(runner, _speed);
            TargetX = ChooseTarget(runner, View);
        }

        Vector3 forward = runner.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * MathX.Rad2Deg;
        float wanted = Math.Clamp(MathF.Atan2(TargetX - runner.Position.X, AimDistance) * MathX.Rad2Deg, -MaxHeading, MaxHeading);

        // The guess of the drag's strength is corrected slowly by the heading the runner actually takes.
        _correction = Math.Clamp(_correction + ((wanted - heading) * HeadingGain * Time.UnscaledDeltaTime), -0.6f, 0.6f);
        float units = Math.Clamp((wanted / HeadingPerUnitGuess) + _correction, -1f, 1f);
        _pointer = new Vector2(_anchorX + (units * PixelsPerDragUnit(hub)), _pointer.Y);
    }

    private void AfterRace(GameManager hub)
    {
        _anchored = false;
        Lift();
        _pageFrames++;
        if (!ContinueAfterRace || _pageFrames < 90)
        {
            return;
        }

        // Click the page's button where it is drawn, like a player would.
        UiButton? button = null;
        foreach (Page page in hub.UIController.Pages)
        {
            if (page.SceneObject.ActiveInHierarchy && page is WinPage win && hub.CurrentGameState == GameState.Win)
            {
                button = win.NextButton;
            }
            else if (page.SceneObject.ActiveInHierarchy && page is LosePage lose && hub.CurrentGameState == GameState.Lose)
            {
                button = lose.RestartButton;
            }
        }

        if (button != null)
        {
            UiRect rect = button.GetComponent<RectTransform>()!.ScreenRect;
            _pointer = rect.Center;
            _held = _pageFrames % 20 < 4;
        }
    }

    private void Lift() => _held = false;

    /// <summary>Screen pixels per world unit of drag, on the plane the steering measures drags on.</summary>
    private static float PixelsPerDragUnit(GameManager hub)
    {
        Camera camera = hub.UiCamera;
        Vector3 forward = camera.Transform.Forward;
        var plane = new InfinitePlane(forward, forward - camera.Transform.Position);
        var middle = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        if (Physics.RaycastPlane(camera.ScreenPointToRay(middle), plane, out Vector3 a)
            && Physics.RaycastPlane(camera.ScreenPointToRay(middle + new Vector2(100f, 0f)), plane, out Vector3 b))
        {
            float units = MathF.Abs(b.X - a.X);
            return units > 1e-6f ? 100f / units : 300f;
        }

        return 300f;
    }
}
