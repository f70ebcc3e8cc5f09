/*
 * Plays the real game on small levels written as JSON in each test and checks what a track object
 * does to the runners, or to a loose crate. TrackRace.Level adds floor, rails and finish around
 * the object, and TrackRace.With puts the result in place of the first level. Some tests call
 * StartRace and let the runner arrive; others leave the race unstarted and set a character in the
 * path of a moving part at a chosen moment. The tests step time themselves through Frames and
 * Seconds, one frame at a time where a peak or a low has to be caught.
 */
using System.Numerics;
using Hearth;

namespace Tests.Game.Track;

/// <summary>The shipped track objects with real runners, in a level of the test's own.</summary>
public sealed class TrackInPlayTests
{
    [Fact]
    public void PlankTipsUnderARunnerAndRightsItselfWhenItIsGone()
    {
        // A plank over a pit in the player's lane (the player starts at x = -1), floor beside it.
        string level = TrackRace.Level(
            """{ "template": "track/TiltPlatform", "name": "Seesaw", "position": [-2.5, 0, 16] }""",
            floors: """
                { "template": "track/Floor", "name": "In", "position": [0, -0.5, 2], "scale": [10, 1, 20] },
                { "template": "track/Floor", "name": "Side", "position": [2.5, -0.5, 16], "scale": [5, 1, 8] },
                { "template": "track/Floor", "name": "Out", "position": [0, -0.5, 57], "scale": [10, 1, 74] }
                """);
        // The floors leave a pit at x -5 to 0, z 12 to 20: In ends at z 12, Out begins at z 20,
        // and Side fills x 0 to 5 between them. The plank is the one way across in the player's
        // lane.
        using var g = TrackRace.With(level);
        DynamicPlatform plank = g.Game.WorldManager.CurrentLevel!.SceneObject.GetComponentInChildren<DynamicPlatform>()!;
        Transform board = plank.SceneObject.Transform.Find("Plank")!;
        g.StartRace();
        float most = 0f;
        bool counted = false;
        for (int frame = 0; frame < 150; frame++)
        {
            g.Frames(1);
            // The tip is brief, so its peak over the run is kept; a single reading at the end
            // could find the plank level again.
            most = MathF.Max(most, MathX.Angle(board.Rotation, plank.StartRotation));
            counted |= plank.PlayersOnPlatform > 0;
        }

        Assert.True(counted);
        // A runner presses only as hard as it sinks, so a plank tips a few degrees, not over.
        Assert.True(most > 3f, $"the plank tipped only {most:F1} degrees");
        g.Seconds(3f);
        Assert.Equal(0, plank.PlayersOnPlatform);
        Assert.True(MathX.Angle(board.Rotation, plank.StartRotation) < 0.5f);
    }

    [Fact]
    public void ForkHangsTheRunnerItCatchesByTheUpperChestAndALaterCatchTakesItsPlace()
    {
        using var g = TrackRace.With(TrackRace.Level("""{ "template": "track/Fork", "name": "Fork", "position": [-1, 0, 30] }"""));
        ForkObstacle fork = g.Game.WorldManager.CurrentLevel!.SceneObject.GetComponentInChildren<ForkObstacle>()!;

        // Before the race the runners stand still: each is put right under the fork as it comes down.
        Catch(g, fork, g.Player);
        Transform chest = g.Player.RagdollController.GetBone(HumanBone.UpperChest)!;
        Assert.True(g.Player.IsDead);
        Assert.Same(chest.SceneObject.GetComponent<Rigidbody>(), fork.AttachJoint.ConnectedBody);

        // It rides the strokes, up and down with the fork, close to the joint all the way.
        float low = float.MaxValue, high = float.MinValue, worst = 0f;
        for (int frame = 0; frame < 150; frame++)
        {
            g.Frames(1);
            low = MathF.Min(low, chest.Position.Y);
            high = MathF.Max(high, chest.Position.Y);
            worst = MathF.Max(worst, Vector3.Distance(chest.Position, fork.AttachJoint.Transform.Position));
        }

        Assert.True(high - low > 2.5f, $"the hung runner moved {high - low:F2} up and down");
        Assert.True(worst < 0.4f, $"the chest strayed {worst:F2} from the joint");

        // The rival must still be alive, because Catch plays no frames to wait for a death that
        // has already happened.
        Character rival = g.Runners.First(r => r != g.Player && !r.IsDead);
        Catch(g, fork, rival);
        Transform rivalChest = rival.RagdollController.GetBone(HumanBone.UpperChest)!;
        Assert.Same(rivalChest.SceneObject.GetComponent<Rigidbody>(), fork.AttachJoint.ConnectedBody);
        float apart = 0f;
        for (int frame = 0; frame < 90; frame++)
        {
            g.Frames(1);
            apart = MathF.Max(apart, Vector3.Distance(chest.Position, fork.AttachJoint.Transform.Position));
        }

        // Held, the chest never strays 0.4 from the joint; let go, it drops away (it may still snag on the new victim).
        Assert.True(apart > 0.8f, $"the first runner stays within {apart:F2} of the fork's joint");
        Assert.Empty(g.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void KnifeKillsARunnerOnItsReturnSwingAndTheRunnerFallsLimp()
    {
        using var g = TrackRace.With(TrackRace.Level("""{ "template": "track/Knife", "name": "Knife", "position": [0, 0, 30] }"""));
        KnifeObstacle knife = g.Game.WorldManager.CurrentLevel!.SceneObject.GetComponentInChildren<KnifeObstacle>()!;

        // Before the race the player stands still: it is put in the blade's way on the side the blade comes back from.
        WaitFor(g, () => knife.DownMove && SignedZ(knife.Visual) < -55f);
        // This is where the blade will be at -35 degrees, not where it is now, so the runner waits
        // ahead of it. Turned by -35, the offset (0.1, -5.3) becomes about (-2.96, -4.40) from the
        // pivot; only its x is used.
        Vector3 tip = knife.Visual.Position + Vector3.Transform(new Vector3(0.1f, -5.3f, 0), MathX.Euler(0f, 0f, -35f));
        g.Player.Transform.Position = new Vector3(tip.X, 0f, 30f);
        g.Seconds(1f);

        Assert.True(g.Player.IsDead);
        Assert.True(g.Player.RagdollController.IsActive);
        Assert.Equal(Layers.NameToLayer("Player"), g.Player.RagdollController.Ragdolls[0].SceneObject.Layer);
        Assert.Contains(g.Log.Messages(LogLevel.Info), m => m == "Collision isCanKill: True");
    }

    /// <summary>
    /// Both cases build the same component of type Hole and differ in its _obstacleType, so the
    /// second shows that the class alone does not kill.
    /// </summary>
    public enum Pit
    {
        Hole,
        HoleClassSetToWall,
    }

    [Theory]
    [InlineData(Pit.Hole, true)]
    [InlineData(Pit.HoleClassSetToWall, false)]
    public void RunnerDiesOnlyInAVolumeWhoseTypeIsHole(Pit pit, bool dies)
    {
        // The volume stands on the floor in the player's lane, so only its type decides.
        string type = pit == Pit.Hole ? "Hole" : "Wall";
        using var g = TrackRace.With(TrackRace.Level($$"""
            { "name": "Pit", "tag": "Obstacle", "layer": "Trigger", "position": [-1, 1, 10], "components": [
              { "type": "BoxCollider", "fields": { "_isTrigger": true, "_size": [3, 2, 2] } },
              { "type": "Hole", "fields": { "_obstacleType": "{{type}}" } }] }
            """));
        g.StartRace();
        // The volume spans z 9 to 11. The runner must reach it in this time, or the false case
        // would pass untested; the true case, run with the same timing, shows that it does.
        g.Seconds(2.5f);

        Assert.Equal(dies, g.Player.IsDead);
        if (dies)
        {
            Assert.Equal(Layers.NameToLayer("InHole"), g.Player.RagdollController.Ragdolls[0].SceneObject.Layer);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void JumpPadCarriesTheRunnerOverAGapItWouldOtherwiseFallInto(bool pad)
    {
        string objects = """{ "template": "track/Hole", "name": "Gap", "position": [0, 0, 18], "scale": [10, 1, 8] }""";
        if (pad)
        {
            // The leading comma is needed because this node is appended to the one already in the
            // JSON list.
            objects += """, { "template": "track/JumpPad", "name": "Jump", "position": [-1, 0, 12.5] }""";
        }

        // In ends at z 14 and Out begins at z 18, so 4 units have no floor; the pad at z 12.5 lies
        // 1.5 before the edge.
        using var g = TrackRace.With(TrackRace.Level(objects, floors: """
            { "template": "track/Floor", "name": "In", "position": [0, -0.5, 3], "scale": [10, 1, 22] },
            { "template": "track/Floor", "name": "Out", "position": [0, -0.5, 58.5], "scale": [10, 1, 81] }
            """));
        JumpBooster? booster = g.Game.WorldManager.CurrentLevel!.SceneObject.GetComponentInChildren<JumpBooster>();
        g.StartRace();
        float highest = 0f;
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            g.Frames(1);
            highest = MathF.Max(highest, booster?.Head.LocalPosition.Y ?? 0f);
        }

        Assert.Equal(!pad, g.Player.IsDead);
        if (pad)
        {
            Assert.True(g.Player.Transform.Position.Z > 30f);
            // The last argument is a number of decimal places: both sides are rounded to one, so a
            // head that peaks at 0.58 still passes.
            Assert.Equal(0.6f, highest, 1);
        }
    }

    [Fact]
    public void DashPadPutsTheRunnerAheadOfOneWithout()
    {
        // Each call plays its own game with the same default seed for the same time, so the pad is
        // the one difference between the two distances.
        float Reached(bool pad)
        {
            string objects = pad ? """{ "template": "track/DashPad", "name": "Dash", "position": [-1, 0, 8] }""" : string.Empty;
            using var g = TrackRace.With(TrackRace.Level(objects));
            g.StartRace();
            g.Seconds(2.5f);
            return g.Player.Transform.Position.Z;
        }

        float plain = Reached(false);
        float dashed = Reached(true);
        Assert.True(dashed > plain + 4f, $"with the pad {dashed:F1}, without {plain:F1}");
    }

    [Fact]
    public void OnlyThePlayersCoinsCountButEveryRunnerTakesTheOneItTouches()
    {
        // The player starts at x -1, the rivals at -3, 1 and 3.
        using var g = TrackRace.With(TrackRace.Level("""
            { "template": "Coin", "name": "Mine", "position": [-1, 0, 10] },
            { "template": "Coin", "name": "Theirs", "position": [3, 0, 10] }
            """));
        var coins = g.Game.WorldManager.PickUpCoins;
        g.StartRace();
        g.Seconds(2.5f);

        Assert.Equal(1, g.Gameplay.CollectedCoins);
        Assert.All(coins, c => Assert.True(c.IsCollected, c.Name));
        // Taking a coin marks it as collected but must not destroy its object.
        Assert.All(coins, c => Assert.True(c.SceneObject.IsAlive));
    }

    [Fact]
    public void WhatFallsIntoAPitDropsThroughItsFloorOnTheInHoleLayer()
    {
        // In ends at z 17 and Out begins at z 23, so the crate, dropped at z 20 from height 1, has
        // no track floor under it.
        using var g = TrackRace.With(TrackRace.Level(
            """{ "template": "track/Hole", "name": "Pit", "position": [0, 0, 20], "scale": [10, 1, 6] }""",
            floors: """
                { "template": "track/Floor", "name": "In", "position": [0, -0.5, 4.5], "scale": [10, 1, 25] },
                { "template": "track/Floor", "name": "Out", "position": [0, -0.5, 60], "scale": [10, 1, 74] }
                """));
        var crate = new SceneObject("Crate") { Layer = Layers.NameToLayer("Food") };
        crate.Transform.Position = new Vector3(2, 1, 20);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        crate.AddComponent<Rigidbody>();
        g.Seconds(3f);

        Assert.Equal(Layers.NameToLayer("InHole"), crate.Layer);
        Assert.True(crate.Transform.Position.Y < -5f, $"the crate rests at {crate.Transform.Position}");
    }

    [Theory]
    [InlineData(-0.2f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void ADoorShuttingOnARunnerPutsItOutOnTheNearerSideOnTheFloor(float underBy)
    {
        // The left panel covers the player's lane (x = -1); before the race the player stands under it, a little before
        // or past its middle, as it starts to come down.
        using var g = TrackRace.With(TrackRace.Level("""{ "template": "track/Door", "name": "Door", "position": [0, 0, 20] }"""));
        Transform panel = g.Game.WorldManager.CurrentLevel!.SceneObject.Transform.Find("Door")!.Find("DoorL")!;
        float last = panel.Position.Y;
        // Stops on the first frame where the panel is lower than the frame before and still above
        // 2.3, which is the start of its closing. Since last begins at the current height, at
        // least one frame is played.
        for (int guard = 0; guard < 600 && !(panel.Position.Y < last && panel.Position.Y > 2.3f); guard++)
        {
            last = panel.Position.Y;
            g.Frames(1);
        }

        Assert.True(panel.Position.Y > 2.3f, "the door never started to come down");
        var at = new Vector3(-1f, 0f, panel.Position.Z + underBy);
        g.Player.Transform.Position = at;
        // Transform and body are both moved, so neither keeps the old place when the next step
        // runs.
        g.Player.Body.Position = at;

        float lowest = float.MaxValue;
        for (int frame = 0; frame < 60; frame++)
        {
            g.Frames(1);
            lowest = MathF.Min(lowest, g.Player.Transform.Position.Y);
        }

        // Shut, it stays down for a second.
        Assert.True(panel.Position.Y < 0.1f, $"the door is still at {panel.Position.Y:F2}");
        // One step's press before it is put out is allowed; pressed on, it sank through the floor.
        Assert.True(lowest > -0.4f, $"the door pressed the runner down to {lowest:F2}");
        Assert.InRange(g.Player.Transform.Position.Y, -0.05f, 0.1f);
        Assert.False(g.Player.IsDead);
        float off = g.Player.Transform.Position.Z - panel.Position.Z;
        Assert.True(MathF.Abs(off) > 0.4f, $"the runner stands {off:F2} from the door, under it");
        // The sign of off tells the side: a start 0.25 past the middle must end in a positive off,
        // one at -0.2 in a negative one. Dead centre has no nearer side, so either is accepted.
        Assert.True(underBy == 0f || MathF.Sign(off) == MathF.Sign(underBy), $"the runner was put out on the far side ({off:F2})");
    }

    /// <summary>
    /// Waits until the fork can kill and hangs between 1.8 and 2.6, puts the runner 0.3 before it
    /// in z and steps until it dies, for at most 120 frames. A miss is not reported here; the
    /// callers' checks on the joint show it.
    /// </summary>
    private static void Catch(GameFixture g, ForkObstacle fork, Character runner)
    {
        WaitFor(g, () => fork.IsCanKill && fork.Visual.LocalPosition.Y < 2.6f && fork.Visual.LocalPosition.Y > 1.8f);
        Vector3 at = fork.Visual.Position;
        runner.Transform.Position = new Vector3(at.X, 0f, at.Z - 0.3f);
        for (int guard = 0; guard < 120 && !runner.IsDead; guard++)
        {
            g.Frames(1);
        }

        g.Frames(2);
    }

    /// <summary>
    /// Steps one frame at a time until the condition holds, and fails after 600 frames. The
    /// condition is asked again for the assert, so reading it must not change anything.
    /// </summary>
    private static void WaitFor(GameFixture g, Func<bool> condition)
    {
        for (int guard = 0; guard < 600 && !condition(); guard++)
        {
            g.Frames(1);
        }

        Assert.True(condition(), "the moment never came");
    }

    /// <summary>
    /// Brings angles above 180 down by a full turn, so that a swing through zero stays comparable:
    /// 300 becomes -60, which passes a test for less than -55, while 40 stays 40.
    /// </summary>
    private static float SignedZ(Transform t)
    {
        float z = t.EulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }
}
