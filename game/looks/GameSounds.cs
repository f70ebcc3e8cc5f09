using System.Numerics;
using Enums;
using Hearth;
using Tamsel;

/// <summary>
/// The game's sound: the looping tune in the music group and a synthesized effect for every race moment, the
/// win and the loss, and every button. Each effect has its own stream in the default group, made once and played
/// again, so a sound costs no allocation.
/// </summary>
public class GameSounds : Component
{
    private const int Kinds = (int)GameEventKind.Death + 1;

    /// <summary>Synthesizing takes a moment and always gives the same sounds, so it is done once a process.</summary>
    private static readonly Lazy<SoundBank> Bank = new(SoundRecipes.CreateBank);

    /// <summary>Effects of rivals further than this from the camera are quieter; the player's always sound.</summary>
    [SerializeField]
    private float _hearingDistance = 18f;

    [SerializeField]
    private float _musicVolume = 0.45f;

    [SerializeField]
    private float _effectsVolume = 0.9f;

    private readonly AudioStream?[] _streams = new AudioStream?[Kinds];
    private readonly float[] _lastPlayed = new float[Kinds];
    private readonly float[] _baseVolumes = new float[Kinds];
    private IAudioStream? _music;
    private GameManager? _hub;
    private bool _started;

    public IAudioStream? Music => _music;

    /// <summary>How many effects have played, by kind; for tests.</summary>
    public int[] Played { get; } = new int[Kinds];

    public void EnsureStarted()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        SoundBank bank = Bank.Value;
        Add(bank, GameEventKind.PickUp, SoundRecipes.PickUpPop, 0.7f);
        Add(bank, GameEventKind.Punch, SoundRecipes.PunchThud, 1f);
        Add(bank, GameEventKind.Coin, SoundRecipes.CoinChime, 0.8f);
        Add(bank, GameEventKind.Booster, SoundRecipes.BoosterWhoosh, 0.8f);
        Add(bank, GameEventKind.Knife, SoundRecipes.KnifeSwish, 1f);
        Add(bank, GameEventKind.Fall, SoundRecipes.Fall, 0.9f);
        Add(bank, GameEventKind.Death, SoundRecipes.Fall, 0.9f);
        Add(bank, GameEventKind.Throw, SoundRecipes.ThrowWhoosh, 0.9f);
        Add(bank, GameEventKind.Munch, SoundRecipes.Munch, 1f);
        Add(bank, GameEventKind.Win, SoundRecipes.WinJingle, 0.9f);
        Add(bank, GameEventKind.Lose, SoundRecipes.LoseSting, 0.9f);
        Add(bank, GameEventKind.Button, SoundRecipes.ButtonClick, 0.8f);
        if (AudioStreamManager.Instance != null && AudioGroupManager.Instance is { } groups)
        {
            _music = AudioStream.Play(bank.Get(SoundRecipes.Music), group: groups.MusicGroup, id: "music", loop: true, volume: _musicVolume);
        }

        _hub = GameManager.Instance;
        if (_hub != null)
        {
            _hub.Events.Raised += OnEvent;
            _hub.OnGameStateChanged += OnState;
        }

        var buttons = new List<UiButton>();
        SceneObject.FindObjectsOfType(buttons, includeInactive: true);
        foreach (UiButton button in buttons)
        {
            button.Clicked += OnButton;
        }
    }

    protected override void Start() => EnsureStarted();

    protected override void OnDestroy()
    {
        if (_hub != null)
        {
            _hub.Events.Raised -= OnEvent;
            _hub.OnGameStateChanged -= OnState;
        }
    }

    private void OnButton() => Play(GameEventKind.Button, 1f);

    private void OnState(GameState state)
    {
        if (state == GameState.Win)
        {
            Play(GameEventKind.Win, 1f);
        }
        else if (state == GameState.Lose)
        {
            Play(GameEventKind.Lose, 1f);
        }
    }

    private void OnEvent(GameEventKind kind, Vector3 position, Character? runner)
    {
        float loudness = 1f;
        if (runner == null || runner.CharacterType != CharacterType.Player)
        {
            Camera? camera = Camera.Main;
            float distance = camera == null ? 0f : Vector3.Distance(camera.Transform.Position, position);
            loudness = Math.Clamp(1.4f - (distance / _hearingDistance), 0.15f, 1f);
        }

        Play(kind, loudness);
    }

    private void Play(GameEventKind kind, float loudness)
    {
        AudioStream? stream = _streams[(int)kind];
        Played[(int)kind]++;
        if (stream == null)
        {
            return;
        }

        // The same effect twice in a few hundredths of a second (three pieces flying off a punch) plays once.
        float now = Time.RealTimeSinceStart;
        if (now - _lastPlayed[(int)kind] < 0.05f && now > 0.05f)
        {
            return;
        }

        _lastPlayed[(int)kind] = now;
        if (stream.Settings is AudioSettingsLayer own)
        {
            own.Volume = _effectsVolume * loudness * _baseVolumes[(int)kind];
        }

        stream.Play();
    }

    private void Add(SoundBank bank, GameEventKind kind, string clip, float volume)
    {
        _baseVolumes[(int)kind] = volume;
        if (AudioGroupManager.Instance is not { } groups)
        {
            return;
        }

        SceneObject holder = SceneObject.CreateChild(kind.ToString());
        AudioSource source = holder.AddComponent<AudioSource>();
        var builder = new AudioStream.Builder(source);
        AudioStream stream = builder.Stream!;

        // Joining the group and the layers needs one start; it is made silently and stopped at once.
        builder.SetClip(bank.Get(clip)).SetGroup(groups.DefaultGroup).SetID(clip).SetMute(true);
        builder.Play();
        stream.Stop();
        if (stream.Settings is AudioSettingsLayer own)
        {
            own.Mute = false;
            own.Volume = _effectsVolume * volume;
        }

        _streams[(int)kind] = stream;
    }
}
