/*
 * Checks Easing.Evaluate in four ways: known values from closed forms, fixed ends, symmetry of the
 * in-out eases, and the overshoot argument of the back ease. The two TheoryData methods read the
 * Ease enum at run time and feed the theories through MemberData, so a new enum member is tested
 * without editing a list. Easing.Evaluate is called directly, with no engine fixture or frames.
 */
using Hearth;

namespace Tests.Engine.Tweening;

public sealed class EasingTests
{
    // Expected values worked out from the closed forms, e.g. OutBack(0.5) = 1 + 2.70158·(−0.5)³ + 1.70158·(−0.5)².
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)] // 1 − cos(π/4)
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)] // sin(π/4)
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)] // (1 − cos(π/4)) / 2
    [InlineData(Ease.InOutSine, 0.75f, 0.85355339f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)] // 2^(5 − 10)
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)] // 1 − √(1 − 0.36)
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)] // √(1 − 0.36)
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)] // 2^−5 · sin((5 − 0.75)·2π/3) + 1, the sine being sin(150°)
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)] // 7.5625·(0.5 − 1.5/2.75)² + 0.75
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)] // 7.5625·0.2²
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)] // 7.5625·(0.9 − 2.25/2.75)² + 0.9375
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void EaseMatchesItsFormula(Ease ease, float x, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, x), 1e-5f);

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // A new Ease member lands here by itself and must then meet the 0 and 1 ends below.
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // Back and elastic eases may leave the range 0 to 1 on the way, but a tween can land on
        // its end value only if the ends hold. The comparison is to 5 decimals, as some formulas
        // round.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    public static TheoryData<Ease> InOutEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            // The member's name decides, so an in-out ease named without this exact,
            // case-sensitive prefix would miss the symmetry test.
            if (e.ToString().StartsWith("InOut", StringComparison.Ordinal))
            {
                data.Add(e);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(InOutEases))]
    public void InOutEasesPassTheMiddleAtOneHalf(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);

        // The second half mirrors the first through the middle point.
        foreach (float x in new[] { 0.1f, 0.2f, 0.35f, 0.45f })
        {
            // Point symmetry about (0.5, 0.5) means f(x) + f(1 − x) = 1; InOutQuad at 0.25 and
            // 0.75 gives 0.125 + 0.875.
            Assert.Equal(1f, Easing.Evaluate(ease, x) + Easing.Evaluate(ease, 1f - x), 4);
        }
    }

    [Fact]
    public void BackOvershootCanBeChanged()
    {
        // With overshoot 0, OutBack reduces to OutCubic.
        Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.3f), Easing.Evaluate(Ease.OutBack, 0.3f, 0f, 0f), 5);
        // At 0.6 an overshoot of 3 gives 1 − 4·0.064 + 3·0.16 = 1.224, against about 1.099 with
        // the default 1.70158.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f, 3f, 0f) > Easing.Evaluate(Ease.OutBack, 0.6f));
    }
}
