/*
 * Hangs bodies on a moving kinematic fork through a fixed joint and checks holding, reconnecting,
 * breaking and removal. ForkRig supplies the fork, its body and the joint, and Hang adds a body
 * and connects it. The tests then advance the engine and judge by transforms, by the joint's Weld
 * and by the number of constraints in the native world. The last test hangs a whole ragdoll by its
 * chest.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

public sealed class FixedJointTests
{
    [Fact]
    public void BodyHungOnAMovingKinematicForkRidesAlongWithoutDriftOrSpin()
    {
        using var e = PhysicsScene.Start();
        var rig = new ForkRig();
        Rigidbody hung = rig.Hang("Runner chest");
        Vector3 start = rig.OffsetOf(hung);
        Quaternion turn = hung.Transform.Rotation;
        // Half a second of riding comes before the extremes are recorded, so the jolt of
        // connecting does not count.
        e.Host.RunSeconds(0.5f);
        float lowest = float.MaxValue, highest = float.MinValue, worst = 0f;

        for (int frame = 0; frame < 6 * 60; frame++)
        {
            e.Host.RunFrame(1f / 60f);
            lowest = MathF.Min(lowest, hung.Transform.Position.Y);
            highest = MathF.Max(highest, hung.Transform.Position.Y);

            // The weld holds the pose at the last step; the fork's transform may be up to a frame of stroke ahead.
            worst = MathF.Max(worst, Vector3.Distance(hung.Transform.Position - rig.ForkBody.Position, start));
            Assert.True(float.IsFinite(hung.Velocity.Y), "the hung body's velocity blew up");
        }

        // Six seconds cover the whole stroke; 1.8 of the 2 units leaves room for frames that miss
        // the exact turning points.
        Assert.True(highest - lowest > 1.8f, $"the body did not ride the 2-unit stroke (moved {highest - lowest:F2})");
        Assert.True(worst < 0.05f, $"the body strayed {worst:F3} from where it hangs");
        Assert.True(MathX.Angle(turn, hung.Transform.Rotation) < 2f, "the body turned on the weld");
        // The hung body must not push the fork out of its stroke, so the fork stays between its
        // rest height and 2 above it.
        Assert.InRange(rig.Fork.Transform.Position.Y, ForkRig.Rest.Y - 1e-3f, ForkRig.Rest.Y + 2f + 1e-3f);
    }

    [Fact]
    public void NewConnectedBodyReattachesAndTheOldOneFallsFree()
    {
        using var e = PhysicsScene.Start();
        var rig = new ForkRig();
        Rigidbody first = rig.Hang("First");
        e.Host.RunSeconds(1f);
        var second = PhysicsScene.Box("Second", new Vector3(5, 0.2f, 0), new Vector3(0.4f), body: true).GetComponent<Rigidbody>()!;
        e.Host.RunSeconds(0.1f);

        // As the fork does with a killed runner: move the body to the joint, then connect it.
        second.Transform.Position = rig.Fork.Transform.Position + new Vector3(0, -0.6f, 0);
        rig.Joint.ConnectedBody = second;
        // Taken right after the switch, so the fall is measured from the moment of release.
        float firstY = first.Transform.Position.Y;
        e.Host.RunSeconds(2f);

        // There is no ground in this scene, and two seconds of free fall cover about 19.6 units,
        // so 5 is a cautious limit.
        Assert.True(first.Transform.Position.Y < firstY - 5f, "the earlier body should fall free");
        Assert.InRange(Vector3.Distance(rig.OffsetOf(second), new Vector3(0, -0.6f, 0)), 0f, 0.2f);
    }

    [Fact]
    public void NoConnectedBodyLetsTheHungBodyFallAndLeavesTheForkMoving()
    {
        using var e = PhysicsScene.Start();
        var rig = new ForkRig();
        Rigidbody hung = rig.Hang("Hung");
        e.Host.RunSeconds(1f);

        rig.Joint.ConnectedBody = null;
        float y = hung.Transform.Position.Y;
        // From rest, 1.2 s of free fall is about 7 units, enough to pass the 5-unit check below.
        e.Host.RunSeconds(1.2f);

        Assert.True(hung.Transform.Position.Y < y - 5f, "the released body should fall");
        Vector3 fork = rig.Fork.Transform.Position;
        Assert.True(float.IsFinite(fork.Y) && fork.Y >= ForkRig.Rest.Y - 1e-3f && fork.Y <= ForkRig.Rest.Y + 2f + 1e-3f, $"the fork left its stroke: {fork}");
        // The fork's body must keep following its transform after the load is gone.
        Assert.InRange(Vector3.Distance(rig.ForkBody.Position, fork), 0f, 0.3f);
    }

    // A still fork holding 2 kg: the weld carries 19.6 N, and a body hung 0.5 sideways also 9.8 N·m of torque.
    [Theory]
    [InlineData(10f, float.PositiveInfinity, 0f, true)]
    [InlineData(40f, float.PositiveInfinity, 0f, false)]
    [InlineData(float.PositiveInfinity, 5f, 0.5f, true)]
    [InlineData(float.PositiveInfinity, 20f, 0.5f, false)]
    [InlineData(float.PositiveInfinity, 5f, 0f, false)]
    public void JointBreaksOnlyWhenPulledHarderThanItsLimits(float breakForce, float breakTorque, float sideways, bool breaks)
    {
        using var e = PhysicsScene.Start();
        // With no stroke the fork stands still, so the weld carries just the weight and the
        // numbers above hold.
        var rig = new ForkRig(stroke: 0f);
        // The 19.6 N load breaks a limit of 10 but not 40, and the 9.8 N·m breaks 5 but not 20. In
        // the last row the body hangs straight below, so there is next to no torque and even a
        // limit of 5 holds.
        rig.Joint.BreakForce = breakForce;
        rig.Joint.BreakTorque = breakTorque;
        Rigidbody hung = rig.Hang("Hung", mass: 2f, hangAt: new Vector3(sideways, -0.6f, 0));
        int broken = 0;
        rig.Joint.Broken += _ => broken++;

        e.Host.RunSeconds(1f);

        // The event must come exactly once, not on each step after the break.
        Assert.Equal(breaks ? 1 : 0, broken);
        Assert.Equal(breaks, rig.Joint.Destroyed);
        Assert.Equal(breaks, hung.Transform.Position.Y < ForkRig.Rest.Y - 2f);
        if (!breaks)
        {
            // A joint that holds must report the weight of 2 kg within a fifth, about 15.7 to 23.5
            // N.
            Assert.InRange(rig.Joint.CurrentForce, 2f * 9.81f * 0.8f, 2f * 9.81f * 1.2f);
        }
    }

    [Theory]
    [InlineData("hung body destroyed")]
    [InlineData("hung body disabled")]
    [InlineData("fork destroyed")]
    [InlineData("joint destroyed")]
    [InlineData("joint disabled")]
    [InlineData("fork body destroyed")]
    public void RemovingEitherBodyOrTheJointLeavesNothingBehind(string removal)
    {
        using var e = PhysicsScene.Start();
        var rig = new ForkRig();
        Rigidbody hung = rig.Hang("Hung");
        e.Host.RunSeconds(1f);
        var world = PhysicsWorld.Of().Native;
        // Counted while the body hangs, so the check after the removal sees just the difference.
        int constraintsHanging = Constraints(world);

        switch (removal)
        {
            case "hung body destroyed":
                SceneObject.Destroy(hung.SceneObject);
                break;
            case "hung body disabled":
                hung.SceneObject.SetActive(false);
                break;
            case "fork destroyed":
                SceneObject.Destroy(rig.Fork);
                break;
            case "joint destroyed":
                SceneObject.Destroy(rig.Joint);
                break;
            case "joint disabled":
                rig.Joint.Enabled = false;
                break;
            // Handles "fork body destroyed": the fork object and the joint stay, and the joint
            // loses the body it sits on.
            default:
                SceneObject.Destroy(rig.ForkBody);
                break;
        }

        float y = hung.Transform.Position.Y;
        e.Host.RunSeconds(1.2f);

        // A weld is a ball socket and a fixed angle: both go.
        Assert.Equal(constraintsHanging - 2, Constraints(world));
        Assert.Null(rig.Joint.Weld);
        // A hung object that was switched off is not moved by the world, so the fall is checked
        // only while it is active.
        if (hung.SceneObject.ActiveInHierarchy)
        {
            Assert.True(hung.Transform.Position.Y < y - 5f, "the body should fall once nothing holds it");
        }

        if (!rig.Fork.Destroyed)
        {
            Assert.True(float.IsFinite(rig.Fork.Transform.Position.Y));
        }

        // Taking the parts away in an unusual order must not log errors either.
        Assert.Empty(e.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void DisabledHungBodyIsHeldAgainWhenItComesBack()
    {
        using var e = PhysicsScene.Start();
        var rig = new ForkRig(stroke: 0f);
        Rigidbody hung = rig.Hang("Hung");
        e.Host.RunSeconds(0.5f);

        hung.SceneObject.SetActive(false);
        // Half a second passes while the body is off, so the joint has to live through many steps
        // without it.
        e.Host.RunSeconds(0.5f);
        hung.SceneObject.SetActive(true);
        e.Host.RunSeconds(1f);

        // The weld must be back without setting ConnectedBody again, and with the same offset
        // below the fork.
        Assert.NotNull(rig.Joint.Weld);
        Assert.InRange(Vector3.Distance(rig.OffsetOf(hung), new Vector3(0, -0.6f, 0)), 0f, 0.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KilledRunnersRagdollHangsOnTheForkByItsChestAndRidesItsStrokes(bool connectBeforeRagdoll)
    {
        using var e = PhysicsScene.Start();
        PhysicsScene.Ground();
        int player = Layers.NameToLayer("Player");
        Skeleton rig = RunnerBuilder.Build("Runner", new RunnerLook());
        Ragdoll ragdoll = RagdollBuilder.Build(rig, player);
        var fork = new ForkRig(stroke: 2.5f, strokeSeconds: 0.6f);
        // The rig's own tween has to go first, or two tweens would write the fork's position. The
        // new one moves it from 1.4 to 3.9, a stroke of 2.5, back and forth without end.
        fork.Fork.Transform.KillTweens();
        fork.Fork.Transform.Position = new Vector3(0, 1.4f, 0.2f);
        fork.Fork.Transform.TweenLocalPosition(new Vector3(0, 3.9f, 0.2f), 0.6f).SetLoops(-1, LoopType.Yoyo);
        // Gets the fork moving, so the chest is hung in mid-stroke and not at rest.
        e.Host.RunSeconds(0.3f);

        // What the fork does on a kill: ragdoll on, the chest bone to the joint, the chest's body on the joint. The
        // weld must come whichever order the ragdoll and the joint are switched in.
        if (!connectBeforeRagdoll)
        {
            ragdoll.SetActive(true, player);
        }

        Transform chest = rig.GetBone(HumanBone.UpperChest)!;
        // The anchor is local to the fork and is turned into a world position. The chest moves
        // there before connecting, so the joint does not have to drag it across a gap.
        chest.Position = fork.Fork.Transform.TransformPoint(fork.Joint.Anchor);
        fork.Joint.ConnectedBody = chest.SceneObject.GetComponent<Rigidbody>();
        if (connectBeforeRagdoll)
        {
            // For two frames the joint is connected to a chest whose ragdoll is still off; the
            // weld has to form later, when the ragdoll comes on.
            e.Host.RunFrames(2);
            ragdoll.SetActive(true, player);
        }
        float lowest = float.MaxValue, highest = float.MinValue, worst = 0f;
        e.Host.RunSeconds(0.5f);

        // Four seconds hold a little over three round trips of 1.2 s each.
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            e.Host.RunFrame(1f / 60f);
            worst = MathF.Max(worst, Vector3.Distance(chest.Position, fork.ForkBody.Position));
            lowest = MathF.Min(lowest, chest.Position.Y);
            highest = MathF.Max(highest, chest.Position.Y);
            foreach (RagdollPart part in ragdoll.Parts)
            {
                // The fork averages about 4 units per second, so a part reaching 60 means the
                // joints are throwing energy into the body.
                Assert.True(part.Body.Velocity.Length() < 60f, $"{part.Bone.Name} flies off at {part.Body.Velocity.Length():F1}");
            }
        }

        Assert.True(worst < 0.1f, $"the chest strayed {worst:F3} from the fork");
        Assert.True(highest - lowest > 2f, "the ragdoll should ride the fork's stroke");
        Assert.True(rig.GetBone(HumanBone.Hips)!.Position.Y < chest.Position.Y, "the body hangs below its chest");
        foreach (RagdollPart part in ragdoll.Parts)
        {
            // The root part has no parent and therefore no socket to come off.
            if (part.Parent != null)
            {
                int i = rig.IndexOf(part.Bone.Name);
                // The bone's rest position is relative to its parent bone, so transforming it by
                // the parent's current pose gives the point where the bone should sit now.
                Vector3 socket = part.Bone.Parent!.TransformPoint(rig.RestPosition(i));
                Assert.True(Vector3.Distance(part.Bone.Position, socket) < 0.1f, $"{part.Bone.Name} came off its socket");
            }
        }
    }

    /// <summary>
    /// The physics library keeps constraints in two buffers by size; adding both makes the count
    /// independent of which one a weld's parts land in.
    /// </summary>
    private static int Constraints(Jitter2.World world) => world.RawData.Constraints.Length + world.RawData.SmallConstraints.Length;
}
