/*
 * Checks curve evaluation between and outside keys, use of a curve as a tween's ease, and reading
 * curves from content files. The evaluation tests build curves directly and need no engine; the
 * tween test steps an EngineFixture, and the content tests write an asset to a temporary folder
 * first and then load it through the host's resources.
 */
using Hearth;

namespace Tests.Engine.Tweening;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// At 0.25 the formula gives 3 × 0.0625 − 2 × 0.015625 = 0.15625. Times before the first key or
    /// after the last return that key's value.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // Hermite with flat ends: 3s² − 2s³
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void FlatEndedCurveFollowsHermiteAndHoldsOutside(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(time), 5);

    [Fact]
    public void TangentsShapeTheSegment()
    {
        // Slope 1 at both ends of a 0..1 ramp is a straight line.
        var line = new AnimationCurve(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));
        Assert.Equal(0.3f, line.Evaluate(0.3f), 5);
        // Half way along a line from 0 to 0.6 over a length of 2.
        Assert.Equal(0.3f, AnimationCurve.Linear(0, 0, 2, 0.6f).Evaluate(1f), 5);
    }

    [Fact]
    public void KeysGivenOutOfOrderAreSorted()
    {
        var curve = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0), new Keyframe(2, 20, 10, 10));
        Assert.Equal([0f, 1f, 2f], curve.Keys.ToArray().Select(k => k.Time));
        Assert.Equal(10f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void InfiniteTangentHoldsTheLeftValue()
    {
        // An infinite slope on the key that opens the segment turns interpolation off: the value
        // stays 1 up to 0.99 and jumps to 5 exactly at the next key.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void CurveWorksAsCustomEase()
    {
        using var e = new EngineFixture();
        float value = 0;
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        Tween.To(() => value, v => value = v, 10f, 1f).SetEase(curve);
        // Four frames of 0.125 s reach half of the one-second tween, where the curve is 1 and the
        // value the full 10. At the end the curve is back at 0, so the tween must finish on the
        // eased value and not snap to its target.
        e.Frames(4, 0.125f);
        Assert.Equal(10f, value, 4);
        e.Frames(4, 0.125f);
        Assert.Equal(0f, value, 4);
    }

    [Fact]
    public void CurveIsReadFromContentFiles()
    {
        using var content = new TempContent();
        // Mixes the three accepted key forms: time and value, the same with two tangents, and an
        // object with named parts.
        content.Asset("Bounce", """{ "type": "CurveSettings", "fields": { "Curve": [[0, 0], [0.5, 1, 2, -2], { "time": 1, "value": 0.5 }] } }""");
        using var e = new EngineFixture(content.Root);

        AnimationCurve curve = e.Host.Resources.Load<CurveSettings>("Bounce")!.Curve!;

        Assert.Equal(3, curve.Length);
        Assert.Equal(new Keyframe(0.5f, 1, 2, -2), curve.Keys[1]);
        Assert.Equal(0.5f, curve.Evaluate(1f));
    }

    /// <summary>
    /// Key numbers in messages count from 0, so the short second key is "curve key 1". 1e39 is a
    /// valid JSON number but exceeds the range of a float, about 3.4e38, and must be refused rather
    /// than become infinity.
    /// </summary>
    [Theory]
    [InlineData("\"fast\"", "expected a curve")]
    [InlineData("[[0, 0], [1]]", "curve key 1")]
    [InlineData("[[0, \"x\"]]", "value must be a finite number")]
    [InlineData("[{ \"time\": 1 }]", "needs \"time\" and \"value\"")]
    [InlineData("[[0, 1e39]]", "1e39 is too large")]
    [InlineData("[[0, 0, 1e39, 0]]", "1e39 is too large")]
    [InlineData("[{ \"time\": 1, \"value\": 0, \"slope\": 1 }]", "unknown key 'slope'")]
    public void BrokenCurveNamesFileFieldAndProblem(string json, string problem)
    {
        using var content = new TempContent();
        // With two dollar signs only double braces insert a value, so the single braces stay plain
        // JSON.
        content.Asset("Broken", $$"""{ "type": "CurveSettings", "fields": { "Curve": {{json}} } }""");
        using var e = new EngineFixture(content.Root);

        var error = Assert.Throws<ContentException>(() => e.Host.Resources.Load<CurveSettings>("Broken"));

        Assert.Contains("Broken.json", error.File, StringComparison.Ordinal);
        // The field is the bare "Curve"; which key is wrong is told in the problem text.
        Assert.Equal("Curve", error.Field);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
    }
}
