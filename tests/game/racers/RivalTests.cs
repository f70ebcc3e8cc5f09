/*
 * Follows a rival's speed from rule to movement: the gap to the player sets TargetSpeed,
 * MovementSpeed closes in on it, and SmoothVelocity catches up with AimedVelocity. Tests of a
 * per-step formula advance with RaceRig.Steps, one physics step a frame, while tests of lanes and
 * settling run for whole seconds. The tests that use a rig start the race before they freeze or
 * place runners. Where a single rival matters, FreezeOthers holds the rest still so that they do
 * not disturb its path.
 */
using System.Numerics;
using Enums;
using Hearth;

namespace Tests.Game.Racers;

/// <summary>Rivals: the catch-up rule, the sidestep around runners ahead, their lanes, and when they stop.</summary>
public sealed class RivalTests
{
    /// <summary>
    /// The target is 7 plus 3 for each unit of gap, with the gap held between 0 and 1: 0.25 gives
    /// 7.75, a rival 4 ahead stays at 7 and one 30 behind gets 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 7f)]
    [InlineData(-4f, 7f)]
    [InlineData(0.25f, 7.75f)]
    [InlineData(0.5f, 8.5f)]
    [InlineData(1f, 10f)]
    [InlineData(30f, 10f)]
    public void TheCatchUpTargetGrowsWithTheGapBehindThePlayerUpToTheMaximum(float gap, float target)
    {
        using var e = new Tests.Engine.EngineFixture();
        Enemy rival = new SceneObject("Rival").AddComponent<Enemy>();

        Assert.Equal(target, rival.TargetSpeed(gap), 4);
    }

    [Fact]
    public void EachStepTheSpeedClosesAStepLengthTimesTheChangeRateOfItsGapToTheTarget()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        Enemy r = rig.Rival(2);
        // Three units back is well past the one unit at which the target reaches its maximum, so
        // the speed climbs through the whole run.
        RaceRig.Place(r, r.Transform.Position - new Vector3(0f, 0f, 3f));
        for (int i = 0; i < 40; i++)
        {
            // Speed and target are both read before the step, because the step works from the
            // values it starts with.
            float before = r.MovementSpeed;
            float target = r.TargetSpeed(rig.Player.Transform.Position.Z - r.Transform.Position.Z);
            rig.Steps(1);
            // The factor is 0.02 times 0.5, or one hundredth of the gap: from 7 toward 10 the
            // first step adds 0.03.
            Assert.Equal(before + ((target - before) * RaceRig.Step * 0.5f), r.MovementSpeed, 4);
        }

        // Forty steps close a third of the way to the fast speed.
        float normal = r.TargetSpeed(0f);
        float fast = r.TargetSpeed(100f);
        // After forty steps 0.99 to the fortieth, about 0.67, of the gap is left. Asking for a
        // quarter closed leaves some room.
        Assert.True(r.MovementSpeed > normal + (0.25f * (fast - normal)), $"a rival 3 units behind is still at {r.MovementSpeed}");
    }

    [Fact]
    public void ARivalLevelWithThePlayerSettlesAtItsNormalSpeed()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        Enemy r = rig.Rival(2);
        // With both speeds at 8 the target is 8 whatever the gap, so the result does not depend on
        // how the player runs.
        RaceRig.Set(r, "_normalSpeed", 8f);
        RaceRig.Set(r, "_maxSpeed", 8f);

        rig.Game.Seconds(12f);

        Assert.Equal(8f, r.MovementSpeed, 1);
        Assert.InRange(r.SmoothVelocity.Z, 7.5f, 8.5f);
    }

    /// <summary>
    /// In these rows the sidestep is three times the neighbour's distance ahead, away from its
    /// side: 2 ahead gives 6 and 1 ahead gives 3. For a neighbour 0.4 behind the sign turns, so the
    /// aim moves 1.2 toward it. A neighbour placed at -20 is too far back to count.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> Neighbours => new()
    {
        // The rival stands in its lane at (1, 0, 10); aimed straight ahead, only the sidestep moves its x.
        { "2 ahead, 1 right: squared distance 5", new(2f, 0f, 12f), new(-20f, 0f, -20f), -6f },
        { "2 ahead, 1 left", new(0f, 0f, 12f), new(-20f, 0f, -20f), 6f },
        { "3 ahead, 1 right: squared distance 10", new(2f, 0f, 13f), new(-20f, 0f, -20f), 0f },
        { "0.4 behind: still counts", new(2f, 0f, 9.6f), new(-20f, 0f, -20f), 1.2f },
        { "0.6 behind: ignored", new(2f, 0f, 9.4f), new(-20f, 0f, -20f), 0f },
        { "two at the same distance: the earlier one", new(2f, 0f, 12f), new(0f, 0f, 12f), -6f },
        { "two at the same distance, swapped", new(0f, 0f, 12f), new(2f, 0f, 12f), 6f },
        { "the closer one wins", new(2f, 0f, 12f), new(0.5f, 0f, 11f), 3f },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void ARunnerCloseAheadPushesTheAimAwayFromItsSide(string why, Vector3 first, Vector3 second, float sidestep)
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        Enemy r = rig.Rival(2);
        rig.FreezeOthers(r);

        // Rival2 sees the others in scene order: the player first, then Rival1, then Rival3.
        RaceRig.Place(r, new Vector3(1f, 0f, 10f));
        RaceRig.Place(rig.Player, first);
        RaceRig.Place(rig.Rival(1), second);
        RaceRig.Place(rig.Rival(3), new Vector3(4f, 0f, -20f));
        // A single step, since the expected numbers hold only for the distances just set; after
        // more steps the rival would have moved closer.
        rig.Steps(1);

        Assert.True(MathF.Abs(r.AimedVelocity.X - sidestep) < 0.02f, $"{why}: aim x {r.AimedVelocity.X}, expected {sidestep}");
    }

    [Fact]
    public void APunchedRivalDropsToZeroAndRegainsItsSpeedAtItsAcceleration()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        Enemy r = rig.Rival(2);
        rig.Game.Seconds(1f);
        Assert.True(r.SmoothVelocity.Z > 6f);

        r.Punch(rig.Rival(3).SceneObject);
        // Read before any step runs, so the punch itself has to clear the velocity.
        Assert.Equal(Vector3.Zero, r.SmoothVelocity);
        rig.Steps(1);
        float aimed = r.AimedVelocity.Z;
        // Each step closes 0.02 times 10, a fifth of the gap, so the first step from rest reaches
        // a fifth of the aimed speed. After fifty steps practically nothing is left to regain.
        Assert.Equal(aimed * RaceRig.Step * 10f, r.SmoothVelocity.Z, 2);
        rig.Steps(49);
        Assert.True(r.SmoothVelocity.Z > aimed * 0.99f);
    }

    [Theory]
    [InlineData(1, -3f)]
    [InlineData(2, 1f)]
    [InlineData(3, 3f)]
    public void ARivalPushedOutOfItsLaneRunsBackToIt(int rival, float lane)
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        Enemy r = rig.Rival(rival);
        rig.FreezeOthers(r);
        // Standing behind the rival, the player gives it no gap to close, so it keeps to its
        // normal speed and covers about 25 units in the time below, short of the wall.
        RaceRig.Place(rig.Player, new Vector3(-1f, 0f, -5f));
        // Starts each rival well off its lane: 3 units for the lanes at -3 and 1, and 5 units for
        // the lane at 3.
        float off = lane < 0f ? 0f : -2f;
        RaceRig.Place(r, new Vector3(off, 0f, 8f));

        // Back in the lane before it turns aside for the first wall.
        rig.Game.Seconds(3.5f);

        Assert.InRange(r.Transform.Position.X, lane - 0.4f, lane + 0.4f);
        Assert.True(r.Transform.Position.Z < 40f, "ran past the first wall");
    }

    [Fact]
    public void WithoutTheLaneLookAheadAPushedRivalRunsOnASlant()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        Enemy r = rig.Rival(3);
        // The same start as the third rival's case above, but with the look-ahead at zero; it
        // shows that the quick return to the lane comes from that field.
        RaceRig.Set(r, "_laneLookAhead", 0f);
        rig.FreezeOthers(r);
        RaceRig.Place(rig.Player, new Vector3(-1f, 0f, -5f));
        RaceRig.Place(r, new Vector3(-2f, 0f, 8f));

        rig.Game.Seconds(3f);

        Assert.True(r.Transform.Position.X < 1.5f, $"back at {r.Transform.Position.X} already");
    }

    [Fact]
    public void ARivalAtItsDestinationKeepsItsAim()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        Enemy r = rig.Rival(2);
        rig.FreezeOthers(r);
        rig.Game.Seconds(0.5f);
        // Taken after half a second of running, so there is a real aim to keep and not just a
        // zero.
        Vector3 aim = r.AimedVelocity;

        // A path from a point to itself has no first leg: the rival keeps going the way it went.
        RaceRig.Place(r, new Vector3(1f, 0f, 12f));
        r.SetDestination(new Vector3(1f, 0f, 12f));
        // Without this the lane rule could add a sideways aim of its own and hide what the empty
        // path does.
        RaceRig.Set(r, "_laneLookAhead", 0f);
        rig.Steps(1);

        Assert.Equal(aim.X, r.AimedVelocity.X, 4);
        Assert.Equal(aim.Z, r.AimedVelocity.Z, 4);
        // Normalizing a leg of zero length would give NaN, which would then spread into the
        // velocity.
        Assert.False(float.IsNaN(r.SmoothVelocity.X));
    }

    [Fact]
    public void WhenThePlayersFinishIsDeclaredRivalsStillRacingStopAndNeverFinish()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        rig.Game.Seconds(1f);

        rig.Game.Gameplay.Finish();
        rig.Frames(1);
        foreach (Character c in rig.Game.Runners)
        {
            if (c is Enemy e)
            {
                Assert.False(e.IsCanMovement, $"{e.Name} still moving");
            }
        }

        Enemy r = rig.Rival(1);
        VelocityProbe probe = VelocityProbe.On(rig, r);
        // One unit past the line, where a rival still racing would be expected to finish; a
        // stopped one must not.
        RaceRig.Place(r, new Vector3(-3f, 0f, rig.Game.Game.WorldManager.FinishPosition.Z + 1f));
        rig.Game.Seconds(1f);

        // Each recorded step must show no forward or sideways speed at all, only the small
        // constant downward part.
        Assert.All(probe.Velocities, v => Assert.Equal(new Vector3(0f, -0.05f, 0f), v));
        Assert.False(r.IsFinished);
        Assert.Equal(GameState.Gameplay, rig.State);
    }

    [Fact]
    public void RivalsRunWithoutJitter()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        Character[] runners = rig.Game.Runners;
        var last = new float[runners.Length];
        var flips = new int[runners.Length];
        var lastTurn = new float[runners.Length];
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            rig.Frames(1);
            for (int i = 1; i < runners.Length; i++)
            {
                Vector3 f = runners[i].Transform.Forward;
                float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
                float turn = yaw - last[i];
                // A swing counts only when this turn and the last clear one both exceed half a
                // degree and point opposite ways. The first two frames are left out because the
                // remembered yaw starts at zero, not at a real facing.
                if (frame > 1 && MathF.Abs(turn) > 0.5f && MathF.Abs(lastTurn[i]) > 0.5f && MathF.Sign(turn) != MathF.Sign(lastTurn[i]))
                {
                    flips[i]++;
                }

                // Small turns do not overwrite the last clear one, so turns of 2, 0.1 and -2
                // degrees still count as one swing.
                lastTurn[i] = MathF.Abs(turn) > 0.5f ? turn : lastTurn[i];
                last[i] = yaw;
            }
        }

        for (int i = 1; i < runners.Length; i++)
        {
            Assert.True(flips[i] < 12, $"{runners[i].Name} swung its facing back and forth {flips[i]} times in 8 s: {string.Join(",", flips)}");
        }
    }
}
