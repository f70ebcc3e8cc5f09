using System.Numerics;

namespace Hearth;

/// <summary>
/// Plays one clip at a time on the object. Playback time runs on real (unscaled) time, like a sound card: pausing
/// the game's clock does not pause sounds; <see cref="Pause"/> does.
/// </summary>
public sealed class AudioSource : Component
{
    [SerializeField]
    private float _volume = 1f;

    [SerializeField]
    private bool _mute;

    [SerializeField]
    private bool _loop;

    [SerializeField]
    private bool _playOnEnable;

    [SerializeField]
    private float _spatialBlend;

    [SerializeField]
    private float _minDistance = 1f;

    [SerializeField]
    private float _maxDistance = 500f;

    [SerializeField]
    private AudioRolloff _rolloff = AudioRolloff.Logarithmic;

    private AudioClip? _clip;
    private double _time;
    private bool _playing;
    private bool _paused;
    private int _voice;
    private IAudioBackend? _voiceBackend;
    private float _sentGain = -1f;
    private float _sentPan;

    /// <summary>A non-looping clip played to its end (not on <see cref="Stop"/>).</summary>
    public event Action<AudioSource>? Finished;

    /// <summary>The clip to play. Changing it stops the current sound.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            Stop();
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value)
            {
                return;
            }

            _loop = value;
            if (_voice != 0)
            {
                _voiceBackend?.SetLoop(_voice, value);
            }
        }
    }

    public bool PlayOnEnable
    {
        get => _playOnEnable;
        set => _playOnEnable = value;
    }

    /// <summary>0 = plain stereo (no position), 1 = fully positional relative to the listener.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Within this distance a positional sound is at full level. Kept as given; a value of 0 or less means no fading.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = value;
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = value;
    }

    public AudioRolloff Rolloff
    {
        get => _rolloff;
        set => _rolloff = value;
    }

    /// <summary>Sounding now: started, not stopped or finished, and not paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>Started and paused; <see cref="UnPause"/> continues where it stopped.</summary>
    public bool IsPaused => _playing && _paused;

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => (float)_time;
        set
        {
            double length = _clip?.LengthPrecise ?? 0;
            _time = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, length);
            if (_playing)
            {
                // Seeking restarts the voice at the new offset; the engine clock stays the one truth.
                ReleaseVoice();
                StartVoice();
            }
        }
    }

    /// <summary>The last gain and pan sent to the back end (after mute, volume and distance).</summary>
    public float EffectiveGain => _sentGain < 0 ? 0 : _sentGain;

    public float EffectivePan => _sentPan;

    /// <summary>Plays the clip from the start (also when it was paused or playing).</summary>
    public void Play()
    {
        if (_clip == null)
        {
            Log.Warning($"AudioSource on '{Name}': Play without a clip.");
            return;
        }

        ReleaseVoice();
        _time = 0;
        _paused = false;
        _playing = true;
        if (IsActiveAndEnabled)
        {
            AudioSystem.Of().Track(this);
            StartVoice();
        }
    }

    public void Stop()
    {
        ReleaseVoice();
        bool was = _playing;
        _playing = false;
        _paused = false;
        _time = 0;
        if (was)
        {
            Wanted = false;
        }
    }

    /// <summary>Holds a playing sound; does nothing when nothing plays.</summary>
    public void Pause()
    {
        if (!_playing || _paused)
        {
            return;
        }

        _paused = true;
        if (_voice != 0)
        {
            _voiceBackend?.Pause(_voice);
        }
    }

    public void UnPause()
    {
        if (!_playing || !_paused)
        {
            return;
        }

        _paused = false;
        if (_voice != 0)
        {
            _voiceBackend?.Resume(_voice);
        }
    }

    /// <summary>Gain (0..1) and pan (-1..1) of this source heard from a listener at the given pose.</summary>
    public void ComputeLevels(Vector3 listenerPosition, Vector3 listenerRight, out float gain, out float pan)
    {
        gain = _mute ? 0f : _volume;
        pan = 0f;
        if (_spatialBlend <= 0f)
        {
            return;
        }

        Vector3 offset = Transform.Position - listenerPosition;
        float distance = offset.Length();
        float attenuation = Attenuation(distance, _minDistance, _maxDistance, _rolloff);
        gain *= 1f + ((attenuation - 1f) * _spatialBlend);
        if (distance > 1e-4f)
        {
            pan = Vector3.Dot(offset / distance, listenerRight) * _spatialBlend;
        }
    }

    /// <summary>Distance fade factor 0..1.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        float min = MathF.Max(0f, minDistance);
        if (min <= 0f || maxDistance <= min || !(distance > min))
        {
            // Without a usable range there is nothing to fade over.
            return 1f;
        }

        float d = MathF.Min(distance, maxDistance);
        return rolloff == AudioRolloff.Linear
            ? 1f - ((d - min) / (maxDistance - min))
            : min / d;
    }

    protected internal override void OnEnable()
    {
        if (_playing)
        {
            AudioSystem.Of().Track(this);
            StartVoice();
        }
        else if (_playOnEnable && _clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        // A disabled source stops, like a sound whose object went away.
        Stop();
    }

    /// <summary>The audio system should advance this source.</summary>
    internal bool Wanted { get; set; }

    /// <summary>The source sits in the audio system's list (cleared only when the list is compacted).</summary>
    internal bool Listed { get; set; }

    /// <summary>Advances the clock by one frame; returns false when the sound ended (and untracks it).</summary>
    internal bool Advance(float unscaledDeltaTime, IAudioBackend backend, Vector3 listenerPosition, Vector3 listenerRight)
    {
        if (!_playing || _clip == null)
        {
            return false;
        }

        if (!ReferenceEquals(_voiceBackend, backend) && _voice != 0)
        {
            ReleaseVoice();
        }

        if (_voice == 0)
        {
            StartVoice();
        }

        if (!_paused)
        {
            _time += unscaledDeltaTime;
            double length = _clip.LengthPrecise;
            double halfSample = 0.5 / _clip.SampleRate;
            if (_time >= length - halfSample)
            {
                if (_loop && length > 0)
                {
                    _time %= length;
                    if (_time >= length - halfSample)
                    {
                        _time = 0;
                    }
                }
                else
                {
                    // Let the device play out its last few milliseconds.
                    if (_voice != 0)
                    {
                        _voiceBackend?.Release(_voice);
                    }

                    _voice = 0;
                    _voiceBackend = null;
                    _playing = false;
                    _time = 0;
                    Wanted = false;
                    Finished?.Invoke(this);
                    return false;
                }
            }
        }

        ComputeLevels(listenerPosition, listenerRight, out float gain, out float pan);
        if (_voice != 0 && (gain != _sentGain || pan != _sentPan))
        {
            _sentGain = gain;
            _sentPan = pan;
            backend.SetLevels(_voice, gain, pan);
        }

        return true;
    }

    private void StartVoice()
    {
        AudioSystem? system = EngineHost.Current?.GetSystem<AudioSystem>();
        if (system == null || _clip == null)
        {
            return;
        }

        IAudioBackend backend = system.Backend;
        _voice = backend.Play(_clip, _loop, (float)_time);
        _voiceBackend = _voice != 0 ? backend : null;
        _sentGain = -1f;
        if (_voice != 0)
        {
            system.ListenerPose(out Vector3 position, out Vector3 right);
            ComputeLevels(position, right, out float gain, out float pan);
            _sentGain = gain;
            _sentPan = pan;
            backend.SetLevels(_voice, gain, pan);
            if (_paused)
            {
                backend.Pause(_voice);
            }
        }
    }

    private void ReleaseVoice()
    {
        if (_voice != 0)
        {
            _voiceBackend?.Stop(_voice);
        }

        _voice = 0;
        _voiceBackend = null;
    }
}
