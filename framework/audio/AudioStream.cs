using System.Buffers;
using Hearth;

namespace Tamsel;

/// <summary>
/// Drives an audio source from three layers at once (its own, its group's and the global one) and reports the end
/// of the sound to completion callbacks. Made and started through <see cref="Builder"/>.
/// </summary>
/// <remarks>
/// What the source plays: volume = own × global × group, mute = own or global or group, pause = own or global or
/// group; a group term counts only while the stream has a group and the matching <see cref="OverrideSettingsFlag"/>
/// is not set. Any change of a layer the stream listens to brings the source up to date at once.
/// </remarks>
public class AudioStream : Component, IAudioStream
{
    private readonly List<Action?> _onComplete = [];
    private readonly Action<bool> _muteChanged;
    private readonly Action<bool> _pauseChanged;
    private readonly Action<float> _volumeChanged;

    private bool _pause;

    [SerializeField]
    private string? _id;

    [SerializeField]
    private AudioSource? _source;

    [SerializeField]
    private AudioSettingsLayer _settings = new();

    private IAudioGroup? _group;

    [SerializeField]
    private OverrideSettingsFlag _overrideGroupFlags;

    private AudioSettingsLayer? _ownSubscription;
    private IAudioSettingsLayer? _globalSubscription;
    private Action? _returnToPool;

    // Counts resets, so a completion run knows whether a callback gave the stream a new use.
    private int _resets;
    private bool _completing;

    public AudioStream()
    {
        _muteChanged = OnMuteChanged;
        _pauseChanged = OnPauseChanged;
        _volumeChanged = OnVolumeChanged;
    }

    public string? ID
    {
        get => _id;
        set => _id = value;
    }

    public bool Loop
    {
        get => _source != null && _source.Loop;
        set
        {
            if (_source != null)
            {
                _source.Loop = value;
            }
        }
    }

    public AudioClip? Clip
    {
        get => _source?.Clip;
        set
        {
            if (_source != null)
            {
                _source.Clip = value;
            }
        }
    }

    public IAudioSettingsLayer Settings => _settings;

    public AudioSource? Source => _source;

    public IAudioGroup? Group => _group;

    /// <summary>Which group settings this stream ignores; a change is applied to the source at once.</summary>
    public OverrideSettingsFlag OverrideGroupFlags
    {
        get => _overrideGroupFlags;
        set
        {
            _overrideGroupFlags = value;
            InternalUpdate();
        }
    }

    /// <summary>The pause last applied to the source, from all layers that count for this stream.</summary>
    public bool IsPaused => _pause;

    /// <summary>Completion callbacks waiting for the end of the sound.</summary>
    public int CompletionCallbackCount => _onComplete.Count;

    /// <summary>Gives this stream's object back to its pool; handed out once per stream so a sound costs no closure.</summary>
    internal Action ReturnToPoolCallback => _returnToPool ??= ReturnToPool;

    private static IAudioSettingsLayer? GlobalLayer => AudioSettingsManager.Instance?.Settings;

    /// <summary>Adds another stream beside <paramref name="source"/> (also when one is there already); not reset, not subscribed.</summary>
    public static AudioStream CreateFromSource(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var stream = source.SceneObject.AddComponent<AudioStream>();
        stream._source = source;
        stream._settings = new AudioSettingsLayer();
        return stream;
    }

    /// <summary>A builder over a new stream beside the caller's own source; such a stream is not pooled.</summary>
    public static Builder GetBuilder(AudioSource source) => new(CreateFromSource(source));

    /// <summary>A builder over a pooled stream of the running stream manager.</summary>
    public static Builder GetBuilder()
    {
        IAudioStreamManager manager = AudioStreamManager.Instance
            ?? throw new InvalidOperationException("No AudioStreamManager is running, so there is no pooled stream to play on; start the framework's services first.");
        return manager.GetStreamBuilder();
    }

    /// <summary>
    /// Plays <paramref name="clip"/> in one call: over <paramref name="source"/> when it is given and still there,
    /// otherwise on a pooled stream. Options left out keep the stream's reset values; without a group the stream
    /// joins the default group.
    /// </summary>
    public static IAudioStream Play(
        AudioClip? clip,
        AudioSource? source = null,
        float? volume = null,
        IAudioGroup? group = null,
        string? id = null,
        bool? loop = null,
        bool? mute = null,
        bool? pause = null,
        OverrideSettingsFlag? overrideGroupFlags = null,
        Action? onComplete = null)
    {
        using Builder builder = source != null && !source.Destroyed ? GetBuilder(source) : GetBuilder();
        builder.SetClip(clip);
        if (group != null)
        {
            builder.SetGroup(group);
        }

        if (id != null)
        {
            builder.SetID(id);
        }

        if (loop is { } l)
        {
            builder.SetLoop(l);
        }

        if (volume is { } v)
        {
            builder.SetVolume(v);
        }

        if (mute is { } m)
        {
            builder.SetMute(m);
        }

        if (pause is { } p)
        {
            builder.SetPause(p);
        }

        if (overrideGroupFlags is { } flags)
        {
            builder.SetOverrideGroupFlags(flags);
        }

        if (onComplete != null)
        {
            builder.SetOnComplete(onComplete);
        }

        return builder.Play();
    }

    /// <summary>Starts the source from the beginning; layers and subscriptions are left as they are.</summary>
    public void Play() => _source?.Play();

    /// <summary>Stops the sound and runs the completion callbacks.</summary>
    public void Stop()
    {
        _source?.Stop();
        InvokeComplete();
    }

    public void SetOnComplete(Action? callback) => _onComplete.Add(callback);

    protected override void Update()
    {
        // An idle stream has no callbacks, so this stays a couple of reads per frame.
        if (!_pause && _onComplete.Count > 0 && (_source == null || !_source.IsPlaying))
        {
            InvokeComplete();
        }
    }

    protected override void OnDisable() => Reset();

    protected override void OnDestroy() => UnsubscribeSettings();

    private void InvokeComplete()
    {
        int count = _onComplete.Count;

        // A callback that stops its own stream must not run the same callbacks again (and again).
        if (count == 0 || _completing)
        {
            return;
        }

        _completing = true;
        int resets = _resets;
        Action?[] copy = ArrayPool<Action?>.Shared.Rent(count);
        _onComplete.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++)
            {
                copy[i]?.Invoke();
            }
        }
        finally
        {
            _completing = false;
            Array.Clear(copy, 0, count);
            ArrayPool<Action?>.Shared.Return(copy);

            // A callback that handed the stream out again (a pooled stream goes out last-in, first-out, so the next
            // sound often lands here) has filled the list for that new sound; it must stay.
            if (_resets == resets)
            {
                _onComplete.Clear();
            }
        }
    }

    private void Reset()
    {
        UnsubscribeSettings();
        ChangeGroup(null);
        _pause = false;
        _id = null;
        _settings.Reset();
        _onComplete.Clear();
        if (_source != null)
        {
            _source.Loop = false;
            _source.Clip = null;
        }

        _overrideGroupFlags = OverrideSettingsFlag.None;
        SubscribeSettings();
        InternalUpdate();
        _resets++;
    }

    private void ReturnToPool() => GetComponent<IPoolable>()?.Return();

    private void ChangeGroup(IAudioGroup? group)
    {
        if (group != null && group is not AudioGroup)
        {
            throw new ArgumentException($"Streams join groups made by the {nameof(AudioGroupManager)}; {group.GetType().Name} is not one.", nameof(group));
        }

        if (_group is AudioGroup old)
        {
            Unsubscribe(old.Settings);
            old.Remove(this);
        }

        _group = group;
        if (group is AudioGroup joined)
        {
            joined.Add(this);
            Subscribe(joined.Settings);
        }
    }

    private void SubscribeSettings()
    {
        if (_ownSubscription == null)
        {
            Subscribe(_settings);
            _ownSubscription = _settings;
        }

        IAudioSettingsLayer? global = GlobalLayer;
        if (global != null && !ReferenceEquals(global, _globalSubscription))
        {
            if (_globalSubscription != null)
            {
                Unsubscribe(_globalSubscription);
            }

            Subscribe(global);
            _globalSubscription = global;
        }
    }

    private void UnsubscribeSettings()
    {
        if (_ownSubscription != null)
        {
            Unsubscribe(_ownSubscription);
            _ownSubscription = null;
        }

        if (_globalSubscription != null)
        {
            Unsubscribe(_globalSubscription);
            _globalSubscription = null;
        }
    }

    private void Subscribe(IAudioSettingsLayer layer)
    {
        layer.OnMute += _muteChanged;
        layer.OnPause += _pauseChanged;
        layer.OnVolumeChanged += _volumeChanged;
    }

    private void Unsubscribe(IAudioSettingsLayer layer)
    {
        layer.OnMute -= _muteChanged;
        layer.OnPause -= _pauseChanged;
        layer.OnVolumeChanged -= _volumeChanged;
    }

    /// <summary>Pushes volume, mute and pause of all layers that count to the source.</summary>
    private void InternalUpdate()
    {
        if (_source != null)
        {
            _source.Volume = CombinedVolume();
            _source.Mute = CombinedMute();
        }

        ApplyPause(CombinedPause());
    }

    private void OnMuteChanged(bool _)
    {
        if (_source != null)
        {
            _source.Mute = CombinedMute();
        }
    }

    private void OnPauseChanged(bool _) => ApplyPause(CombinedPause());

    private void OnVolumeChanged(float _)
    {
        if (_source != null)
        {
            _source.Volume = CombinedVolume();
        }
    }

    private void ApplyPause(bool pause)
    {
        _pause = pause;
        if (_source == null)
        {
            return;
        }

        if (pause)
        {
            _source.Pause();
        }
        else
        {
            _source.UnPause();
        }
    }

    private bool GroupCounts(OverrideSettingsFlag setting) => _group != null && (_overrideGroupFlags & setting) == 0;

    private float CombinedVolume()
    {
        float volume = _settings.Volume;
        if (GlobalLayer is { } global)
        {
            volume *= global.Volume;
        }

        if (GroupCounts(OverrideSettingsFlag.Volume))
        {
            volume *= _group!.Settings.Volume;
        }

        return volume;
    }

    private bool CombinedMute() =>
        _settings.Mute || (GlobalLayer?.Mute ?? false) || (GroupCounts(OverrideSettingsFlag.Mute) && _group!.Settings.Mute);

    private bool CombinedPause() =>
        _settings.Pause || (GlobalLayer?.Pause ?? false) || (GroupCounts(OverrideSettingsFlag.Pause) && _group!.Settings.Pause);

    /// <summary>
    /// Prepares one stream: set clip, group, identifier, loop, layer values, override flags and completion callbacks,
    /// then <see cref="Play"/>. An unplayed builder over a pooled stream gives the stream back when disposed of.
    /// </summary>
    /// <remarks>
    /// A builder that is dropped without being played or disposed of loses its pooled stream anyway: the stream is
    /// neither playing nor paused, so the next frame's completion check gives it back to its pool. From then on the
    /// builder no longer owns the stream, which may already play another caller's sound: its setters and
    /// <see cref="Play"/> refuse, and disposing of it leaves the stream alone.
    /// </remarks>
    public sealed class Builder : IDisposable
    {
        private AudioStream? _stream;

        // The stream's reset count when this builder took it; any later reset gave the stream to someone else.
        private int _use;

        /// <summary>Takes <paramref name="stream"/> over and resets it.</summary>
        public Builder(IAudioStream stream)
        {
            ArgumentNullException.ThrowIfNull(stream);
            _stream = stream as AudioStream
                ?? throw new ArgumentException($"A builder prepares {nameof(AudioStream)} components; {stream.GetType().Name} is not one.", nameof(stream));
            _stream.Reset();
            _use = _stream._resets;
        }

        /// <summary>A new stream beside <paramref name="source"/>, not reset.</summary>
        public Builder(AudioSource source)
        {
            _stream = CreateFromSource(source);
            _use = _stream._resets;
        }

        /// <summary>The stream being prepared; none once played or disposed of, or once it is no longer this builder's.</summary>
        public AudioStream? Stream => Owns ? _stream : null;

        /// <summary>Still holds its stream: not played, not disposed of, and the stream has not been reset since.</summary>
        public bool Owns => _stream != null && _stream._resets == _use;

        private AudioStream Prepared
        {
            get
            {
                if (_stream == null)
                {
                    throw new InvalidOperationException("This audio stream builder has already played or been disposed of.");
                }

                if (_stream._resets != _use)
                {
                    throw new InvalidOperationException($"This audio stream builder no longer owns the stream on '{_stream.Name}': it was held past the frame it was made in, and the stream has gone back to its pool (it may be playing another sound now). Get a new builder and use it within the frame.");
                }

                return _stream;
            }
        }

        public Builder SetClip(AudioClip? clip)
        {
            Prepared.Clip = clip;
            return this;
        }

        /// <summary>Moves the stream into <paramref name="group"/>; none takes it out of every group.</summary>
        public Builder SetGroup(IAudioGroup? group)
        {
            Prepared.ChangeGroup(group);
            return this;
        }

        public Builder SetID(string? id)
        {
            Prepared.ID = id;
            return this;
        }

        public Builder SetLoop(bool loop)
        {
            Prepared.Loop = loop;
            return this;
        }

        public Builder SetVolume(float volume)
        {
            Prepared._settings.Volume = volume;
            return this;
        }

        public Builder SetMute(bool mute)
        {
            Prepared._settings.Mute = mute;
            return this;
        }

        public Builder SetPause(bool pause)
        {
            Prepared._settings.Pause = pause;
            return this;
        }

        public Builder SetOverrideGroupFlags(OverrideSettingsFlag flags)
        {
            Prepared.OverrideGroupFlags = flags;
            return this;
        }

        public Builder SetOnComplete(Action? callback)
        {
            Prepared.SetOnComplete(callback);
            return this;
        }

        /// <summary>
        /// Joins the default group when no group was chosen, listens to the layers, starts the sound and applies the
        /// layers (a stream started under a paused layer is paused at once). The builder is done afterwards.
        /// </summary>
        public IAudioStream Play()
        {
            AudioStream stream = Prepared;
            if (stream._group == null)
            {
                if (AudioGroupManager.Instance is { } groups)
                {
                    stream.ChangeGroup(groups.DefaultGroup);
                }
                else
                {
                    Log.Warning($"No AudioGroupManager is running; the stream on '{stream.Name}' plays without a group.");
                }
            }

            stream.SubscribeSettings();
            stream.Play();
            stream.InternalUpdate();
            _stream = null;
            return stream;
        }

        /// <summary>
        /// Gives an unplayed pooled stream back to its pool; after <see cref="Play"/>, or once the stream is no longer
        /// this builder's, it does nothing.
        /// </summary>
        public void Dispose()
        {
            AudioStream? stream = Owns ? _stream : null;
            _stream = null;
            if (stream != null && !stream.Destroyed)
            {
                stream.GetComponent<IPoolable>()?.Return();
            }
        }
    }
}
