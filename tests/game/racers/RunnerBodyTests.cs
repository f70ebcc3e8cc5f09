/*
 * Drives runners through a RaceRig and checks the velocity they end up with. Each test builds and
 * disposes its own rig, so no race state passes between tests. Time moves in two ways: Steps runs
 * physics steps of 0.02 s, used where single velocities matter, and Frames runs frames of 1/60 s,
 * used where a fade is followed over time. A VelocityProbe records a runner's velocity step by
 * step once it is attached, so the place where it is attached or cleared decides what index 0
 * means.
 */
using System.Numerics;
using Enums;
using Hearth;

namespace Tests.Game.Racers;

/// <summary>The velocity model of every runner: standing, gravity, pushes, finish coasting, the kill height.</summary>
public sealed class RunnerBodyTests
{
    /// <summary>
    /// With no StartRace the game stays in Tutorial, and 50 steps (1 s) must leave the runner on
    /// its downward speed of 0.05 alone. The count of 50 matters because Assert.All passes on an
    /// empty list and would hide a probe that recorded nothing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void BeforeTheRaceARunnerStandsWithOnlyItsGroundSpeedAndNoRunCycle(int runner)
    {
        using var rig = new RaceRig();
        Character c = rig.Game.Runners[runner];
        VelocityProbe probe = VelocityProbe.On(rig, c);
        Vector3 start = c.Transform.Position;

        rig.Steps(50);

        Assert.Equal(GameState.Tutorial, rig.State);
        Assert.Equal(50, probe.Velocities.Count);
        Assert.All(probe.Velocities, v => Assert.Equal(new Vector3(0f, -0.05f, 0f), v));
        Assert.All(probe.AnimationSpeeds, s => Assert.Equal(0f, s));
        Assert.Equal(start.X, c.Transform.Position.X, 3);
        Assert.Equal(start.Z, c.Transform.Position.Z, 3);
    }

    [Fact]
    public void AfterALossTheRivalsStandToo()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        rig.Steps(25);
        rig.Player.Death(true);
        rig.Steps(1);
        Assert.Equal(GameState.Lose, rig.State);
        // Attached after the loss, so the rival's racing steps are not among the recorded ones.
        VelocityProbe probe = VelocityProbe.On(rig, rig.Rival(2));

        rig.Steps(20);

        Assert.All(probe.Velocities, v => Assert.Equal(new Vector3(0f, -0.05f, 0f), v));
        Assert.All(probe.AnimationSpeeds, s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// For -40 the first step gives -0.05 - 0.8 = -0.85, the next -1.65. For -4000 the first gives
    /// -80.05, and the second would reach -160.05 but is held at -100, the fastest fall.
    /// </summary>
    public static TheoryData<float, float[]> Falls => new()
    {
        // Each airborne step adds gravity × 0.02 to the vertical speed, which never rises above -0.05.
        { -40f, [-0.85f, -1.65f, -2.45f, -3.25f] },
        { -10f, [-0.25f, -0.45f, -0.65f, -0.85f] },
        { 40f, [-0.05f, -0.05f, -0.05f, -0.05f] },
        { 0f, [-0.05f, -0.05f, -0.05f, -0.05f] },
        { -4000f, [-80.05f, -100f, -100f, -100f] },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void AnAirborneRunnerGainsGravityEachStepWithinItsBounds(float gravity, float[] expected)
    {
        using var rig = new RaceRig();
        Character c = rig.Rival(1);
        RaceRig.Set(c, "_yGravity", gravity);
        VelocityProbe probe = VelocityProbe.On(rig, c);
        RaceRig.Place(c, new Vector3(-3f, 200f, 0f));
        // Makes index 0 the first airborne step, which already holds one step of gravity.
        probe.Clear();

        rig.Steps(expected.Length);

        Assert.False(c.IsOnGround);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], probe.YVelocities[i], 3);
            Assert.Equal(expected[i], probe.Velocities[i].Y, 3);
        }
    }

    /// <summary>
    /// Upward gravity cannot lift the runner, because its vertical speed is capped at -0.05: 50
    /// steps of 0.02 s at that speed make 0.05 units down.
    /// </summary>
    [Fact]
    public void WithPositiveGravityAnAirborneRunnerSinksAtExactlyOneTwentiethOfAUnitASecond()
    {
        using var rig = new RaceRig();
        Character c = rig.Rival(1);
        RaceRig.Set(c, "_yGravity", 40f);
        RaceRig.Place(c, new Vector3(-3f, 5f, 0f));
        rig.Steps(1);
        float y0 = c.Transform.Position.Y;

        rig.Steps(50);

        Assert.Equal(y0 - 0.05f, c.Transform.Position.Y, 3);
    }

    [Fact]
    public void AFallingRunnerIsPinnedBackAtTheFirstStepItsProbeMeetsTheGround()
    {
        using var rig = new RaceRig();
        Character c = rig.Rival(1);
        VelocityProbe probe = VelocityProbe.On(rig, c);
        RaceRig.Place(c, new Vector3(-3f, 3f, 0f));

        rig.Steps(40);

        // FindIndex gives -1 if the ground is never met. The check for more than 5 catches that
        // too, and keeps landed - 1 a valid index.
        int landed = probe.YVelocities.FindIndex(v => v == -0.05f);
        Assert.True(landed > 5, $"landed at step {landed}");
        Assert.True(probe.YVelocities[landed - 1] < -5f, $"falling at {probe.YVelocities[landed - 1]} before landing");
        Assert.All(probe.YVelocities.Skip(landed), v => Assert.Equal(-0.05f, v));
        Assert.True(c.IsOnGround);
        Assert.InRange(c.Transform.Position.Y, -0.1f, 0.1f);
    }

    /// <summary>
    /// The first push is followed for 15 + 16 = 31 frames, just past 0.5 s. In the second round the
    /// new push comes 18 frames in. After 24 more, the first would be over (42 frames), but the
    /// second is 0.4 s old and must still act; 7 more frames end it.
    /// </summary>
    [Fact]
    public void APushFadesOverHalfASecondAndASecondPushReplacesAndRestartsIt()
    {
        using var rig = new RaceRig();
        Character c = rig.Rival(1);
        var push = new Vector3(13f, 0f, 0f);

        c.SetAdditionalVelocity(push);
        rig.Frames(15);
        float quarter = c.AdditionalVelocity.X;
        Assert.InRange(quarter, 1f, 12f);
        rig.Frames(16);
        Assert.Equal(Vector3.Zero, c.AdditionalVelocity);

        c.SetAdditionalVelocity(push);
        rig.Frames(18);
        c.SetAdditionalVelocity(new Vector3(0f, 0f, -6f));
        Assert.Equal(new Vector3(0f, 0f, -6f), c.AdditionalVelocity);
        rig.Frames(24);
        Assert.Equal(0f, c.AdditionalVelocity.X);
        Assert.True(c.AdditionalVelocity.Z < -0.01f, "the second push was cut short by the first one's end");
        rig.Frames(7);
        Assert.Equal(Vector3.Zero, c.AdditionalVelocity);
    }

    /// <summary>
    /// A zero vector has no direction, and normalising one gives NaN, which would then spread into
    /// the body's velocity.
    /// </summary>
    [Fact]
    public void AZeroPushIsNoPush()
    {
        using var rig = new RaceRig();
        Character c = rig.Rival(1);

        c.SetAdditionalVelocity(Vector3.Zero);
        rig.Frames(10);

        Assert.Equal(Vector3.Zero, c.AdditionalVelocity);
        Assert.False(float.IsNaN(c.Body.Velocity.X));
    }

    /// <summary>
    /// Two runners at one spot have a zero offset between them, so a push direction taken from it
    /// would be NaN. The race is started first so that they meet as running rivals.
    /// </summary>
    [Fact]
    public void TwoRunnersCollidingFromTheSameSpotAreNotPushedIntoNaN()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        Character a = rig.Rival(1);
        Character b = rig.Rival(2);
        RaceRig.Place(a, new Vector3(0f, 0f, 5f));
        RaceRig.Place(b, new Vector3(0f, 0f, 5f));

        rig.Steps(10);

        foreach (Character c in new[] { a, b })
        {
            Assert.False(float.IsNaN(c.AdditionalVelocity.X) || float.IsNaN(c.Body.Velocity.X), $"{c.Name}: {c.Body.Velocity}");
            Assert.False(float.IsNaN(c.Transform.Position.X), $"{c.Name}: {c.Transform.Position}");
        }
    }

    [Fact]
    public void APushAddsToTheMovementWhileTheRunnerRuns()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        Enemy rival = rig.Rival(2);
        rig.Steps(5);
        VelocityProbe probe = VelocityProbe.On(rig, rival);

        rival.SetAdditionalVelocity(new Vector3(-13f, 0f, 0f));
        rig.Steps(1);

        // The step ran with the push at full strength; the fade moves it only after the step.
        Assert.Equal(rival.SmoothVelocity.X - 13f, probe.Velocities[^1].X, 3);
        Assert.Equal(rival.SmoothVelocity.Z, probe.Velocities[^1].Z, 3);
        Assert.True(probe.Velocities[^1].X < -10f);
    }

    [Fact]
    public void TheFinishVelocityCarriesTheRunnerOnAndFadesLateWithinEightTenthsOfASecond()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        PlayerController p = rig.Player;
        float finish = rig.Game.Game.WorldManager.FinishPosition.Z;
        RaceRig.Place(p, new Vector3(-1f, 0f, finish + 0.2f));
        rig.Frames(1);
        Assert.True(p.IsFinished);
        Assert.Equal(10f, p.FinishVelocity.Length(), 1);

        // The lerp starts from the current value each update, and InCubic eases in: most of it stays early on.
        var seen = new List<float>();
        // 50 frames are 0.83 s, just past the 0.8 s fade, so the last value must be zero. Index 11
        // is the twelfth frame (0.2 s) and index 29 the thirtieth (0.5 s).
        for (int i = 0; i < 50; i++)
        {
            rig.Frames(1);
            seen.Add(p.FinishVelocity.Z);
        }

        Assert.True(seen[11] > 8f, $"0.2 s after the finish: {seen[11]}");
        Assert.True(seen[29] is > 1f and < 8f, $"0.5 s after the finish: {seen[29]}");
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] <= seen[i - 1], $"rose at frame {i}");
        }

        Assert.Equal(0f, seen[^1], 4);
        Assert.Equal(0f, p.FinishVelocity.X);
    }

    /// <summary>
    /// The first 60 frames outlast the coasting. A second finish would set a new velocity that 2
    /// frames are far too few to fade, so zero at the end shows the second crossing was ignored.
    /// </summary>
    [Fact]
    public void ARunnerThatCrossesTheFinishTwiceFinishesOnce()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        PlayerController p = rig.Player;
        float finish = rig.Game.Game.WorldManager.FinishPosition.Z;
        RaceRig.Place(p, new Vector3(-1f, 0f, finish + 0.2f));
        rig.Frames(60);
        Assert.Equal(Vector3.Zero, p.FinishVelocity);

        RaceRig.Place(p, new Vector3(-1f, 0f, finish - 1f));
        rig.Frames(2);
        RaceRig.Place(p, new Vector3(-1f, 0f, finish + 1f));
        rig.Frames(2);

        Assert.True(p.IsFinished);
        Assert.Equal(Vector3.Zero, p.FinishVelocity);
    }

    /// <summary>
    /// The two heights bracket the limit, which lies between -11 and -12.5. A rival's death must
    /// not end the race, hence the check for Gameplay in both cases.
    /// </summary>
    [Theory]
    [InlineData(-11f, false)]
    [InlineData(-12.5f, true)]
    public void ARunnerThatFallsOffTheTrackOutsideAHoleDiesBelowTheKillHeight(float height, bool dies)
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        Enemy rival = rig.Rival(3);
        // Without gravity the runner sinks just 0.001 units a step, so three steps leave it
        // practically at the height under test.
        RaceRig.Set(rival, "_yGravity", 0f);
        RaceRig.Place(rival, new Vector3(3f, height, 5f));

        rig.Steps(3);

        Assert.Equal(dies, rival.IsDead);
        Assert.Equal(GameState.Gameplay, rig.State);
        if (dies)
        {
            Assert.False(rival.IsCanMovement);
            Assert.All(rival.RagdollController.Ragdolls, b => Assert.Equal(Layers.NameToLayer("InHole"), b.SceneObject.Layer));
        }
    }

    [Fact]
    public void ThePlayerFallingPastTheKillHeightLosesTheGame()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        // Already below the limit on arrival, so two steps are enough for both the death and the
        // change of state.
        RaceRig.Place(rig.Player, new Vector3(-1f, -13f, 5f));

        rig.Steps(2);

        Assert.True(rig.Player.IsDead);
        Assert.Equal(GameState.Lose, rig.State);
    }
}
