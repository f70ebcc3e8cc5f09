/*
 * Checks KillIfPlaying, which stops a tween only while it is running and reports whether it did.
 * xUnit makes a new instance of the class for each test case and disposes it afterwards, so each
 * case steps its own engine.
 */
using Hearth;
using Tamsel;
using Tests.Engine;

namespace Tests.Framework.Utilities;

public sealed class TweenExtensionsTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Two frames of 0.05 s take the 1 s linear tween a tenth of the way, so the value stays at 1;
    /// completing jumps to the end value 10.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 10f)]
    public void PlayingTweenIsKilledAndCompletedOnlyWhenAsked(bool complete, float expected)
    {
        float value = 0f;
        Tween tween = Tween.Float(0f, 10f, 1f, v => value = v).SetEase(Ease.Linear);
        _engine.Frames(1, 0.05f);
        _engine.Frames(1, 0.05f);

        Assert.True(tween.KillIfPlaying(complete));
        Assert.False(tween.IsActive);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void PausedFinishedOrAbsentTweensAreLeftAlone()
    {
        Tween paused = Tween.Float(0f, 1f, 1f, _ => { }).Pause();
        Tween finished = Tween.Float(0f, 1f, 0.1f, _ => { });
        _engine.Frames(10);

        Assert.False(paused.KillIfPlaying());
        Assert.True(paused.IsActive);
        Assert.False(finished.KillIfPlaying());
        Assert.False(default(Tween).KillIfPlaying());
        Assert.False(((Tween?)null).KillIfPlaying());
    }
}
