/*
 * Plays out a timed audio script and mirrors it on a sphere. Start fetches the clips, launches the
 * looping music and stores the start time; Update measures from that moment, so the script runs
 * the same however late the component starts. Mute and unmute each happen once, pops repeat, and
 * Describe turns the real source state into log text. The audio managers must exist before Start
 * runs.
 */
using System.Numerics;
using Hearth;
using Tamsel;

namespace SnackStack.App;

/// <summary>Drives the audio demo on game time: starts the music, pops once a second, mutes and unmutes the global layer.</summary>
internal sealed class AudioDemoDriver : Component
{
    private const float MuteAt = 3f;
    private const float UnmuteAt = 5f;
    private static readonly Color Lit = Color.FromHex("#F2C14E");
    private static readonly Color Silent = Color.FromHex("#8A8A8A");

    private AudioClip _pop = null!;
    private IAudioStream? _music;
    private ShapeRenderer? _look;
    private float _started;
    /// <summary>
    /// Counts the pops played and doubles as the second at which the next one is due.
    /// </summary>
    private int _pops;
    private bool _muted;
    private bool _unmuted;
    private float _pulse;

    protected internal override void Start()
    {
        SoundBank bank = SoundRecipes.CreateBank();
        _pop = bank.Get(SoundRecipes.PickUpPop);
        _look = GetComponent<ShapeRenderer>();
        _started = Time.TimeSinceStart;
        IAudioBackend backend = AudioSystem.Of().Backend;
        Log.Info($"Audio demo: back end '{backend.Name}'{(backend.IsSilent ? " (silent: nothing is heard, sounds still run on time)" : string.Empty)}.");

        IAudioGroupManager groups = AudioGroupManager.Instance!;
        _music = AudioStream.Play(bank.Get(SoundRecipes.Music), group: groups.MusicGroup, id: "music", loop: true, volume: 0.6f);
        Log.Info($"Audio demo: music '{_music.Clip?.Name}' loops in group '{_music.Group?.ID}' ({Describe(_music)}).");
    }

    protected internal override void Update()
    {
        float t = Time.TimeSinceStart - _started;
        // Frames rarely land exactly on 3 s, so the test is "at or past", and the flag keeps it
        // from firing again.
        if (!_muted && t >= MuteAt)
        {
            _muted = true;
            AudioSettingsManager.Instance.SetMute(true);
            Log.Info($"Audio demo: {t:0.00} s global layer muted; music {Describe(_music)}.");
        }

        if (!_unmuted && t >= UnmuteAt)
        {
            _unmuted = true;
            AudioSettingsManager.Instance.SetMute(false);
            Log.Info($"Audio demo: {t:0.00} s global layer unmuted; music {Describe(_music)}.");
        }

        // The first pop comes at 0 s. At most one plays per frame: if a long frame jumps to t =
        // 3.5 with _pops at 1, the next pops follow on three successive frames until _pops is 4.
        if (t >= _pops)
        {
            _pops++;
            IAudioStream pop = AudioStream.Play(_pop, id: "pop");
            _pulse = 1f;
            Log.Info($"Audio demo: {t:0.00} s pop #{_pops} in group '{pop.Group?.ID}' ({Describe(pop)}); music {Describe(_music)}.");
        }

        if (_look != null)
        {
            // Falls by 4 per second, so the swell from a pop is gone after a quarter of a second.
            // At 60 frames per second the pop's own frame already shows 0.93, a size of about
            // 1.57.
            _pulse = MathF.Max(0f, _pulse - (Time.DeltaTime * 4f));
            // Read from the settings instead of _muted, so the colour also follows a mute changed
            // elsewhere.
            bool silent = AudioSettingsManager.Instance?.Settings.Mute ?? false;
            _look.Color = silent ? Silent : Lit;
            _look.Size = new Vector3(1.2f + (0.4f * _pulse));
        }
    }

    private static string Describe(IAudioStream? stream)
    {
        if (stream is not AudioStream { Source: { } source })
        {
            return "no stream";
        }

        return source.Mute ? $"muted, volume {source.Volume:0.##}" : $"audible, volume {source.Volume:0.##}";
    }
}
