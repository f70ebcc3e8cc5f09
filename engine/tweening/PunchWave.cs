namespace Hearth;

/// <summary>
/// The shape of a punch: out to the full punch, then swings that shrink linearly back to rest. The punch is cut into
/// max(2, vibrato × duration) equal swings; each swing runs sine-in-out between its turning points. The turning points
/// alternate between +strength and −strength × elasticity, so elasticity 0 only swings between the punch and rest,
/// and vibrato 0 gives a single pulse out and back.
/// </summary>
internal static class PunchWave
{
    public static float Evaluate(float x, int vibrato, float elasticity, float duration)
    {
        if (x <= 0f || x >= 1f)
        {
            return 0f;
        }

        int swings = Math.Max(2, (int)(vibrato * duration));
        float position = x * swings;
        int i = Math.Min((int)position, swings - 1);
        float s = position - i;
        float from = TurningPoint(i, swings, elasticity);
        float to = TurningPoint(i + 1, swings, elasticity);
        float eased = -(MathF.Cos(MathF.PI * s) - 1f) / 2f;
        return from + ((to - from) * eased);
    }

    private static float TurningPoint(int j, int swings, float elasticity)
    {
        if (j <= 0 || j >= swings)
        {
            return 0f;
        }

        float strength = 1f - ((j - 1) / (float)(swings - 1));
        return (j & 1) == 1 ? strength : -Math.Clamp(elasticity, 0f, 1f) * strength;
    }
}
