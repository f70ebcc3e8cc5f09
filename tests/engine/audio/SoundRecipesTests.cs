/*
 * Checks the clips that SoundRecipes synthesises for loudness, tone, clean ends, music length and
 * repeatability. Names yields one theory case per clip in the bank, so a new recipe is tested
 * without being listed here. The clips themselves come from the shared static Bank.
 */
using Hearth;

namespace Tests.Engine.Audio;

public sealed class SoundRecipesTests
{
    private static readonly SoundBank Bank = SoundRecipes.CreateBank();

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (string name in SoundRecipes.CreateBank().Names)
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void SynthesizedClipPeaksBelowFullScaleWithRealEnergy(string name)
    {
        AudioLevels levels = AudioLevels.Measure(Bank.Get(name));

        // The upper bound leaves about 2 dB of headroom. The RMS limits below, -30 and -8 dBFS,
        // correspond to amplitudes of about 0.03 and 0.4.
        Assert.InRange(levels.Peak, 0.2f, 0.8f);
        Assert.True(levels.RmsDb > -30f, $"{name}: RMS {levels.RmsDb:0.0} dBFS is next to silence");
        Assert.True(levels.RmsDb < -8f, $"{name}: RMS {levels.RmsDb:0.0} dBFS is harsh next to the others");
        Assert.InRange(levels.CentroidHz, 200f, 8000f);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void SynthesizedClipStartsAndEndsWithoutClick(string name)
    {
        AudioClip clip = Bank.Get(name);
        ReadOnlySpan<float> s = clip.Samples;
        // A loop joins its end to its start; a one-shot starts and ends in silence.
        float jump = name == SoundRecipes.Music ? MathF.Abs(s[^1] - s[0]) : MathF.Max(MathF.Abs(s[0]), MathF.Abs(s[^1]));

        Assert.True(jump < 0.02f, $"{name}: jump of {jump:0.0000} at the ends");
    }

    [Fact]
    public void MusicLoopsOverWholeBars()
    {
        AudioClip music = Bank.Get(SoundRecipes.Music);

        Assert.Equal(8f, music.Length, 3);
    }

    [Fact]
    public void SynthesisIsTheSameEveryRun()
    {
        SoundBank again = SoundRecipes.CreateBank();

        foreach (string name in Bank.Names)
        {
            // Samples are compared exactly, so any noise in a recipe has to come from a repeatable
            // sequence.
            Assert.True(Bank.Get(name).Samples.SequenceEqual(again.Get(name).Samples), name);
        }
    }

    [Fact]
    public void UnknownClipNameListsTheKnownOnes()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => Bank.Get("Moo"));

        // The message must hold both the missing name and a known one, so that a typo can be
        // corrected from the error alone.
        Assert.Contains("Moo", e.Message);
        Assert.Contains(SoundRecipes.CoinChime, e.Message);
    }
}
