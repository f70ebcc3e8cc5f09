/*
 * Computes eased progress from an ease kind and a progress value, without keeping any state. The
 * short Evaluate overload passes the markers for default settings to the long one, which picks the
 * formula in a switch. Elastic eases share ElasticWave and bounce eases share OutBounce; the In
 * and InOut forms are built by mirroring or halving the same curves. The input is not clamped, so
 * callers should pass 0 to 1.
 */
namespace Hearth;

/// <summary>
/// The ease formulas, each mapping progress 0..1 to eased progress (0 at 0 and 1 at 1; Back and Elastic overshoot
/// in between). Back takes an overshoot (default 1.70158); Elastic takes an amplitude (at least 1, default 1) and a
/// period (default 0.3, or 0.45 for InOutElastic).
/// </summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultElasticPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// NaN marks the default because 0 is a valid overshoot.
    /// </summary>
    public static float Evaluate(Ease ease, float x) => Evaluate(ease, x, float.NaN, 0f);

    /// <param name="parameter">Overshoot for Back, amplitude for Elastic; NaN for the default.</param>
    /// <param name="period">Period for Elastic; 0 or less for the default.</param>
    public static float Evaluate(Ease ease, float x, float parameter, float period)
    {
        switch (ease)
        {
            case Ease.Linear:
                return x;
            case Ease.InSine:
                return 1f - MathF.Cos(x * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(x * HalfPi);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * x) - 1f) / 2f;
            case Ease.InQuad:
                return x * x;
            case Ease.OutQuad:
                return 1f - ((1f - x) * (1f - x));
            case Ease.InOutQuad:
                // The InOut eases run two scaled halves that meet at 0.5. Here x = 0.75 gives 1 -
                // 0.5² / 2 = 0.875, the mirror of 0.125 at x = 0.25.
                return x < 0.5f ? 2f * x * x : 1f - (Pow2((-2f * x) + 2f) / 2f);
            case Ease.InCubic:
                return x * x * x;
            case Ease.OutCubic:
                return 1f - Pow3(1f - x);
            case Ease.InOutCubic:
                return x < 0.5f ? 4f * x * x * x : 1f - (Pow3((-2f * x) + 2f) / 2f);
            case Ease.InQuart:
                return Pow2(x * x);
            case Ease.OutQuart:
                return 1f - Pow2(Pow2(1f - x));
            case Ease.InOutQuart:
                return x < 0.5f ? 8f * Pow2(x * x) : 1f - (Pow2(Pow2((-2f * x) + 2f)) / 2f);
            case Ease.InQuint:
                return Pow2(x * x) * x;
            case Ease.OutQuint:
                return 1f - (Pow2(Pow2(1f - x)) * (1f - x));
            case Ease.InOutQuint:
                return x < 0.5f ? 16f * Pow2(x * x) * x : 1f - (Pow2(Pow2((-2f * x) + 2f)) * ((-2f * x) + 2f) / 2f);
            case Ease.InExpo:
                // The power gives about 0.001 at x = 0, so the start is set to exactly 0; OutExpo
                // does the same for its end.
                return x <= 0f ? 0f : MathF.Pow(2f, (10f * x) - 10f);
            case Ease.OutExpo:
                return x >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * x);
            case Ease.InOutExpo:
                return x <= 0f ? 0f : x >= 1f ? 1f : x < 0.5f ? MathF.Pow(2f, (20f * x) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * x) + 10f)) / 2f;
            case Ease.InCirc:
                // Max keeps the root's argument from going negative when x is slightly past 1,
                // which would give NaN.
                return 1f - MathF.Sqrt(MathF.Max(0f, 1f - (x * x)));
            case Ease.OutCirc:
                return MathF.Sqrt(MathF.Max(0f, 1f - Pow2(x - 1f)));
            case Ease.InOutCirc:
                return x < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - Pow2(2f * x)))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - Pow2((-2f * x) + 2f))) + 1f) / 2f;
            case Ease.InBack:
            {
                float c1 = float.IsNaN(parameter) ? DefaultOvershoot : parameter;
                // Dips below 0 before rising: with the default overshoot, x = 0.5 gives about
                // -0.088. OutBack mirrors this with about 1.088.
                return ((c1 + 1f) * x * x * x) - (c1 * x * x);
            }

            case Ease.OutBack:
            {
                float c1 = float.IsNaN(parameter) ? DefaultOvershoot : parameter;
                return 1f + ((c1 + 1f) * Pow3(x - 1f)) + (c1 * Pow2(x - 1f));
            }

            case Ease.InOutBack:
            {
                // The factor applies to a caller's overshoot as well as to the default, which
                // becomes about 2.595.
                float c2 = (float.IsNaN(parameter) ? DefaultOvershoot : parameter) * 1.525f;
                return x < 0.5f
                    ? Pow2(2f * x) * (((c2 + 1f) * 2f * x) - c2) / 2f
                    : ((Pow2((2f * x) - 2f) * (((c2 + 1f) * ((x * 2f) - 2f)) + c2)) + 2f) / 2f;
            }

            case Ease.InElastic:
                // ElasticWave is -1 at time 0, so the negated product reaches 1 as x nears 1. The
                // guards make both ends exact, since the power is still about 0.001 at x = 0.
                return x <= 0f ? 0f : x >= 1f ? 1f : -ElasticWave(x - 1f, parameter, period > 0f ? period : DefaultElasticPeriod) * MathF.Pow(2f, 10f * (x - 1f));
            case Ease.OutElastic:
                return x <= 0f ? 0f : x >= 1f ? 1f : (ElasticWave(x, parameter, period > 0f ? period : DefaultElasticPeriod) * MathF.Pow(2f, -10f * x)) + 1f;
            case Ease.InOutElastic:
            {
                if (x <= 0f || x >= 1f)
                {
                    return x <= 0f ? 0f : 1f;
                }

                // Over the doubled time the half-curves run on, 0.45 is the classic period.
                float p = period > 0f ? period : DefaultElasticPeriod * 1.5f;
                // Runs from -1 to 1 and is 0 at the middle, where the second branch gives 0.5 * -1
                // + 1 = 0.5.
                float t = (2f * x) - 1f;
                // Time and period are both halved, which leaves the wave's angle the same as for t
                // with period p.
                return x < 0.5f
                    ? -0.5f * ElasticWave(t / 2f, parameter, p / 2f) * MathF.Pow(2f, 10f * t)
                    : (0.5f * ElasticWave(t / 2f, parameter, p / 2f) * MathF.Pow(2f, -10f * t)) + 1f;
            }

            case Ease.InBounce:
                return 1f - OutBounce(1f - x);
            case Ease.OutBounce:
                return OutBounce(x);
            case Ease.InOutBounce:
                // Each half is a full bounce at half height: OutBounce(0.5) is about 0.766, so x =
                // 0.25 gives about 0.117 and x = 0.75 about 0.883.
                return x < 0.5f ? (1f - OutBounce(1f - (2f * x))) / 2f : (1f + OutBounce((2f * x) - 1f)) / 2f;
            default:
                // An ease without a case of its own acts as linear.
                return x;
        }
    }

    private static float Pow2(float v) => v * v;

    private static float Pow3(float v) => v * v * v;

    /// <summary>a·sin((t − s)·2π/p) with the phase s that makes the wave start at its rest value.</summary>
    private static float ElasticWave(float t, float amplitude, float period)
    {
        // An amplitude below 1 would put the argument of Asin above 1 and give NaN, so it is
        // raised to 1.
        float a = float.IsNaN(amplitude) || amplitude < 1f ? 1f : amplitude;
        // A quarter period is what the general formula gives for a = 1. With a = 2 and period 0.3,
        // s is 0.025 and the wave at t = 0 is 2 * sin(-π/6) = -1, the start value the elastic
        // eases rely on.
        float s = a == 1f ? period / 4f : period / TwoPi * MathF.Asin(1f / a);
        return a * MathF.Sin((t - s) * TwoPi / period);
    }

    /// <summary>
    /// Four parabolas joined at height 1. As n1 is d1 squared, a point w / d1 away from an arc's
    /// centre lies w² above its lowest point: the second arc has its low of 0.75 at 1.5 / d1 and is
    /// back at 0.75 + 0.5² = 1 at 2 / d1.
    /// </summary>
    private static float OutBounce(float x)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (x < 1f / d1)
        {
            return n1 * x * x;
        }

        if (x < 2f / d1)
        {
            x -= 1.5f / d1;
            return (n1 * x * x) + 0.75f;
        }

        if (x < 2.5f / d1)
        {
            x -= 2.25f / d1;
            return (n1 * x * x) + 0.9375f;
        }

        // The last arc ends at exactly x = 1, where 0.125² + 0.984375 = 1.
        x -= 2.625f / d1;
        return (n1 * x * x) + 0.984375f;
    }
}
