using System.Numerics;

namespace Hearth;

/// <summary>
/// Runs the playback clock of every playing <see cref="AudioSource"/> once per frame, on real time, and hands the
/// levels to the installed back end. Without a back end installed sounds are silent and still end on time.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioListener> _listeners = [];
    private IAudioBackend _backend = new SilentAudioBackend();

    /// <summary>Right after input, so every-frame hooks see this frame's finished sounds.</summary>
    public override int Order => -90;

    public IAudioBackend Backend => _backend;

    /// <summary>Sources being advanced (playing or paused).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var s in _sources)
            {
                n += s.Wanted ? 1 : 0;
            }

            return n;
        }
    }

    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    public static AudioSystem Of() => EngineHost.Require().GetOrAddSystem<AudioSystem>();

    /// <summary>Switches the back end; sounds that play move to the new one at the next frame.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        _backend = backend;
    }

    public void ListenerPose(out Vector3 position, out Vector3 right)
    {
        AudioListener? listener = Listener;
        if (listener == null)
        {
            position = Vector3.Zero;
            right = MathX.Right;
            return;
        }

        position = listener.Transform.Position;
        right = listener.Transform.Right;
    }

    public override void PollInput() => Advance(Time.UnscaledDeltaTime);

    public override void Shutdown()
    {
        foreach (var source in _sources)
        {
            if (source.Wanted)
            {
                source.Stop();
            }
        }

        _sources.Clear();
    }

    internal void Advance(float unscaledDeltaTime)
    {
        ListenerPose(out Vector3 position, out Vector3 right);
        // Sounds started by a finish handler wait for the next frame; sounds stopped by one are dropped below.
        int count = _sources.Count;
        for (int i = 0; i < count; i++)
        {
            AudioSource source = _sources[i];
            if (source.Wanted && !source.Destroyed)
            {
                source.Advance(unscaledDeltaTime, _backend, position, right);
            }
        }

        int kept = 0;
        for (int i = 0; i < _sources.Count; i++)
        {
            AudioSource source = _sources[i];
            if (source.Wanted && !source.Destroyed)
            {
                _sources[kept++] = source;
            }
            else
            {
                source.Listed = false;
            }
        }

        _sources.RemoveRange(kept, _sources.Count - kept);
        _backend.Update(unscaledDeltaTime);
    }

    internal void Track(AudioSource source)
    {
        source.Wanted = true;
        if (!source.Listed)
        {
            source.Listed = true;
            _sources.Add(source);
        }
    }

    internal void AddListener(AudioListener listener)
    {
        if (_listeners.Count > 0)
        {
            Log.Warning($"More than one audio listener is enabled ('{_listeners[0].Name}' and '{listener.Name}'); the first one hears.");
        }

        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);
}
