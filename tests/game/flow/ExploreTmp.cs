/*
 * Plays one fixed steering plan through a race with slightly varied timing and prints the outcome;
 * it asserts nothing itself beyond what GameFixture checks while starting.
 */
using Enums;
using Hearth;
using Xunit.Abstractions;

namespace Tests.Game.Flow;

public sealed class ExploreTmp(ITestOutputHelper o)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Jitter(int seed)
    {
        float[] plan = [0, -100, 0, 100, 0, 0, 100, 250, 0, 0, -100, 0, 0, 0, 0, 0, 0, 100, 100, 0, 0, 100, 100, -100, 0, 0];
        // The seed varies only the timing; the level seed stays 7.
        var rng = new Random(seed);
        using var g = new GameFixture(level: 0, seed: 7);
        g.StartRace();
        // Next excludes its upper bound, so each step lasts 28 to 32 frames.
        foreach (float p in plan) { g.Steer(p); g.Frames(30 + rng.Next(-2, 3)); }
        g.Seconds(10f);
        int best = 0;
        foreach (Character c in g.Runners) if (c != g.Player) best = Math.Max(best, c.FinishFoodCount);
        o.WriteLine($"seed {seed}: player {g.Player.FinishFoodCount} best {best} state {g.Game.CurrentGameState} z {g.Player.Transform.Position.Z}");
    }
}
