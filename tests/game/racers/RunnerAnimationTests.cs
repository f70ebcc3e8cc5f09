/*
 * Checks what is seen of a runner: its animator states, the hands' reach for the tray, the ragdoll
 * after death, the lean and bob from RunnerPosture, and the camera behind the player. Tests that
 * need a steady run let a second or two pass after StartRace before they measure. Per-step values
 * are read with Steps, where each frame holds one physics step; the camera test uses Frames on
 * purpose, because there frames and steps do not line up.
 */
using System.Numerics;
using Enums;
using Hearth;

namespace Tests.Game.Racers;

/// <summary>The runner's clips, hand reach, ragdoll, lean and tray bob, and how the camera follows it.</summary>
public sealed class RunnerAnimationTests
{
    [Fact]
    public void RunningFeedsTheStepDistanceToTheRunBlend()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        rig.Game.Seconds(1f);
        // Attached only once the runner is up to speed, so the slower steps of the start are not
        // among the recorded values.
        VelocityProbe probe = VelocityProbe.On(rig, rig.Player);

        rig.Steps(20);

        // 8 units a second is 0.16 units a step.
        Assert.All(probe.AnimationSpeeds, s => Assert.InRange(s, 0.15f, 0.17f));
        Assert.Equal("Locomotion", rig.Player.AnimationController.Animator!.CurrentStateName(0));
    }

    [Fact]
    public void EveryPunchFiresTheTriggerAndPicksOneOfThreePunchesAnew()
    {
        using var rig = new RaceRig();
        CharacterAnimationController a = rig.Rival(1).AnimationController;
        Animator animator = a.Animator!;
        var seen = new HashSet<int>();

        for (int i = 0; i < 40; i++)
        {
            // Cleared in each round, so a trigger left set by the round before cannot make the
            // check pass.
            animator.ResetTrigger("Punch");
            a.SetAnimation(CharacterAnimation.Punch);
            Assert.True(animator.IsTriggerSet("Punch"));
            seen.Add(animator.GetInteger("PunchAnimation"));
        }

        // Forty draws leave almost no chance that one of three evenly drawn punches is missing,
        // and the comparison also fails on a value outside 0 to 2.
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
        // The animator needs frames to act on the trigger; the punch then shows on layer 1, while
        // running plays on layer 0.
        rig.Frames(3);
        Assert.StartsWith("Punch", animator.CurrentStateName(1), StringComparison.Ordinal);
    }

    [Fact]
    public void TheThrowAtTheFinishPlaysTheThrowClip()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        RaceRig.Place(rig.Player, new Vector3(-1f, 0f, rig.Game.Game.WorldManager.FinishPosition.Z + 0.2f));
        // Late enough for the throw to be playing, yet before the race is declared over at one and
        // a half seconds.
        rig.Game.Seconds(1.1f);

        Assert.Equal("Throw", rig.Player.AnimationController.Animator!.CurrentStateName(1));
        // The food pivot has been let go by now: with no parent it no longer moves with the
        // runner.
        Assert.Null(rig.Player.FoodPivot.Parent);
    }

    /// <summary>
    /// The grips sit at the tray's rim, above the head and beyond the arms' length: the reach stretches each arm
    /// straight toward its grip (the gloves then meet the tray from below).
    /// </summary>
    [Fact]
    public void BothHandsReachForTheTrayGripsAtFullWeight()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        rig.Game.Seconds(1f);

        foreach (Character c in rig.Game.Runners)
        {
            Animator animator = c.AnimationController.Animator!;
            foreach ((IKGoal goal, HumanBone shoulder, HumanBone hand) in new[]
            {
                (IKGoal.LeftHand, HumanBone.LeftUpperArm, HumanBone.LeftHand),
                (IKGoal.RightHand, HumanBone.RightUpperArm, HumanBone.RightHand),
            })
            {
                IkData data = c.AnimationController.IkDatas.First(d => d.Type == goal);
                Assert.Equal(1f, data.PositionWeight);
                Assert.Equal(1f, data.RotationWeight);
                Assert.Equal(1f, animator.GetIKPositionWeight(goal));
                Assert.Equal(data.Target!.Position, animator.GetIKPosition(goal));
                // Directions from the upper arm are compared instead of positions, because the
                // hand cannot arrive at the grip. A dot product above 0.99 allows about 8 degrees
                // between them.
                Vector3 root = animator.GetBoneTransform(shoulder)!.Position;
                Vector3 toHand = Vector3.Normalize(animator.GetBoneTransform(hand)!.Position - root);
                Vector3 toGrip = Vector3.Normalize(data.Target.Position - root);
                Assert.True(Vector3.Dot(toHand, toGrip) > 0.99f, $"{c.Name}'s {hand} points {toHand}, its grip lies along {toGrip}");
            }
        }
    }

    [Fact]
    public void SetIkChangesTheFirstGoalOfThatLimbAndIgnoresALimbWithoutOne()
    {
        using var rig = new RaceRig();
        CharacterAnimationController a = rig.Rival(1).AnimationController;

        a.SetIk(IKGoal.LeftHand, 0.25f, 0.5f);
        // There is no entry for a foot, so this call must pass quietly and must not add one.
        a.SetIk(IKGoal.LeftFoot, 0.7f, 0.7f);

        Assert.Equal(0.25f, a.IkDatas[0].PositionWeight);
        Assert.Equal(0.5f, a.IkDatas[0].RotationWeight);
        Assert.Equal(1f, a.IkDatas[1].PositionWeight);
        Assert.DoesNotContain(a.IkDatas, d => d.Type == IKGoal.LeftFoot);
    }

    [Theory]
    [InlineData(true, "InHole")]
    [InlineData(false, "Player")]
    public void OnDeathTheRagdollTakesOverFromTheRunningPoseAtRestOnItsLayer(bool hole, string layer)
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        rig.Game.Seconds(1f);
        Enemy c = rig.Rival(2);
        Transform hips = c.RagdollController.GetBone(HumanBone.Hips)!;
        Vector3 pose = hips.Position;

        c.Death(hole);

        // No frame runs between Death and these checks, so the whole handover has to happen inside
        // the call.
        Assert.True(c.RagdollController.IsActive);
        Assert.False(c.AnimationController.Animator!.Enabled);
        // The runner's own body stops moving under physics and stops colliding, which leaves the
        // fall to the bones' bodies.
        Assert.True(c.Body.IsKinematic);
        Assert.False(c.Body.DetectCollisions);
        Assert.All(c.RagdollController.Ragdolls, b =>
        {
            Assert.Equal(Layers.NameToLayer(layer), b.SceneObject.Layer);
            Assert.False(b.IsKinematic);
            Assert.True(b.DetectCollisions);
            Assert.Equal(Vector3.Zero, b.Velocity);
            // Each body has to start where its animated bone is; a stale body position would make
            // the limb jump on the next step.
            Assert.Equal(b.Transform.Position, b.Position);
        });
        Assert.Equal(pose, hips.Position);

        rig.Game.Seconds(1.5f);
        // The hips must drop by more than 0.3 from the running pose, which shows that physics
        // really moves the bones now.
        Assert.True(hips.Position.Y < pose.Y - 0.3f, $"hips at {hips.Position.Y}, from {pose.Y}");
    }

    [Fact]
    public void ARunnerLeansIntoItsTurnAndStandsUprightOnAStraight()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        RunnerPosture posture = rig.Player.GetComponent<RunnerPosture>()!;
        rig.Game.Steer(rig.PixelsFor(0.6f));
        // Eight frames catch the runner while it is still turning, when the lean shows.
        rig.Frames(8);
        Assert.True(posture.Lean > 3f, $"turning right, lean {posture.Lean}");

        rig.Game.Seconds(2f);
        // The drag is still held and the heading still off centre, but the turning has ended: lean
        // follows the change of heading, not the heading itself.
        Assert.InRange(posture.Lean, -0.3f, 0.3f);

        rig.Game.Steer(rig.PixelsFor(-0.6f));
        rig.Frames(8);
        Assert.True(posture.Lean < -3f, $"turning left, lean {posture.Lean}");
        // Turns the model's own up direction by its rotation, so the side it tips to is checked
        // apart from the sign of Lean.
        Vector3 up = Vector3.Transform(Vector3.UnitY, rig.Player.Transform.Find("Model")!.LocalRotation);
        Assert.True(up.X < -0.05f, "the body's top should go toward the left");
    }

    [Fact]
    public void TheTrayAndTheGripsBobTogetherWhileRunningAndRestWhileStanding()
    {
        using var rig = new RaceRig();
        RunnerPosture posture = rig.Rival(1).GetComponent<RunnerPosture>()!;
        Transform grip = rig.Rival(1).Transform.Find("LeftGrip")!;
        float gripRest = grip.LocalPosition.Y;
        rig.Game.Seconds(1f);
        // Exactly zero, because before the start the runner stands and nothing should move the
        // tray.
        Assert.Equal(0f, posture.Bob);

        rig.Game.StartRace();
        float low = 0f;
        float high = 0f;
        for (int i = 0; i < 60; i++)
        {
            rig.Steps(1);
            low = MathF.Min(low, posture.Bob);
            high = MathF.Max(high, posture.Bob);
            // Grip and food pivot are each compared with their rest height plus the same Bob; if
            // one moved alone, the hands would drift from the tray.
            Assert.Equal(gripRest + posture.Bob, grip.LocalPosition.Y, 4);
            Assert.Equal(2.18f + posture.Bob, rig.Rival(1).FoodPivot.LocalPosition.Y, 4);
        }

        // Both limits start at zero, so the bob must really swing above and below the rest height.
        Assert.True(low < -0.03f && high > 0.03f, $"bob between {low} and {high}");
    }

    [Fact]
    public void TheCameraMovesEvenlyAt60FramesOver50Steps()
    {
        using var rig = new RaceRig();
        rig.Game.StartRace();
        // Lets the start and the camera's smoothing die away, since a camera still catching up
        // would show uneven moves of its own.
        rig.Game.Seconds(2f);
        Transform camera = Camera.Main!.Transform;
        var moves = new List<float>();
        float last = camera.Position.Z;
        for (int i = 0; i < 60; i++)
        {
            // Five steps fall on six frames, so a stepped position moves 0.16 on five of them and
            // not at all on the sixth.
            rig.Frames(1);
            moves.Add(camera.Position.Z - last);
            last = camera.Position.Z;
        }

        // Running straight at 8 units a second is 0.133 units a frame. Following the stepped position, the camera
        // lurches by about a hundredth of that from frame to frame even through its smoothing.
        float min = moves.Min();
        float max = moves.Max();
        // The limit lies below the lurch of about 0.0013 described above, so a camera that follows
        // the stepped position fails here.
        Assert.True(max - min < 0.0005f, $"per-frame moves from {min} to {max}");
    }
}
