namespace Hearth;

/// <summary>
/// Where sounds go: a device, or nowhere. The engine keeps each source's playback clock itself, so a back end only
/// renders voices; it never decides when a sound has ended.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>True when nothing is heard (no device, headless runs, tests).</summary>
    bool IsSilent { get; }

    /// <summary>Starts a voice of the clip at the given offset in seconds; returns a handle, or 0 when it cannot.</summary>
    int Play(AudioClip clip, bool loop, float startTime);

    /// <summary>Cuts a voice off now; the handle is dead afterwards.</summary>
    void Stop(int voice);

    /// <summary>The sound reached its end on the engine's clock: let the device play out its last samples, then reuse the voice.</summary>
    void Release(int voice);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Gain 0..1 after mute, volume and distance; pan -1 (left) to +1 (right).</summary>
    void SetLevels(int voice, float gain, float pan);

    void SetLoop(int voice, bool loop);

    /// <summary>Once per frame after the sources were updated: feed streams, recycle finished voices.</summary>
    void Update(float unscaledDeltaTime);
}
