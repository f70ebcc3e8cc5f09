/*
 * Plays clips through raylib and identifies each playing voice by an integer id. Open picks this
 * back end or the silent one. Play gets the encoded clip from Load, starts a sound or a music
 * stream and stores a Voice in _voices, where its index is the id. Update has to run regularly,
 * because it feeds the streams and collects released voices that have finished. Stop empties the
 * slot, puts its id on _free and hands a one-shot's sound back to its ClipData for reuse.
 */
using System.Runtime.InteropServices;
using Hearth;
using Raylib_cs;

namespace SnackStack.App;

/// <summary>
/// Sounds through raylib's audio device. Each clip is encoded once as a WAV image in native memory; one-shots
/// play as sounds (an alias per overlapping voice), looping clips as music streams, which loop without a gap.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// One native copy serves the whole process, as raylib's memory loaders take the file type as a
    /// C string.
    /// </summary>
    private static readonly nint WavType = Marshal.StringToHGlobalAnsi(".wav");
    private static bool _warned;

    /// <summary>
    /// Keyed by object identity, so two clips with equal contents still get separate entries.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Slot 0 is a placeholder, which makes ids start at 1 and leaves 0 free to mean that nothing
    /// was started. Stopped voices leave null in their slots too.
    /// </summary>
    private readonly List<Voice> _voices = [null!];
    private readonly Stack<int> _free = new();

    private RaylibAudioBackend()
    {
    }

    public string Name => "raylib";

    public bool IsSilent => false;

    /// <summary>
    /// Opens the default device; when none can be opened it warns once and gives the silent back end, so a machine
    /// without a sound card still plays (and times) every sound.
    /// </summary>
    public static IAudioBackend Open()
    {
        // Without a sound card the sound libraries print dozens of lines of their own; one of ours says it all.
        NativeOutputCapture? capture = NativeOutputCapture.Start();
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        // Ends the capture whether or not the device opened, so later native output goes to its
        // usual place. A null capture counts as no text.
        string native = capture?.Stop() ?? string.Empty;
        if (ready)
        {
            // With a working device the caught text is passed on rather than lost; on failure it
            // only helps to choose the reason for the warning.
            if (native.Length > 0)
            {
                Console.Error.Write(native);
            }

            Log.Info("Audio: playing through the default device.");
            return new RaylibAudioBackend();
        }

        WarnSilent(native.Contains("cannot find card", StringComparison.Ordinal) ? "no sound card was found" : "no audio device could be opened");
        return new SilentAudioBackend();
    }

    public static void WarnSilent(string why)
    {
        if (!_warned)
        {
            _warned = true;
            Log.Warning($"Sound is off: {why}. The game runs silently (sounds still start, pause and end on time).");
        }
    }

    public int Play(AudioClip clip, bool loop, float startTime)
    {
        ClipData data = Load(clip);
        var voice = new Voice { Clip = data, Looping = loop };
        // A start offset needs a stream even without looping, since the seek below works on music:
        // loop false with startTime 1.5 gives a stream that plays once from 1.5 s.
        if (loop || startTime > 0f)
        {
            voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)WavType, data.Wav, data.Size);
            if (!Raylib.IsMusicValid(voice.Music))
            {
                return 0;
            }

            voice.IsMusic = true;
            voice.Music.Looping = loop;
            Raylib.PlayMusicStream(voice.Music);
            if (startTime > 0f)
            {
                Raylib.SeekMusicStream(voice.Music, startTime);
            }
        }
        else
        {
            if (!Raylib.IsSoundValid(data.Sound))
            {
                return 0;
            }

            voice.Sound = data.TakeAlias();
            Raylib.PlaySound(voice.Sound);
        }

        // Reuses the latest freed slot, or appends when none is free. With ids 1 to 3 in use the
        // next is 4; after Stop(2) it is 2 again, so a caller must forget an id once it has
        // stopped it.
        int id = _free.Count > 0 ? _free.Pop() : _voices.Count;
        if (id == _voices.Count)
        {
            _voices.Add(voice);
        }
        else
        {
            _voices[id] = voice;
        }

        return id;
    }

    public void Stop(int voice)
    {
        if (Get(voice) is not { } v)
        {
            return;
        }

        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            // A one-shot the engine let go of plays its tail out; a stopped one is cut.
            if (Raylib.IsSoundPlaying(v.Sound))
            {
                Raylib.StopSound(v.Sound);
            }

            v.Clip.ReturnAlias(v.Sound);
        }

        _voices[voice] = null!;
        _free.Push(voice);
    }

    /// <summary>
    /// Only marks the voice and lets it play on; Update frees the slot once it is no longer
    /// sounding.
    /// </summary>
    public void Release(int voice)
    {
        if (Get(voice) is { } v)
        {
            v.Released = true;
            v.Looping = false;
        }
    }

    public void Pause(int voice)
    {
        if (Get(voice) is { } v)
        {
            v.Paused = true;
            if (v.IsMusic)
            {
                Raylib.PauseMusicStream(v.Music);
            }
            else
            {
                Raylib.PauseSound(v.Sound);
            }
        }
    }

    public void Resume(int voice)
    {
        if (Get(voice) is { } v)
        {
            v.Paused = false;
            if (v.IsMusic)
            {
                Raylib.ResumeMusicStream(v.Music);
            }
            else
            {
                Raylib.ResumeSound(v.Sound);
            }
        }
    }

    /// <summary>
    /// Maps pan from -1..1 to raylib's range: -1 gives 1, 0 gives 0.5 and 1 gives 0.
    /// </summary>
    public void SetLevels(int voice, float gain, float pan)
    {
        if (Get(voice) is not { } v)
        {
            return;
        }

        // raylib 5.5 mixes its pan value as the left level: 1 is hard left, 0.5 the middle.
        float raylibPan = Math.Clamp(0.5f - (pan * 0.5f), 0f, 1f);
        if (v.IsMusic)
        {
            Raylib.SetMusicVolume(v.Music, gain);
            Raylib.SetMusicPan(v.Music, raylibPan);
        }
        else
        {
            Raylib.SetSoundVolume(v.Sound, gain);
            Raylib.SetSoundPan(v.Sound, raylibPan);
        }
    }

    /// <summary>
    /// A voice keeps the kind it was started as: a stream takes the new flag directly, while a
    /// one-shot is restarted by Update after it ends.
    /// </summary>
    public void SetLoop(int voice, bool loop)
    {
        if (Get(voice) is { } v)
        {
            v.Looping = loop;
            if (v.IsMusic)
            {
                v.Music.Looping = loop;
            }
        }
    }

    public void Update(float unscaledDeltaTime)
    {
        for (int i = 1; i < _voices.Count; i++)
        {
            Voice? v = _voices[i];
            // raylib reports a paused sound as not playing, so without this skip a released voice
            // would be freed and a looping one-shot restarted while paused.
            if (v == null || v.Paused)
            {
                continue;
            }

            if (v.Released)
            {
                bool sounding = v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);
                if (!sounding)
                {
                    // Stopping inside the loop is fine because it sets the slot to null and leaves
                    // the list's length alone.
                    Stop(i);
                    continue;
                }
            }

            if (v.IsMusic)
            {
                // Refills the stream's buffers; without regular calls the music would run dry.
                Raylib.UpdateMusicStream(v.Music);
            }
            else if (v.Looping && !Raylib.IsSoundPlaying(v.Sound))
            {
                // A one-shot switched to looping while it played: start it over.
                Raylib.PlaySound(v.Sound);
            }
        }
    }

    public void Dispose()
    {
        for (int i = 1; i < _voices.Count; i++)
        {
            if (_voices[i] != null)
            {
                Stop(i);
            }
        }

        // Comes after the voices are stopped, since streams read the WAV memory freed here, and
        // before the device closes.
        foreach (ClipData data in _clips.Values)
        {
            data.Dispose();
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Gives null for 0, negative, too large and emptied ids, which turns calls on such voices into
    /// no-ops.
    /// </summary>
    private Voice? Get(int voice) => voice > 0 && voice < _voices.Count ? _voices[voice] : null;

    private ClipData Load(AudioClip clip)
    {
        // An entry is reused only while its Version matches; a clip cached at version 1 and now at
        // 2 is encoded again. On a miss data is null, hence the conditional Dispose.
        if (_clips.TryGetValue(clip, out ClipData? data) && data.Version == clip.Version)
        {
            return data;
        }

        data?.Dispose();
        data = new ClipData(clip);
        _clips[clip] = data;
        return data;
    }

    /// <summary>
    /// IsMusic tells which of Sound and Music holds a handle. Clip is kept so that Stop returns a
    /// sound to the data it came from.
    /// </summary>
    private sealed class Voice
    {
        public ClipData Clip = null!;
        public Sound Sound;
        public Music Music;
        public bool IsMusic;
        public bool Looping;
        public bool Paused;
        public bool Released;
    }

    /// <summary>A clip's WAV bytes (kept alive for music streams, which read them while playing) and its sounds.</summary>
    private sealed class ClipData : IDisposable
    {
        private readonly Stack<Sound> _aliases = new();
        /// <summary>
        /// Lists each alias created, idle or playing, so Dispose can unload them all; _aliases
        /// holds just the idle ones.
        /// </summary>
        private readonly List<Sound> _allAliases = [];
        private bool _inUse;

        public ClipData(AudioClip clip)
        {
            Version = clip.Version;
            byte[] wav = WavEncoder.Encode(clip);
            Size = wav.Length;
            // Native memory keeps a fixed address, while the garbage collector could move or
            // collect the managed array under a stream.
            Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(Wav, wav.Length));
            Wave wave = Raylib.LoadWaveFromMemory((sbyte*)WavType, Wav, Size);
            Sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(Sound))
            {
                Log.Error($"Audio: the clip '{clip.Name}' could not be loaded into the device; it stays silent.");
            }
        }

        public int Version { get; }

        public byte* Wav { get; }

        public int Size { get; }

        public Sound Sound { get; }

        /// <summary>The sound itself for the first voice, an alias sharing its samples for each overlapping one.</summary>
        public Sound TakeAlias()
        {
            if (!_inUse)
            {
                _inUse = true;
                return Sound;
            }

            if (_aliases.Count > 0)
            {
                return _aliases.Pop();
            }

            // Reached only when the sound and its existing aliases are all taken: three
            // overlapping plays use the sound and two aliases.
            Sound alias = Raylib.LoadSoundAlias(Sound);
            _allAliases.Add(alias);
            return alias;
        }

        public void ReturnAlias(Sound sound)
        {
            // An alias shares the samples but has an audio buffer of its own, so equal buffer
            // pointers mean this is the original sound.
            if (sound.Stream.Buffer == Sound.Stream.Buffer)
            {
                _inUse = false;
            }
            else
            {
                _aliases.Push(sound);
            }
        }

        public void Dispose()
        {
            // Aliases go first because they point at the samples that unloading the sound frees.
            foreach (Sound alias in _allAliases)
            {
                Raylib.UnloadSoundAlias(alias);
            }

            Raylib.UnloadSound(Sound);
            NativeMemory.Free(Wav);
        }
    }
}
