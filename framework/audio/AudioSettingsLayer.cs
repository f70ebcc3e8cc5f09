using Hearth;

namespace Tamsel;

/// <summary>
/// One volume, mute flag and pause flag that report their changes; the volume can also be faded with the tween
/// engine. Copies of the owning object keep the three values but neither the subscribers nor the running fade.
/// </summary>
[Serializable]
public sealed class AudioSettingsLayer : IAudioSettingsLayer
{
    private static readonly Action<AudioSettingsLayer, float> VolumeTweenStep = static (layer, value) => layer.OnVolumeTweenUpdate(value);

    [SerializeField]
    private bool _mute;

    [SerializeField]
    private float _volume = 1f;

    [SerializeField]
    private bool _pause;

    private Tween _volumeTweener;
    private AudioCallbackList<float>? _onVolumeChanged;
    private AudioCallbackList<bool>? _onMute;
    private AudioCallbackList<bool>? _onPause;

    public event Action<float>? OnVolumeChanged
    {
        add => (_onVolumeChanged ??= new()).Add(value);
        remove => _onVolumeChanged?.Remove(value);
    }

    public event Action<bool>? OnMute
    {
        add => (_onMute ??= new()).Add(value);
        remove => _onMute?.Remove(value);
    }

    public event Action<bool>? OnPause
    {
        add => (_onPause ??= new()).Add(value);
        remove => _onPause?.Remove(value);
    }

    /// <summary>Any value is kept as given; every write is reported, also one that changes nothing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            StopTween();
            _volume = value;
            _onVolumeChanged?.Raise(value);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value)
            {
                return;
            }

            _mute = value;
            _onMute?.Raise(value);
        }
    }

    public bool Pause
    {
        get => _pause;
        set
        {
            if (_pause == value)
            {
                return;
            }

            _pause = value;
            _onPause?.Raise(value);
        }
    }

    /// <summary>True while a fade started by <see cref="TweenVolume"/> is still running.</summary>
    public bool IsTweening => _volumeTweener.IsActive;

    internal int VolumeSubscriberCount => _onVolumeChanged?.Count ?? 0;

    internal int MuteSubscriberCount => _onMute?.Count ?? 0;

    internal int PauseSubscriberCount => _onPause?.Count ?? 0;

    /// <summary>
    /// Fades the volume from its current value, replacing any running fade. The handle can be given an ease, a delay or
    /// a completion callback by the caller.
    /// </summary>
    public Tween TweenVolume(float endValue, float duration)
    {
        StopTween();
        _volumeTweener = Tween.Float(this, _volume, endValue, duration, VolumeTweenStep);
        return _volumeTweener;
    }

    /// <summary>Stops the fade where it is, without jumping to its end.</summary>
    public void StopTween()
    {
        if (_volumeTweener.IsActive)
        {
            _volumeTweener.Kill();
        }

        _volumeTweener = default;
    }

    /// <summary>Back to full volume, not muted, not paused; subscribers hear one volume event and only the flags that change.</summary>
    public void Reset()
    {
        StopTween();
        Volume = 1f;
        Mute = false;
        Pause = false;
    }

    private void OnVolumeTweenUpdate(float value)
    {
        _volume = value;
        _onVolumeChanged?.Raise(value);
    }
}
