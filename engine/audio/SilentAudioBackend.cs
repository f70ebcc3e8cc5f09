namespace Hearth;

/// <summary>
/// The back end without a device: every call succeeds and nothing is heard. Playback time still runs on the
/// engine's clock (see <see cref="AudioSystem"/>), so sounds end and their finish events fire as with a device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int _nextVoice;

    public string Name => "silent";

    public bool IsSilent => true;

    /// <summary>Voices started and not yet stopped; lets tests see that sources reach the back end.</summary>
    public int ActiveVoices { get; private set; }

    public int Play(AudioClip clip, bool loop, float startTime)
    {
        ActiveVoices++;
        _nextVoice = _nextVoice == int.MaxValue ? 1 : _nextVoice + 1;
        return _nextVoice;
    }

    public void Stop(int voice)
    {
        if (voice != 0 && ActiveVoices > 0)
        {
            ActiveVoices--;
        }
    }

    public void Release(int voice) => Stop(voice);

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void SetLevels(int voice, float gain, float pan)
    {
    }

    public void SetLoop(int voice, bool loop)
    {
    }

    public void Update(float unscaledDeltaTime)
    {
    }

    public void Dispose()
    {
    }
}
