/*
 * Checks how a runner's booster velocity follows the volumes it stands in. Tests place a Booster
 * right on a waiting rival, so a physics step is enough to enter it, and switch the volume's
 * object off to make the rival leave. Entering ramps the velocity toward the booster's own,
 * leaving ramps it back to zero, and InBooster holds the volume in effect. The race is not
 * started, so the rivals stay inside. Waits are counted in frames of 1/60 s against the ramp
 * times.
 */
using System.Numerics;
using Hearth;

namespace Tests.Game.Racers;

/// <summary>Booster volumes ramp a runner's own-axes velocity in and out; what overlapping volumes and resets do to it.</summary>
public sealed class RunnerBoosterTests
{
    private static readonly Vector3 Forward5 = new(0f, 0f, 5f);

    [Fact]
    public void EnteringABoosterRampsItsVelocityInOverItsRampTime()
    {
        using var rig = new RaceRig();
        Enemy c = rig.Rival(1);
        Booster booster = RaceRig.BoosterAt(c.Transform.Position, new Vector3(0f, 0f, 10f), rampIn: 1f);

        rig.Frames(2);
        Assert.Same(booster, c.InBooster);
        var seen = new List<float>();
        // 66 frames are 1.1 s, past the 1 s ramp. Halfway, at index 29, the value must be 6 to 9
        // of 10, where a straight ramp would be near 5: the ramp rises fast and then levels off.
        for (int i = 0; i < 66; i++)
        {
            rig.Frames(1);
            seen.Add(c.BoosterVelocity.Z);
        }

        Assert.InRange(seen[0], 0.01f, 2f);
        Assert.InRange(seen[29], 6f, 9f);
        Assert.True(seen[50] < 10f, "full before the ramp time");
        Assert.Equal(10f, seen[^1], 4);
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i] >= seen[i - 1]);
        }
    }

    [Fact]
    public void AnInstantBoosterGivesItsFullVelocityAtTheFirstStepInsideAndRampsOutOnLeaving()
    {
        using var rig = new RaceRig();
        Enemy c = rig.Rival(1);
        Booster booster = RaceRig.BoosterAt(c.Transform.Position, Forward5, instant: true, rampOut: 0.5f);

        rig.Steps(1);
        Assert.Equal(Forward5, c.BoosterVelocity);

        // Switching the volume off counts as leaving it. The ramp out takes 0.5 s: 15 frames (0.25
        // s) fall inside it, and 18 more (0.55 s in all) lie past it.
        booster.SceneObject.SetActive(false);
        rig.Steps(1);
        Assert.Null(c.InBooster);
        rig.Frames(15);
        Assert.InRange(c.BoosterVelocity.Z, 0.1f, 4.9f);
        rig.Frames(18);
        Assert.Equal(Vector3.Zero, c.BoosterVelocity);
    }

    [Fact]
    public void ASecondBoosterDuringARampRestartsItFromTheCurrentVelocityTowardItsOwn()
    {
        using var rig = new RaceRig();
        Enemy c = rig.Rival(1);
        RaceRig.BoosterAt(c.Transform.Position, new Vector3(0f, 0f, 10f), rampIn: 1f);
        rig.Frames(30);
        float reached = c.BoosterVelocity.Z;
        Assert.InRange(reached, 5f, 9.5f);

        Booster second = RaceRig.BoosterAt(c.Transform.Position, new Vector3(10f, 0f, 0f), rampIn: 1f);
        rig.Steps(1);

        Assert.Same(second, c.InBooster);
        // One step into the new ramp the old forward speed must be nearly intact; a ramp restarted
        // from zero would have lost it.
        Assert.True(c.BoosterVelocity.Z > reached * 0.9f, $"jumped from {reached} to {c.BoosterVelocity}");
        rig.Frames(64);
        Assert.Equal(new Vector3(10f, 0f, 0f), c.BoosterVelocity);
    }

    [Fact]
    public void LeavingTwoOverlappingBoostersOneAfterTheOtherRampsOutWithTheLastOnesTime()
    {
        using var rig = new RaceRig();
        Enemy c = rig.Rival(1);
        Booster a = RaceRig.BoosterAt(c.Transform.Position, Forward5, instant: true, rampOut: 0.3f);
        rig.Steps(1);
        Booster b = RaceRig.BoosterAt(c.Transform.Position, Forward5, instant: true, rampOut: 3f);
        rig.Steps(2);
        Assert.Same(b, c.InBooster);

        b.SceneObject.SetActive(false);
        rig.Steps(2);
        a.SceneObject.SetActive(false);
        rig.Steps(2);
        // With the two steps before them, 20 frames make about 0.37 s. That outlasts a's 0.3 s
        // ramp but is a small part of b's 3 s, so reaching zero shows a's time was used.
        rig.Frames(20);

        Assert.Equal(Vector3.Zero, c.BoosterVelocity);
        Assert.Null(c.InBooster);
        Assert.Equal(0, rig.Game.Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(90f, 5f, 0f)]
    [InlineData(-90f, -5f, 0f)]
    [InlineData(180f, 0f, -5f)]
    [InlineData(0f, 0f, 5f)]
    public void TheBoosterVelocityIsTurnedByTheRunnersHeading(float heading, float x, float z)
    {
        using var rig = new RaceRig();
        Enemy c = rig.Rival(1);
        RaceRig.BoosterAt(c.Transform.Position, Forward5, instant: true);
        rig.Steps(1);

        c.Transform.Rotation = MathX.Euler(0f, heading, 0f);
        // Sets the body's velocity again with no movement of its own, so what remains is the
        // booster's part turned by the new heading. At 90 degrees, forward 5 becomes X 5.
        c.SetMovementVelocity(Vector3.Zero);

        Assert.Equal(x, c.Body.Velocity.X, 3);
        Assert.Equal(z, c.Body.Velocity.Z, 3);
    }

    [Fact]
    public void AResetKillsARunningRampAndForgetsTheBooster()
    {
        using var rig = new RaceRig();
        Enemy c = rig.Rival(1);
        RaceRig.BoosterAt(c.Transform.Position, new Vector3(0f, 0f, 10f), rampIn: 1f);
        rig.Frames(12);
        Assert.True(c.BoosterVelocity.Z > 0f);

        // The runner's start is inside the volume, so it stays in it with no entry of its own.
        c.ResetCharacter();
        // 70 frames are longer than the whole 1 s ramp, so a ramp that survived the reset would
        // show here at full speed.
        rig.Frames(70);

        Assert.Equal(Vector3.Zero, c.BoosterVelocity);
        Assert.Null(c.InBooster);
    }
}
