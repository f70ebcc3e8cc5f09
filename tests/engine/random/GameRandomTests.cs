/*
 * Checks the static GameRandom: repeatable sequences, pinned numbers and the bounds of its ranges.
 * The generator is shared state, so a test whose result depends on the sequence calls InitState
 * before it draws.
 */
using Hearth;

namespace Tests.Engine.Rng;

public sealed class GameRandomTests
{
    [Fact]
    public void SameSeedGivesTheSameDrawsAndAnotherSeedDoesNot()
    {
        static (float, int, float)[] Draws(int seed)
        {
            GameRandom.InitState(seed);
            // ToArray makes the draws happen here. Left lazy, they would run only when compared,
            // after another call had seeded the shared generator again.
            return Enumerable.Range(0, 50).Select(_ => (GameRandom.Range(-3f, 7f), GameRandom.Range(0, 5), GameRandom.Value)).ToArray();
        }

        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));
    }

    // Pinned once from the generator as shipped: a change here changes every level a stored seed describes.
    [Theory]
    [InlineData(1, new uint[] { 3690984874, 2346916618, 2899782266, 2285563962, 2890667570 })]
    [InlineData(-7, new uint[] { 2253860592, 3560950474, 372115262 })]
    [InlineData(20240611, new uint[] { 3209072471, 3413528739, 3026300304 })]
    public void KnownSeedGivesKnownNumbersOnEveryPlatform(int seed, uint[] expected)
    {
        GameRandom.InitState(seed);

        uint[] drawn = Enumerable.Range(0, expected.Length).Select(_ => GameRandom.NextUInt()).ToArray();

        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void KnownSeedGivesKnownIntegerDraws()
    {
        GameRandom.InitState(42);

        int[] drawn = Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 10)).ToArray();

        Assert.Equal([9, 6, 3, 6, 4, 4, 7, 5], drawn);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void IntegerRangeIncludesTheMinimumAndNeverTheMaximum(int min, int max)
    {
        GameRandom.InitState(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int v = GameRandom.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // The range check alone would pass if some values never came up. For -2 and 2 this asks
        // for all four of -2, -1, 0 and 1.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void EmptyIntegerRangeGivesTheMinimum(int min, int max)
    {
        // Needs no seed, since an empty or reversed range gives the minimum whatever the
        // generator's state.
        Assert.Equal(min, GameRandom.Range(min, max));
    }

    [Fact]
    public void FloatRangeStaysWithinBothBoundsAndCanReachThem()
    {
        GameRandom.InitState(11);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 200_000; i++)
        {
            float v = GameRandom.Range(2f, 4f);
            Assert.InRange(v, 2f, 4f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }

        // Each end's last 0.001 is 1/2000 of the range, so about 100 of the 200,000 draws should
        // land there.
        Assert.True(lo < 2.001f && hi > 3.999f);
        Assert.Equal(1.5f, GameRandom.Range(1.5f, 1.5f));
    }
}
