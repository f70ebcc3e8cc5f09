namespace Hearth;

/// <summary>A sound held in memory as interleaved float PCM samples in -1..1.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}': expected 1 or 2 channels.");
        }

        if (sampleRate is < 1000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}': expected a sample rate of 1000 to 192000 Hz.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not split into whole frames of {channels} channels.", nameof(samples));
        }

        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    public double LengthPrecise => (double)Frames / SampleRate;

    /// <summary>Interleaved samples; a back end reads them when it first plays the clip.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Bumped when the samples are rewritten, so back ends reload their copy.</summary>
    public int Version { get; private set; }

    /// <summary>Rewrites the samples in place (same length); used by tools that rebuild a sound.</summary>
    public void SetSamples(ReadOnlySpan<float> samples)
    {
        if (samples.Length != _samples.Length)
        {
            throw new ArgumentException($"Clip '{Name}': expected {_samples.Length} samples, got {samples.Length}.", nameof(samples));
        }

        samples.CopyTo(_samples);
        Version++;
    }

    public override string ToString() => Name;
}
