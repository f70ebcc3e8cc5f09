using Hearth;
using Tamsel;

namespace Tests.Framework.Audio;

/// <summary>
/// A fresh framework with the three audio services made the way start-up makes them (groups, global layer, streams),
/// the silent back end, and short silent clips.
/// </summary>
public sealed class AudioFixture : IDisposable
{
    public AudioFixture()
    {
        Framework = new FrameworkFixture();
        Groups = new SceneObject("AudioGroupManager").AddComponent<AudioGroupManager>();
        Global = new SceneObject("AudioSettingsManager").AddComponent<AudioSettingsManager>();
        Streams = new SceneObject("AudioStreamManager").AddComponent<AudioStreamManager>();
    }

    public FrameworkFixture Framework { get; }

    public AudioGroupManager Groups { get; }

    public AudioSettingsManager Global { get; }

    public AudioStreamManager Streams { get; }

    public AudioSettingsLayer GlobalLayer => (AudioSettingsLayer)Global.Settings;

    public Pool Pool => Streams.AudioStreamPool!;

    public LogCapture Log => Framework.Log;

    /// <summary>A silent clip of the given length at 8 kHz.</summary>
    public static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 1, 8000);

    public static AudioSource Source(AudioStream stream) => stream.Source!;

    public void Frames(int count) => Framework.Frames(count);

    public void Seconds(float seconds) => Framework.Host.RunSeconds(seconds);

    public void Dispose() => Framework.Dispose();
}
