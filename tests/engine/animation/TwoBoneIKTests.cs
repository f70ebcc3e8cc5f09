/*
 * Drives inverse kinematics through an Animator on a built runner rig and checks where the hand,
 * foot and elbow end up in world space. Each test creates an EngineFixture on the shipped content,
 * gets a rig from IdleRunner, and sets goals and weights on the animator. It then steps frames
 * before reading the bones, because the reach is applied as the animation updates. The last test
 * instead counts calls to a registered reach handler.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Animation;

public sealed class TwoBoneIKTests
{
    private sealed class Reach : Component, IAnimatorReach
    {
        public int Calls;

        public void OnAnimatorReach(Animator animator) => Calls++;
    }

    /// <summary>
    /// Called after the fixture exists, since the controller is looked up by name in the current
    /// AnimationLibrary.
    /// </summary>
    private static (Skeleton Rig, Animator Animator) IdleRunner()
    {
        Skeleton rig = RunnerBuilder.Build("Runner", new RunnerLook());
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.Controller = AnimationLibrary.Of().RequireController("Runner");
        return (rig, animator);
    }

    public static TheoryData<float, float, float> ReachableTargets => new()
    {
        { 0.45f, 1.1f, 0.3f },
        { 0.3f, 1.3f, 0.35f },
        { 0.5f, 0.95f, 0.1f },
        { 0.2f, 1.5f, -0.1f },
        { 0.55f, 1.25f, 0f },
    };

    [Theory]
    [MemberData(nameof(ReachableTargets))]
    public void HandReachesATargetWithinItsArmToTheMillimetre(float x, float y, float z)
    {
        using var e = new EngineFixture(ShippedContent.Root);
        var (rig, animator) = IdleRunner();
        var target = new Vector3(x, y, z);

        animator.SetIKPosition(IKGoal.RightHand, target);
        animator.SetIKPositionWeight(IKGoal.RightHand, 1f);
        e.Frames(2);

        Assert.InRange(Vector3.Distance(rig.GetBone(HumanBone.RightHand)!.Position, target), 0f, 0.001f);
    }

    [Fact]
    public void FootReachesATargetAndTakesItsRotation()
    {
        using var e = new EngineFixture(ShippedContent.Root);
        var (rig, animator) = IdleRunner();
        var target = new Vector3(-0.15f, 0.35f, 0.25f);
        Quaternion turned = MathX.Euler(-20, 15, 0);

        animator.SetIKPosition(IKGoal.LeftFoot, target);
        animator.SetIKPositionWeight(IKGoal.LeftFoot, 1f);
        animator.SetIKRotation(IKGoal.LeftFoot, turned);
        animator.SetIKRotationWeight(IKGoal.LeftFoot, 1f);
        e.Frames(2);

        Transform foot = rig.GetBone(HumanBone.LeftFoot)!;
        Assert.InRange(Vector3.Distance(foot.Position, target), 0f, 0.001f);
        // MathX.Angle is in degrees, so the foot's world rotation must match within a twentieth of
        // a degree.
        Assert.InRange(MathX.Angle(foot.Rotation, turned), 0f, 0.05f);
    }

    [Fact]
    public void UnreachableTargetStretchesTheArmStraightAtItWithTheElbowStillBack()
    {
        using var e = new EngineFixture(ShippedContent.Root);
        var (rig, animator) = IdleRunner();
        Transform shoulder = rig.GetBone(HumanBone.RightUpperArm)!;
        Transform elbow = rig.GetBone(HumanBone.RightLowerArm)!;
        Transform hand = rig.GetBone(HumanBone.RightHand)!;
        animator.SetIKPositionWeight(IKGoal.RightHand, 1f);

        // Sweep the target round in front of the runner, far out of reach: the elbow turns with it, never flips over.
        Vector3? previousBend = null;
        for (int step = 0; step <= 8; step++)
        {
            // Steps 0 to 8 sweep from -60 to +60 degrees in steps of 15; step 4 points straight
            // along +Z. The target stays about 3.06 units from the shoulder.
            float angle = (-60f + (step * 15f)) * MathX.Deg2Rad;
            Vector3 target = shoulder.Position + (new Vector3(MathF.Sin(angle), 0.2f, MathF.Cos(angle)) * 3f);
            animator.SetIKPosition(IKGoal.RightHand, target);
            e.Frames(1);

            Vector3 toTarget = Vector3.Normalize(target - shoulder.Position);
            Vector3 toHand = hand.Position - shoulder.Position;
            float reach = Vector3.Distance(shoulder.Position, elbow.Position) + Vector3.Distance(elbow.Position, hand.Position);
            Assert.InRange(MathX.Angle(toHand, toTarget), 0f, 0.5f);
            // The arm may stop slightly short of straight, but by at most half a percent; the
            // slack above full reach is only for rounding.
            Assert.InRange(toHand.Length(), reach * 0.995f, reach * 1.0001f);

            // Removing the part that lies along the target line leaves the elbow's sideways
            // offset, whose direction is the bend. This relies on the arm keeping a slight bend,
            // as a perfectly straight one would leave nothing to normalise.
            Vector3 bend = (elbow.Position - shoulder.Position) - (Vector3.Dot(elbow.Position - shoulder.Position, toTarget) * toTarget);
            bend = Vector3.Normalize(bend);
            if (previousBend is Vector3 before)
            {
                // A dot above 0.5 lets the bend turn by less than 60 degrees per 15-degree step,
                // while a flipped elbow would give about -1.
                Assert.True(Vector3.Dot(bend, before) > 0.5f, $"elbow flipped at step {step}");
            }

            previousBend = bend;
        }
    }

    [Fact]
    public void HalfWeightMovesTheHandHalfwayToTheTarget()
    {
        using var e = new EngineFixture(ShippedContent.Root);
        var (rig, animator) = IdleRunner();
        // One frame places the hand in its animated pose, so the free position is not taken from
        // the rig as built.
        e.Frames(1);
        animator.Enabled = false;
        Vector3 free = rig.GetBone(HumanBone.LeftHand)!.Position;
        animator.Enabled = true;
        var target = free + new Vector3(0.1f, 0.2f, 0.2f);

        animator.SetIKPosition(IKGoal.LeftHand, target);
        animator.SetIKPositionWeight(IKGoal.LeftHand, 0.5f);
        e.Frames(1);

        Vector3 reached = rig.GetBone(HumanBone.LeftHand)!.Position;
        // The target is 0.3 units from the free hand, so half weight should move it 0.15. The
        // tolerance leaves room for the controller's own motion, as the free position was read one
        // frame earlier.
        Assert.InRange(Vector3.Distance(reached, Vector3.Lerp(free, target, 0.5f)), 0f, 0.02f);
    }

    [Fact]
    public void ReachHandlersRunEveryAnimationUpdateAndNotWhileDisabled()
    {
        using var e = new EngineFixture(ShippedContent.Root);
        var (rig, animator) = IdleRunner();
        var reach = rig.SceneObject.AddComponent<Reach>();
        animator.AddReachHandler(reach);

        e.Frames(5);
        animator.Enabled = false;
        e.Frames(5);

        // One call for each of the five enabled frames, and none for the five that follow.
        Assert.Equal(5, reach.Calls);
    }
}
