/*
 * Dirties runners with pushes, deaths, punches, pick-ups and a finish, then resets them and looks
 * for leftovers. Some tests restart the whole level, others call ResetCharacter on one rival. Most
 * let time run after the reset, because a fade or trigger still pending would show up later and
 * not at once. Where a value could be right by chance, the test first asserts that it had really
 * changed.
 */
using System.Numerics;
using Enums;
using Hearth;

namespace Tests.Game.Racers;

/// <summary>A reset puts a runner back at its start with nothing of the last race left, pending or not.</summary>
public sealed class RunnerResetTests
{
    [Fact]
    public void AfterAMessyRaceARestartLeavesEveryRunnerAsOnItsFirstFrame()
    {
        using var rig = new RaceRig();
        Vector3[] starts = Array.ConvertAll(rig.Game.Runners, c => c.InitPosition);
        rig.Game.StartRace();
        rig.Game.Seconds(3f);
        PlayerController p = rig.Player;
        // Without a pick-up during the 3 s, the zero food counts checked after the restart would
        // prove nothing.
        Assert.True(p.FoodCount + rig.Rival(1).FoodCount > 0, "nobody picked anything up");

        // The player finishes (a throw is pending), a rival is mid-push, another dies.
        float finish = rig.Game.Game.WorldManager.FinishPosition.Z;
        RaceRig.Place(p, new Vector3(-1f, 0f, finish + 0.5f));
        rig.Frames(2);
        Assert.True(p.IsFinished);
        rig.Rival(1).SetAdditionalVelocity(new Vector3(13f, 0f, 0f));
        rig.Rival(2).Death(false);
        Vector3 pivotStart = new(0f, 2.18f, 0.05f);

        rig.Game.Game.RestartLevel();
        rig.Frames(1);
        Assert.Equal(GameState.Tutorial, rig.State);
        // Gives leftovers time to act: 1.5 s is longer than the 0.5 s push fade and the 0.8 s
        // finish coasting.
        rig.Game.Seconds(1.5f);

        // All runners are checked, also those left alone above. Height is not compared with the
        // start, just X and Z to two decimals.
        for (int i = 0; i < rig.Game.Runners.Length; i++)
        {
            Character c = rig.Game.Runners[i];
            Assert.Equal(starts[i].X, c.Transform.Position.X, 2);
            Assert.Equal(starts[i].Z, c.Transform.Position.Z, 2);
            Assert.Equal(0, c.FoodCount);
            Assert.Equal(0, c.FinishFoodCount);
            Assert.False(c.FinishFoodCounter.SceneObject.ActiveSelf, $"{c.Name}'s counter");
            Assert.Equal(Vector3.Zero, c.AdditionalVelocity);
            Assert.Equal(Vector3.Zero, c.BoosterVelocity);
            Assert.Equal(Vector3.Zero, c.FinishVelocity);
            Assert.False(c.Body.IsKinematic);
            Assert.True(c.Body.DetectCollisions);
            Assert.True(c.IsCanMovement);
            Assert.False(c.IsFinished);
            Assert.False(c.IsDead);
            Assert.False(c.RagdollController.IsActive);
            Assert.Same(c.Transform, c.FoodPivot.Parent);
            Assert.Equal(pivotStart.Z, c.FoodPivot.LocalPosition.Z, 3);
            Assert.InRange(c.FoodPivot.LocalPosition.Y, pivotStart.Y - 0.001f, pivotStart.Y + 0.001f);
            Assert.Equal(Quaternion.Identity, c.FoodPivot.LocalRotation);
        }
    }

    [Fact]
    public void AResetRightAfterAPushKillsItsFade()
    {
        using var rig = new RaceRig();
        Enemy c = rig.Rival(1);
        c.SetAdditionalVelocity(new Vector3(13f, 0f, 0f));
        rig.Frames(3);

        c.ResetCharacter();
        // 3 + 10 frames are 0.22 s, less than half of the 0.5 s fade, so zero can come from the
        // reset alone.
        rig.Frames(10);

        Assert.Equal(Vector3.Zero, c.AdditionalVelocity);
    }

    [Fact]
    public void AResetAfterDeathPutsTheRagdollBackToAnimatedOnThePlayerLayer()
    {
        using var rig = new RaceRig();
        Enemy c = rig.Rival(3);
        c.Death(true);
        rig.Frames(5);

        c.ResetCharacter();

        // No frame runs after the reset, so the ragdoll must be back within the call itself.
        // Rivals' ragdolls belong on the "Player" layer as well.
        int player = Layers.NameToLayer("Player");
        Assert.True(c.AnimationController.Animator!.Enabled);
        // Assert.All passes on an empty collection, so the ragdoll must be shown to have bodies
        // first.
        Assert.NotEmpty(c.RagdollController.Ragdolls);
        Assert.All(c.RagdollController.Ragdolls, b =>
        {
            Assert.Equal(player, b.SceneObject.Layer);
            Assert.True(b.IsKinematic);
            Assert.False(b.DetectCollisions);
        });
    }

    [Fact]
    public void AResetRightAfterAPunchLeavesNoPunchToPlay()
    {
        using var rig = new RaceRig();
        Enemy c = rig.Rival(1);
        Animator animator = c.AnimationController.Animator!;
        c.Punch(rig.Rival(2).SceneObject);
        // Confirms the punch is waiting in the animator; otherwise its absence later would say
        // nothing about the reset.
        Assert.True(animator.IsTriggerSet("Punch"));

        c.ResetCharacter();
        rig.Frames(6);

        Assert.False(animator.IsTriggerSet("Punch"));
        Assert.False(animator.IsTriggerSet("ThrowFood"));
        Assert.Equal("Empty", animator.CurrentStateName(1));
        Assert.Equal(0f, animator.GetFloat("MovementSpeed"));
    }

    [Fact]
    public void RivalsStartTheNextRaceFacingForwardAtTheirNormalSpeed()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        Enemy r = rig.Rival(1);
        rig.Game.Seconds(1f);
        Assert.True(r.SmoothVelocity.Length() > 5f, $"the rival should be running, at {r.SmoothVelocity}");
        // Taken while the rival runs at another speed, so the equality after the restart shows
        // that the speed was put back.
        float normal = r.TargetSpeed(0f);
        Assert.NotEqual(normal, r.MovementSpeed);

        rig.Game.Game.RestartLevel();
        rig.Frames(2);

        Assert.Equal(Vector3.Zero, r.SmoothVelocity);
        Assert.Equal(Vector3.Zero, r.AimedVelocity);
        Assert.Equal(normal, r.MovementSpeed);
        Assert.Equal(0f, r.Transform.Forward.X, 4);
        Assert.Equal(1f, r.Transform.Forward.Z, 4);
    }
}
