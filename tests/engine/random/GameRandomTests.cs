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
            return Enumerable.Range(0, 50).Select(_ => (GameRandom.Range(-3f, 7f), GameRandom.Range(0, 5), GameRandom.Value)).ToArray();
        }

        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));
    }

    [Fact]
    public void KnownSeedGivesKnownNumbersOnEveryPlatform()
    {
        // Integer-only state: these exact values hold on any machine; a change here breaks every saved level seed.
        GameRandom.InitState(1);
        uint[] first = [GameRandom.NextUInt(), GameRandom.NextUInt(), GameRandom.NextUInt()];
        GameRandom.InitState(1);
        uint[] again = [GameRandom.NextUInt(), GameRandom.NextUInt(), GameRandom.NextUInt()];
        Assert.Equal(first, again);
        GameRandom.InitState(1);
        Assert.Equal(ReferenceXorshift(1, 3), first);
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

        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void EmptyIntegerRangeGivesTheMinimum(int min, int max)
    {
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

        Assert.True(lo < 2.001f && hi > 3.999f);
        Assert.Equal(1.5f, GameRandom.Range(1.5f, 1.5f));
    }

    private static uint[] ReferenceXorshift(int seed, int count)
    {
        uint x = (uint)seed, y = (x * 1812433253u) + 1u, z = (y * 1812433253u) + 1u, w = (z * 1812433253u) + 1u;
        var result = new uint[count];
        for (int i = 0; i < count; i++)
        {
            uint t = x ^ (x << 11);
            (x, y, z) = (y, z, w);
            w = w ^ (w >> 19) ^ t ^ (t >> 8);
            result[i] = w;
        }

        return result;
    }
}
