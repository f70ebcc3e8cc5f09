namespace Hearth;

/// <summary>
/// Clips blended by one float parameter (idle to run by speed). Neighbouring clips share the weight linearly;
/// beyond the last threshold the playback can speed up with the parameter.
/// </summary>
public sealed class BlendTree1D
{
    public BlendTree1D(int parameter, BlendChild[] children, bool scaleSpeedAbove = false, float maxSpeedScale = 2f)
    {
        if (children.Length == 0)
        {
            throw new ArgumentException("A blend needs at least one clip.", nameof(children));
        }

        for (int i = 1; i < children.Length; i++)
        {
            if (children[i].Threshold <= children[i - 1].Threshold)
            {
                throw new ArgumentException("Blend thresholds must rise from clip to clip.", nameof(children));
            }
        }

        Parameter = parameter;
        Children = children;
        ScaleSpeedAbove = scaleSpeedAbove;
        MaxSpeedScale = Math.Max(1f, maxSpeedScale);
    }

    public int Parameter { get; }

    public BlendChild[] Children { get; }

    public bool ScaleSpeedAbove { get; }

    public float MaxSpeedScale { get; }

    /// <summary>Writes each child's weight for <paramref name="value"/>; the weights add up to 1.</summary>
    public void Weights(float value, Span<float> weights)
    {
        int n = Children.Length;
        weights[..n].Clear();
        if (value <= Children[0].Threshold)
        {
            weights[0] = 1f;
            return;
        }

        if (value >= Children[n - 1].Threshold)
        {
            weights[n - 1] = 1f;
            return;
        }

        for (int i = 0; i < n - 1; i++)
        {
            float a = Children[i].Threshold, b = Children[i + 1].Threshold;
            if (value <= b)
            {
                float t = (value - a) / (b - a);
                weights[i] = 1f - t;
                weights[i + 1] = t;
                return;
            }
        }
    }

    /// <summary>Playback speed factor for <paramref name="value"/>: 1 up to the last threshold, then rising with it.</summary>
    public float SpeedScale(float value)
    {
        float last = Children[^1].Threshold;
        if (!ScaleSpeedAbove || last <= 0f || value <= last)
        {
            return 1f;
        }

        return Math.Min(MaxSpeedScale, value / last);
    }
}
