namespace Hearth;

/// <summary>Loudness figures of a clip: what a listen would tell, measured instead.</summary>
public readonly record struct AudioLevels(float Peak, float Rms, float CentroidHz, float StartLevel, float EndLevel)
{
    /// <summary>Peak in decibels relative to full scale (0 dBFS = 1.0).</summary>
    public float PeakDb => ToDb(Peak);

    public float RmsDb => ToDb(Rms);

    /// <summary>
    /// Measures a clip: peak and RMS over all samples; a rough spectral centroid from a 1024-point DFT averaged over
    /// a few windows; the absolute first and last sample (a sound that starts or stops away from zero clicks).
    /// </summary>
    public static AudioLevels Measure(AudioClip clip)
    {
        ReadOnlySpan<float> s = clip.Samples;
        float peak = 0f;
        double sum = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float a = MathF.Abs(s[i]);
            peak = MathF.Max(peak, a);
            sum += s[i] * (double)s[i];
        }

        float rms = s.Length > 0 ? (float)Math.Sqrt(sum / s.Length) : 0f;
        float first = s.Length > 0 ? MathF.Abs(s[0]) : 0f;
        float last = s.Length > 0 ? MathF.Abs(s[^1]) : 0f;
        return new AudioLevels(peak, rms, Centroid(clip), first, last);
    }

    private static float Centroid(AudioClip clip)
    {
        const int N = 1024;
        int frames = clip.Frames;
        if (frames < N)
        {
            return 0f;
        }

        ReadOnlySpan<float> s = clip.Samples;
        int windows = Math.Min(16, frames / N);
        double weighted = 0;
        double total = 0;
        var re = new double[N / 2];
        var im = new double[N / 2];
        var cos = new double[N];
        var sin = new double[N];
        for (int i = 0; i < N; i++)
        {
            cos[i] = Math.Cos(2 * Math.PI * i / N);
            sin[i] = Math.Sin(2 * Math.PI * i / N);
        }

        for (int w = 0; w < windows; w++)
        {
            int start = (int)((long)(frames - N) * w / Math.Max(1, windows - 1));
            Array.Clear(re);
            Array.Clear(im);
            for (int n = 0; n < N; n++)
            {
                double x = s[(start + n) * clip.Channels] * (0.5 - (0.5 * cos[(n * N / (N - 1)) & (N - 1)]));
                for (int k = 1; k < N / 2; k++)
                {
                    int phase = (k * n) & (N - 1);
                    re[k] += x * cos[phase];
                    im[k] -= x * sin[phase];
                }
            }

            for (int k = 1; k < N / 2; k++)
            {
                double mag = Math.Sqrt((re[k] * re[k]) + (im[k] * im[k]));
                weighted += mag * k * clip.SampleRate / N;
                total += mag;
            }
        }

        return total > 0 ? (float)(weighted / total) : 0f;
    }

    private static float ToDb(float level) => level > 0 ? 20f * MathF.Log10(level) : float.NegativeInfinity;
}
