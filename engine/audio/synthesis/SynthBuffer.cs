namespace Hearth;

/// <summary>
/// A mono sample buffer that sounds are drawn into: tones, filtered noise and echoes are mixed in, then the buffer
/// is cleaned up (no DC, faded ends, a set peak) and becomes an <see cref="AudioClip"/>.
/// </summary>
public sealed class SynthBuffer
{
    private readonly float[] _samples;
    private uint _noise;

    public SynthBuffer(float seconds, int sampleRate = 44100, uint seed = 0x9E3779B9u)
    {
        if (!(seconds > 0f) || seconds > 60f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A synthesized sound lasts between 0 and 60 seconds.");
        }

        SampleRate = sampleRate;
        _samples = new float[(int)MathF.Ceiling(seconds * sampleRate)];
        _noise = seed == 0 ? 1u : seed;
    }

    public int SampleRate { get; }

    public int Length => _samples.Length;

    public Span<float> Samples => _samples;

    /// <summary>
    /// Mixes in a note whose pitch glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>.
    /// With <paramref name="wrap"/> the part running past the end continues at the start (seamless loops).
    /// </summary>
    public void Tone(float start, float duration, float fromHz, float toHz, float amplitude, Waveform wave, Envelope envelope, float vibratoHz = 0f, float vibratoDepth = 0f, bool wrap = false)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        double phase = 0;
        float ratio = toHz / fromHz;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float u = duration > 0 ? t / duration : 0f;
            float hz = fromHz * MathF.Pow(ratio, u);
            if (vibratoDepth > 0f)
            {
                hz *= 1f + (vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t) * MathF.Min(1f, t * 4f));
            }

            // Kept unwrapped: inharmonic partials would jump where a wrapped phase restarts.
            phase += (double)hz / SampleRate;
            float value = Oscillate(wave, phase, t) * envelope.At(t, duration) * amplitude;
            Mix(first + i, value, wrap);
        }
    }

    /// <summary>
    /// Mixes in noise through a band-pass filter whose centre glides from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>; <paramref name="resonance"/> near 0 is wide and airy, near 1 narrow and whistling.
    /// </summary>
    public void Noise(float start, float duration, float fromHz, float toHz, float amplitude, Envelope envelope, float resonance = 0.3f, bool wrap = false)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(duration * SampleRate);
        float low = 0f;
        float band = 0f;
        float damping = 2f * (1f - Math.Clamp(resonance, 0f, 0.95f));
        float ratio = toHz / fromHz;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float u = duration > 0 ? t / duration : 0f;
            float hz = MathF.Min(fromHz * MathF.Pow(ratio, u), SampleRate / 6f);
            float f = 2f * MathF.Sin(MathF.PI * hz / SampleRate);
            float input = NextNoise();
            low += f * band;
            float high = input - low - (damping * band);
            band += f * high;
            Mix(first + i, band * envelope.At(t, duration) * amplitude, wrap);
        }
    }

    /// <summary>
    /// A decaying echo: each repeat <paramref name="delay"/> seconds later at <paramref name="feedback"/> of the last.
    /// With <paramref name="wrap"/> the repeats run on around the end into the start, as they would in a loop.
    /// </summary>
    public void Echo(float delay, float feedback, float wet, bool wrap = false)
    {
        int n = _samples.Length;
        int d = Math.Clamp((int)(delay * SampleRate), 1, n);
        var tail = new float[n];
        int end = wrap ? n * 3 : n;
        for (int i = d; i < end; i++)
        {
            int at = i % n;
            int from = (i - d) % n;
            tail[at] = (_samples[from] + tail[from]) * feedback;
        }

        for (int i = 0; i < n; i++)
        {
            _samples[i] += tail[i] * wet;
        }
    }

    /// <summary>A gentle one-pole low-pass over the whole buffer, to round off a bright mix.</summary>
    public void Soften(float cutoffHz, bool wrap = false)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        float y = 0f;
        if (wrap)
        {
            // Settle the filter on the end first, so the start continues from where a loop comes round.
            for (int i = 0; i < _samples.Length; i++)
            {
                y += a * (_samples[i] - y);
            }
        }

        for (int i = 0; i < _samples.Length; i++)
        {
            y += a * (_samples[i] - y);
            _samples[i] = y;
        }
    }

    /// <summary>
    /// Cleans up and builds the clip: removes DC, fades both ends (unless the sound loops), and scales so the
    /// loudest sample is <paramref name="peak"/> (below full scale, so nothing clips).
    /// </summary>
    public AudioClip ToClip(string name, float peak, bool loops = false)
    {
        peak = Math.Clamp(peak, 0.05f, 0.95f);
        double mean = 0;
        foreach (float s in _samples)
        {
            mean += s;
        }

        mean /= Math.Max(1, _samples.Length);
        float max = 0f;
        for (int i = 0; i < _samples.Length; i++)
        {
            _samples[i] -= (float)mean;
            max = MathF.Max(max, MathF.Abs(_samples[i]));
        }

        if (!loops)
        {
            FadeEnds(0.002f, 0.01f);
        }

        float gain = max > 1e-6f ? peak / max : 0f;
        var data = new float[_samples.Length];
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = _samples[i] * gain;
        }

        return new AudioClip(name, data, 1, SampleRate);
    }

    private void FadeEnds(float fadeIn, float fadeOut)
    {
        int a = Math.Min(_samples.Length, (int)(fadeIn * SampleRate));
        for (int i = 0; i < a; i++)
        {
            _samples[i] *= (float)i / a;
        }

        int b = Math.Min(_samples.Length, (int)(fadeOut * SampleRate));
        for (int i = 0; i < b; i++)
        {
            _samples[_samples.Length - 1 - i] *= (float)i / b;
        }
    }

    private void Mix(int index, float value, bool wrap)
    {
        if (index < _samples.Length)
        {
            _samples[index] += value;
        }
        else if (wrap)
        {
            _samples[index % _samples.Length] += value;
        }
    }

    private float NextNoise()
    {
        // xorshift32: deterministic and independent of the game's shared random generator.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return ((_noise & 0xFFFFFF) / (float)0x800000) - 1f;
    }

    private static float Oscillate(Waveform wave, double phase, float t)
    {
        double x = 2 * Math.PI * phase;
        switch (wave)
        {
            case Waveform.Triangle:
                return 1f - (4f * MathF.Abs((float)(phase - Math.Floor(phase)) - 0.5f));
            case Waveform.SoftSquare:
                return (float)((Math.Sin(x) + (Math.Sin(3 * x) / 3) + (Math.Sin(5 * x) / 5 * 0.6)) * 0.8);
            case Waveform.Mallet:
                return (float)(Math.Sin(x) + (0.35 * Math.Sin(4 * x) * Math.Exp(-t * 30)) + (0.15 * Math.Sin(10 * x) * Math.Exp(-t * 60)));
            case Waveform.Bell:
                return (float)((Math.Sin(x) * 0.7) + (0.25 * Math.Sin(2.76 * x) * Math.Exp(-t * 6)) + (0.12 * Math.Sin(5.4 * x) * Math.Exp(-t * 12)));
            default:
                return (float)Math.Sin(x);
        }
    }
}
