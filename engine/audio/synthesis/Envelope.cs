namespace Hearth;

/// <summary>
/// Level over a note's life: a rise, an exponential fall toward the sustain level, and a fade at the end of the
/// note. Smooth ends at both sides are what keep a synthesized sound from clicking.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck sound: fast rise, then falls with the given time constant.</summary>
    public static Envelope Percussive(float decay, float attack = 0.003f) => new(attack, decay, 0f, Math.Min(0.05f, decay));

    /// <summary>A held sound: slow rise, flat sustain, soft release.</summary>
    public static Envelope Pad(float attack, float release) => new(attack, 1f, 1f, release);

    /// <summary>Level at <paramref name="t"/> seconds into a note lasting <paramref name="duration"/> seconds.</summary>
    public float At(float t, float duration)
    {
        if (t < 0f || t >= duration)
        {
            return 0f;
        }

        float level;
        if (t < Attack)
        {
            // Raised-cosine rise: no corner at the start.
            level = 0.5f - (0.5f * MathF.Cos(MathF.PI * t / Attack));
        }
        else
        {
            float since = t - Attack;
            level = Decay > 0f ? Sustain + ((1f - Sustain) * MathF.Exp(-since / Decay)) : Sustain;
        }

        float left = duration - t;
        if (Release > 0f && left < Release)
        {
            level *= 0.5f - (0.5f * MathF.Cos(MathF.PI * left / Release));
        }

        return level;
    }
}
