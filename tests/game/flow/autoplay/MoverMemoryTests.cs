/*
 * Feeds MoverMemory the sampled bounds of two repeating motions and checks that it can then
 * predict them. Door and Swing give the true position at any time, so they serve both as the
 * observations and as the answer that predictions are measured against. The collider is just the
 * key under which one mover's samples are kept.
 */
using Hearth;

namespace Tests.Game.Flow.Autoplay;

public sealed class MoverMemoryTests
{
    private const double Step = 1.0 / 30.0;

    /// <summary>A door: up in 0.45 s, open for 1 s, down in 0.45 s, shut for 1 s, starting after a delay.</summary>
    private static float Door(double t)
    {
        // A full cycle is twice half, so 2 * (0.45 + 1.0) = 2.9 s, the period given in Motions.
        const double delay = 0.7, move = 0.45, wait = 1.0, half = move + wait;
        if (t < delay)
        {
            return 0f;
        }

        double p = (t - delay) % (2 * half);
        // Rising, open, falling, shut. At t = 2.375, p is 1.675, which is 0.225 into the fall, so
        // up is 0.5 and the door stands at 1.35.
        double up = p < move ? p / move : p < half ? 1 : p < half + move ? 1 - ((p - half) / move) : 0;
        return (float)(2.7 * up);
    }

    /// <summary>A swing back and forth across x at one pace, period 2 s.</summary>
    private static float Swing(double t) => (float)(2.0 * Math.Sin(t * Math.PI));

    public static TheoryData<string, double> Motions => new() { { "door", 2.9 }, { "swing", 2.0 } };

    [Theory]
    [MemberData(nameof(Motions))]
    public void OnceTheMotionHasTurnedTwiceItsFutureIsForeseen(string motion, double period)
    {
        var memory = new MoverMemory();
        Collider key = new BoxCollider();
        Func<double, float> at = motion == "door" ? Door : Swing;
        double t = 0;
        bool known = false;
        double knownAt = 0;
        for (; t < 12; t += Step)
        {
            float v = at(t);
            // The door keeps its x bounds and changes only its lower edge; the swing does the
            // opposite, with bounds one unit apart.
            memory.Observe(key, t, motion == "door" ? 0f : v - 0.5f, motion == "door" ? 3f : v + 0.5f, motion == "door" ? v : 0f, 0f, 1f);
            if (!known && memory.Predict(key, t + 1.3, out _, out _, out _))
            {
                known = true;
                knownAt = t;
            }
        }

        Assert.True(known);
        // The limit is 4.18 s for the door and 3.1 s for the swing: the door's 0.7 s delay,
        // granted to both, plus 1.2 periods.
        Assert.True(knownAt < 0.7 + (period * 1.2), $"foreseen only from {knownAt:0.00} s");
        // Looks up to 2.69 s past the observed time, which is more than a whole period of the
        // swing.
        for (double ahead = 0.1; ahead < 3; ahead += 0.37)
        {
            Assert.True(memory.Predict(key, t + ahead, out float minX, out float maxX, out float minY));
            float expected = at(t + ahead);
            float seen = motion == "door" ? minY : (minX + maxX) * 0.5f;
            // Both motions reach about 6 units per second, so 0.25 allows a timing error of
            // roughly 0.04 s, a little over one step.
            Assert.True(MathF.Abs(seen - expected) < 0.25f, $"{motion} at +{ahead:0.00}s: foreseen {seen:0.00}, real {expected:0.00}");
        }
    }

    [Fact]
    public void NothingIsForeseenOfAThingNeverSeenOrForgotten()
    {
        var memory = new MoverMemory();
        Collider key = new BoxCollider();
        Assert.False(memory.Predict(key, 1, out _, out _, out _));
        for (double t = 0; t < 6; t += Step)
        {
            memory.Observe(key, t, Swing(t), Swing(t) + 1, 0f, 0f, 1f);
        }

        // Shows that the query works before Forget, so its failure afterwards is down to the
        // forgetting.
        Assert.True(memory.Predict(key, 6.5, out _, out _, out _));
        memory.Forget();
        Assert.False(memory.Predict(key, 6.5, out _, out _, out _));
    }
}
