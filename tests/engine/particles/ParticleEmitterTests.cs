/*
 * Checks the particle emitter through its public surface: bursts, ageing, motion, appearance,
 * seeding and pool growth. Each test starts an engine fixture first and then gets its emitter from
 * one helper, which fixes the seed and a lifetime range of 0.5 to 1 second. The time spans in the
 * tests are chosen around that range, so changing it in the helper changes what they prove.
 * Particles advance either through host frames or by a direct call to Simulate.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Particles;

public sealed class ParticleEmitterTests
{
    private static ParticleEmitter Emitter(uint seed = 7)
    {
        var emitter = new SceneObject("Pop").AddComponent<ParticleEmitter>();
        emitter.Seed = seed;
        emitter.Lifetime = new Vector2(0.5f, 1f);
        return emitter;
    }

    [Fact]
    public void BurstLivesItsLifetimeThenIsGone()
    {
        using var e = new EngineFixture();
        ParticleEmitter emitter = Emitter();
        emitter.BurstCount = 20;

        emitter.Play();
        Assert.Equal(20, emitter.AliveCount);
        // 0.45 s is under the shortest lifetime of 0.5 s, so no particle may have died. The next
        // 0.6 s brings the total to 1.05 s, past the longest lifetime of 1 s.
        e.Host.RunSeconds(0.45f);
        Assert.Equal(20, emitter.AliveCount);
        e.Host.RunSeconds(0.6f);

        Assert.Equal(0, emitter.AliveCount);
    }

    [Theory]
    [InlineData(false, 20)]
    [InlineData(true, 0)]
    public void WhileTheGameIsPausedOnlyUnscaledEmittersGoOn(bool unscaled, int aliveAfter)
    {
        using var e = new EngineFixture();
        ParticleEmitter emitter = Emitter();
        emitter.BurstCount = 20;
        emitter.UnscaledTime = unscaled;
        Time.TimeScale = 0f;

        emitter.Play();
        // 1.2 s outlasts the longest lifetime, so a count still at 20 means that no scaled time
        // passed.
        e.Host.RunSeconds(1.2f);

        Assert.Equal(aliveAfter, emitter.AliveCount);
    }

    [Fact]
    public void ParticlesFlyOutInsideTheConeAndFall()
    {
        using var e = new EngineFixture();
        ParticleEmitter emitter = Emitter();
        emitter.Direction = Vector3.UnitY;
        emitter.Spread = 30f;
        emitter.Drag = 0f;
        emitter.Gravity = new Vector3(0, -10, 0);

        emitter.Emit(50);
        // Spread is the angle from the axis to the edge of the cone, not its full width. The small
        // allowance absorbs rounding for directions right on the edge.
        float cosLimit = MathF.Cos(30f * MathX.Deg2Rad) - 1e-4f;
        foreach (Particle p in emitter.Particles)
        {
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY) >= cosLimit);
        }

        float before = emitter.Particles[0].Velocity.Y;
        // With no drag only gravity acts: -10 * 0.1 = -1. The step is shorter than any lifetime,
        // so the particle is still there to compare.
        emitter.Simulate(0.1f);
        Assert.Equal(before - 1f, emitter.Particles[0].Velocity.Y, 3);
    }

    [Fact]
    public void ParticlesShrinkAndFadeOverTheirLife()
    {
        using var e = new EngineFixture();
        ParticleEmitter emitter = Emitter();
        emitter.EndSize = 0.25f;
        emitter.Emit(1);
        Particle young = emitter.Particles[0];
        young.Age = young.Lifetime * 0.2f;
        // This must copy the value. If both names shared one particle, young would take the later
        // age as well and the sizes would be equal.
        Particle old = young;
        old.Age = old.Lifetime * 0.95f;

        emitter.Appearance(young, out float youngSize, out Color youngColor);
        emitter.Appearance(old, out float oldSize, out Color oldColor);

        Assert.True(oldSize < youngSize * 0.5f);
        Assert.True(oldColor.A < youngColor.A * 0.3f);
    }

    [Fact]
    public void SameSeedGivesTheSameBurstAndADifferentSeedDoesNot()
    {
        using var e = new EngineFixture();
        ParticleEmitter a = Emitter(seed: 99);
        ParticleEmitter b = Emitter(seed: 99);
        ParticleEmitter c = Emitter(seed: 100);

        a.Emit(10);
        b.Emit(10);
        c.Emit(10);

        // The tenth particle matches only if the random draws before it ran in step too.
        Assert.Equal(a.Particles[9].Velocity, b.Particles[9].Velocity);
        Assert.NotEqual(a.Particles[9].Velocity, c.Particles[9].Velocity);
    }

    [Fact]
    public void BurstsLeaveTheSharedRandomGeneratorAlone()
    {
        using var e = new EngineFixture();
        GameRandom.InitState(5);
        // Taken after seeding and before the burst, so a single draw from the shared generator
        // would show as a changed state.
        var state = GameRandom.State;

        Emitter().Emit(30);

        Assert.Equal(state, GameRandom.State);
    }

    [Fact]
    public void ConfettiTakesItsColoursFromThePalette()
    {
        using var e = new EngineFixture();
        ParticleEmitter emitter = Emitter();
        Color[] palette = [Color.Red, Color.Blue];
        emitter.Palette = palette;

        emitter.Emit(40);

        foreach (Particle p in emitter.Particles)
        {
            Assert.Contains(p.StartColor, palette);
        }
    }

    [Fact]
    public void BurstLargerThanThePoolGrowsItAndSteadyBurstsAllocateNothing()
    {
        using var e = new EngineFixture();
        ParticleEmitter emitter = Emitter();
        emitter.Capacity = 8;

        emitter.Emit(30);
        Assert.Equal(30, emitter.AliveCount);

        // One round emits 200 particles over 120 frames, with older ones dying meanwhile, so the
        // pool can settle at its peak size.
        void Bursts()
        {
            for (int i = 0; i < 20; i++)
            {
                emitter.Emit(10);
                e.Frames(6);
            }
        }

        // The first round of steady bursts may still grow the pool; the second must not.
        Bursts();
        // The counter covers this thread only, but it includes whatever the engine frames allocate
        // on it, not just the emitter.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Bursts();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
