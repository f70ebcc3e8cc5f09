/*
 * Checks a runner's ragdoll in its two states: kinematic bodies that follow the animated bones,
 * and free bodies that carry the bones as they fall. Each test starts from RunningRunner, which
 * leaves the runner in mid-stride over a floor, and then flips the state with SetActive. That call
 * also turns the animator off or on and moves the bodies to a layer, so the tests check those
 * effects together. Simulated time passes only through the fixture's Frames.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Animation;

public sealed class RagdollTests
{
    // The project's layer numbers ("Ground", "Player", "InHole"), without defining their names for other tests.
    private const int Ground = 8;
    private const int Player = 9;
    private const int InHole = 10;

    /// <summary>
    /// Builds the scene in a fixed order: floor, rig, animator, then ragdoll, followed by 20 frames
    /// so the bones have left the rest pose before a test looks at them. The caller owns the
    /// fixture and disposes it.
    /// </summary>
    private static (Skeleton Rig, Animator Animator, Ragdoll Ragdoll) RunningRunner(EngineFixture e)
    {
        var floor = new SceneObject("Floor") { Layer = Ground };
        // A box one unit high centred at -0.5 has its top at height 0, which is why a head above 0
        // counts as resting on the floor.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        Skeleton rig = RunnerBuilder.Build("Runner", new RunnerLook());
        var animator = rig.SceneObject.AddComponent<Animator>();
        animator.Controller = AnimationLibrary.Of().RequireController("Runner");
        animator.SetFloat("MovementSpeed", 0.15f);
        Ragdoll ragdoll = RagdollBuilder.Build(rig, Player);
        e.Frames(20);
        return (rig, animator, ragdoll);
    }

    [Fact]
    public void AnimatedRagdollBodiesAreKinematicFollowTheBonesAndCollideWithNothing()
    {
        using var e = new EngineFixture(ShippedContent.AnimationOnly);
        var (rig, animator, ragdoll) = RunningRunner(e);

        // Kinematic bodies catch up with the bones at each physics step: hold the pose for a few steps.
        animator.Enabled = false;
        e.Frames(3);

        Assert.Equal(11, ragdoll.Parts.Count);
        foreach (var part in ragdoll.Parts)
        {
            Assert.True(part.Body.IsKinematic);
            Assert.False(part.Body.DetectCollisions);
            Assert.InRange(Vector3.Distance(part.Body.Position, part.Bone.Position), 0f, 1e-4f);
        }

        Assert.Same(rig.GetBone(HumanBone.Head), ragdoll.Part(rig.GetBone(HumanBone.Head)!)!.Bone);
    }

    [Fact]
    public void SwitchedOnRagdollStartsAtRestInTheLastPoseThenFalls()
    {
        using var e = new EngineFixture(ShippedContent.AnimationOnly);
        var (rig, animator, ragdoll) = RunningRunner(e);
        // The pose is copied before the switch because the bones belong to the physics afterwards,
        // and a later reading could not show a jump.
        var pose = new Dictionary<Transform, (Vector3, Quaternion)>();
        foreach (var part in ragdoll.Parts)
        {
            pose[part.Bone] = (part.Bone.Position, part.Bone.Rotation);
        }

        // No frame runs between the switch and the checks below, so gravity has not yet acted and
        // the velocities must be exactly zero.
        ragdoll.SetActive(true, Player);

        Assert.False(animator.Enabled);
        foreach (var part in ragdoll.Parts)
        {
            Assert.False(part.Body.IsKinematic);
            Assert.True(part.Body.DetectCollisions);
            Assert.Equal(Vector3.Zero, part.Body.Velocity);
            Assert.Equal(Vector3.Zero, part.Body.AngularVelocity);
            Assert.InRange(Vector3.Distance(part.Body.Position, pose[part.Bone].Item1), 0f, 1e-4f);
            Assert.InRange(MathX.Angle(part.Body.Rotation, pose[part.Bone].Item2), 0f, 0.05f);
        }

        float headBefore = rig.GetBone(HumanBone.Head)!.Position.Y;
        e.Frames(120);
        float headAfter = rig.GetBone(HumanBone.Head)!.Position.Y;

        Assert.True(headAfter < headBefore - 0.5f, $"head went from {headBefore} to {headAfter}");
        Assert.True(headAfter > 0f, "the head rests on the floor, not below it");
        foreach (var part in ragdoll.Parts)
        {
            // A diverged simulation shows up as NaN, and the head checks above would catch it only
            // on the head.
            Assert.False(float.IsNaN(part.Bone.Position.Y));
        }
    }

    [Fact]
    public void JointsKeepTheLimbsTogetherWhileFalling()
    {
        using var e = new EngineFixture(ShippedContent.AnimationOnly);
        var (rig, _, ragdoll) = RunningRunner(e);
        ragdoll.SetActive(true, Player);

        e.Frames(120);

        foreach (var part in ragdoll.Parts)
        {
            // The part without a parent is the root of the joint tree, so it has no socket to be
            // measured against.
            if (part.Parent == null)
            {
                continue;
            }

            // The bone's origin stays where its parent's frame says it should be (the ball-socket anchor).
            int i = rig.IndexOf(part.Bone.Name);
            // The rest offset is local to the parent bone, so passing it through the parent's
            // present transform gives the socket's world position however the parent has turned.
            Vector3 expected = part.Bone.Parent!.TransformPoint(rig.RestPosition(i));
            Assert.True(Vector3.Distance(part.Bone.Position, expected) < 0.05f, $"{part.Bone.Name} is {Vector3.Distance(part.Bone.Position, expected)} off its socket");
        }
    }

    /// <summary>
    /// Player is the layer the ragdoll was built on and InHole a different one, so both staying and
    /// moving are covered.
    /// </summary>
    [Theory]
    [InlineData(InHole)]
    [InlineData(Player)]
    public void SwitchingPutsEveryRagdollBodyOnTheGivenLayer(int layer)
    {
        using var e = new EngineFixture(ShippedContent.AnimationOnly);
        var (_, animator, ragdoll) = RunningRunner(e);

        ragdoll.SetActive(true, layer);
        e.Frames(2);
        Assert.All(ragdoll.Parts, p => Assert.Equal(layer, p.Body.SceneObject.Layer));
        Assert.All(ragdoll.Parts, p => Assert.Equal(RigidbodyInterpolation.Interpolate, p.Body.Interpolation));

        // Switching off must undo everything at once: layer, kinematic state, interpolation and
        // animator are read back without a frame in between.
        ragdoll.SetActive(false, Player);
        Assert.All(ragdoll.Parts, p => Assert.Equal(Player, p.Body.SceneObject.Layer));
        Assert.All(ragdoll.Parts, p => Assert.True(p.Body.IsKinematic));
        Assert.All(ragdoll.Parts, p => Assert.Equal(RigidbodyInterpolation.None, p.Body.Interpolation));
        Assert.True(animator.Enabled);
    }
}
