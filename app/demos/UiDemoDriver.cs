/*
 * Runs a scene that shows widgets, audio and particles working together. Start creates an
 * AudioSource for each entry of SoundClips and hooks the button and drag events, so the scene
 * references must be assigned before it runs. The handlers record targets and start positions, and
 * OnSound also plays audio and fires effects at once. Update then recomputes the fills each frame
 * and eases the card's alpha and the steered runner toward their targets. SoundButtons, SoundClips
 * and _sources are parallel arrays read with one shared index.
 */
using System.Numerics;
using Hearth;

namespace SnackStack.App;

/// <summary>The interface demo's behaviour: animated fills, sound buttons with bursts, the coin flight and steering.</summary>
public sealed class UiDemoDriver : Component
{
    private const float BurstDistance = 6f;

    private AudioSource[] _sources = [];
    private float _playerX;
    /// <summary>
    /// Holds _playerX as it was when the drag began, so a new drag carries on from where the runner
    /// is instead of jumping.
    /// </summary>
    private float _dragStartX;
    private float _cardTarget = 1f;
    private int _coins = 120;
    private bool _loggedFirstDrag;

    public Camera Camera { get; set; } = null!;

    public SoundBank Bank { get; set; } = null!;

    /// <summary>
    /// Element 0 is steered and the rest only bob in place. The win burst reads element 0, so the
    /// array can't be empty when that button is clicked.
    /// </summary>
    public ShapeRenderer[] Runners { get; set; } = [];

    public ShapeRenderer Coin { get; set; } = null!;

    public ParticleEmitter Pop { get; set; } = null!;

    public ParticleEmitter Sparkle { get; set; } = null!;

    public ParticleEmitter Confetti { get; set; } = null!;

    public UiDragArea DragArea { get; set; } = null!;

    public UiImage Progress { get; set; } = null!;

    public UiImage Timer { get; set; } = null!;

    public UiText TimerText { get; set; } = null!;

    public UiImage Gauge { get; set; } = null!;

    public UiText CoinsText { get; set; } = null!;

    public RectTransform CoinIcon { get; set; } = null!;

    public CoinFlight FlyingCoin { get; set; } = null!;

    public UiButton[] SoundButtons { get; set; } = [];

    public string[] SoundClips { get; set; } = [];

    public UiButton FadeButton { get; set; } = null!;

    public PageGroup Card { get; set; } = null!;

    public UiText Hint { get; set; } = null!;

    protected internal override void Start()
    {
        _sources = new AudioSource[SoundClips.Length];
        for (int i = 0; i < SoundClips.Length; i++)
        {
            SceneObject speaker = SceneObject.CreateChild("Speaker " + SoundClips[i]);
            AudioSource source = speaker.AddComponent<AudioSource>();
            source.Clip = Bank.Get(SoundClips[i]);
            source.Loop = SoundClips[i] == SoundRecipes.Music;
            source.Volume = source.Loop ? 0.6f : 0.9f;
            _sources[i] = source;
            // A for loop has one variable shared by its closures; without this copy each handler
            // would see i at its final value, SoundClips.Length.
            int index = i;
            SoundButtons[i].Clicked += () => OnSound(index);
        }

        FadeButton.Clicked += () =>
        {
            _cardTarget = _cardTarget > 0.5f ? 0.15f : 1f;
            Log.Info($"UI demo: click 'Fade the card' (page group alpha heading for {_cardTarget:0.##})");
        };
        DragArea.DragBegan += () =>
        {
            _dragStartX = _playerX;
            if (!_loggedFirstDrag)
            {
                _loggedFirstDrag = true;
                Log.Info($"UI demo: drag seen (dx={DragArea.DragTotal.X:0} px)");
            }
        };
        DragArea.DragEnded += () => Log.Info($"UI demo: drag ended (dx={DragArea.DragTotal.X:0} px)");
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            Log.Info($"UI demo: quitting after {Time.TimeSinceStart:0.00} s ({Time.FrameCount} frames), {ParticleWorld.Of().AliveCount} particles alive");
            Application.Quit();
        }

        float t = Time.TimeSinceStart;
        Progress.FillAmount = 0.5f + (0.45f * MathF.Sin(t * 0.5f));
        // Counts down from 10 and wraps: at t = 13.2 cycle is 6.8, so the fill is 0.68 and the
        // text, rounded up, reads 7. It never reaches 0, so the text runs from 10 to 1.
        float cycle = 10f - (t % 10f);
        Timer.FillAmount = cycle / 10f;
        TimerText.SetInteger((long)MathF.Ceiling(cycle));
        Gauge.FillAmount = 0.5f + (0.5f * MathF.Sin(t * 1.3f));
        // Moves at most 2.5 alpha per unscaled second, so going from 1 to 0.15 takes about 0.34 s
        // and ends exactly on the target.
        Card.Alpha += Math.Clamp(_cardTarget - Card.Alpha, -Time.UnscaledDeltaTime * 2.5f, Time.UnscaledDeltaTime * 2.5f);

        // Steering: how far the finger is from where it went down, as in the game.
        float target = DragArea.IsDragging ? Math.Clamp(_dragStartX + (DragArea.DragTotal.X * 0.012f), -3.4f, 3.4f) : 0f;
        // Closes a share of the remaining gap, about 13% in a 1/60 s frame. The clamp to 1 keeps a
        // long frame from overshooting; with no drag the target is 0, so the runner drifts back to
        // the centre.
        _playerX += (target - _playerX) * Math.Clamp(Time.DeltaTime * 8f, 0f, 1f);
        for (int i = 0; i < Runners.Length; i++)
        {
            Transform runner = Runners[i].Transform;
            float x = i == 0 ? _playerX : runner.Position.X;
            runner.Position = new Vector3(x, 1f + (0.08f * MathF.Sin((t * 7f) + i)), runner.Position.Z);
        }

        Coin.Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0), worldSpace: true);
    }

    private void OnSound(int index)
    {
        string clip = SoundClips[index];
        Log.Info($"UI demo: click '{SoundButtons[index].Name}'");
        AudioSource source = _sources[index];
        // Only a looping clip toggles; a one-shot goes to Play on each click.
        if (source.Loop && source.IsPlaying)
        {
            source.Stop();
        }
        else
        {
            source.Play();
        }

        // Bursts go off over the track, where the panels do not hide them.
        Vector3 burstAt = BurstPoint(new Vector2(Screen.Width * (0.42f + (0.04f * (index % 4))), Screen.Height * 0.42f));
        switch (clip)
        {
            case SoundRecipes.CoinChime:
                Vector3 coinScreen = Camera.WorldToScreenPoint(Coin.Transform.Position);
                FlyingCoin.Launch(new Vector2(coinScreen.X, coinScreen.Y), CoinIcon.ScreenPosition, 0.6f);
                Sparkle.Emit(Sparkle.BurstCount, Coin.Transform.Position);
                // The count rises at launch and doesn't wait for the flying coin to arrive.
                CoinsText.SetInteger(++_coins);
                break;
            case SoundRecipes.WinJingle:
                Confetti.Emit(Confetti.BurstCount, Runners[0].Transform.Position + new Vector3(0, 1.5f, 0));
                break;
            case SoundRecipes.Music:
                break;
            default:
                // The burst point cycles through four columns, at 42, 46, 50 and 54% of the screen
                // width; index 5 uses the second.
                Pop.Emit(Pop.BurstCount, burstAt);
                break;
        }
    }

    /// <summary>
    /// Turns a screen point into a world point BurstDistance along the camera's ray; normalizing
    /// makes that distance independent of the direction's length.
    /// </summary>
    private Vector3 BurstPoint(Vector2 screen)
    {
        Ray ray = Camera.ScreenPointToRay(screen);
        return ray.Origin + (Vector3.Normalize(ray.Direction) * BurstDistance);
    }
}
