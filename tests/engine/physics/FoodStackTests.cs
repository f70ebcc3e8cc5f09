/*
 * Checks that a tall stack of jointed bodies behaves like a carried load: it sways, settles, comes
 * apart when its joints are freed, removed or overloaded, and follows joint settings changed
 * mid-run. Each test starts an engine, then builds a FoodStackFixture in it, steps the host and
 * compares positions. Tests that need a still base switch the path component off before the first
 * step.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

public sealed class FoodStackTests
{
    // Sway that reads on screen: while swerving, the top leans sideways from its base by at least half a piece's
    // width (0.25) per 50 pieces of height, about 2 degrees, which shows as the top swinging past the runner's
    // shoulders at the game's camera distance; a lean past 0.6 of the height would be falling over.
    [Theory]
    [InlineData(50)]
    [InlineData(100)]
    public void TallStackStandsSwaysAndSettlesWithoutDrift(int pieces)
    {
        using var e = PhysicsScene.Start();
        var stack = new FoodStackFixture(pieces);
        float lowest = float.MaxValue;
        float mostLean = 0f;
        float leanDuringSwerve = 0f;

        for (int step = 0; step < 6 * 50; step++)
        {
            e.Host.RunFrame(Time.FixedDeltaTime);
            lowest = MathF.Min(lowest, stack.TopRatio);
            mostLean = MathF.Max(mostLean, stack.TopLean);
            // The first 76 frames are left out, so the sway check can't pass on the start of the
            // run alone, while mostLean and lowest cover the whole run.
            if (step > 75)
            {
                leanDuringSwerve = MathF.Max(leanDuringSwerve, stack.TopLean);
            }

            // Looks at each piece on every frame, so a solver that blows up is caught when it
            // happens and wherever it is in the stack, not just at the top.
            Assert.All(stack.Pieces, p => Assert.True(float.IsFinite(p.Transform.Position.Y)));
        }

        Assert.True(lowest >= 0.9f, $"top fell to {lowest:P1} of its rest height");
        // For 50 pieces the lean must lie between 0.25 and 7.35 * 0.6 = 4.41, and for 100 between
        // 0.5 and 14.85 * 0.6 = 8.91.
        Assert.True(leanDuringSwerve > 0.25f * pieces / 50f, $"the stack hardly swayed ({leanDuringSwerve:F3})");
        Assert.True(mostLean < stack.RestHeight * 0.6f, $"the stack leaned {mostLean:F2} over");

        // A taller stack swings slower and takes longer to come to rest after the runner stops dead.
        e.Host.RunSeconds(4f * pieces / 50f);

        Assert.True(stack.TopLean < 0.05f, $"still leaning {stack.TopLean:F3} after the stop");
        Assert.True(stack.TopRatio > 0.98f);
        // Starts at 1 because piece 0 is joined to the base. TransformPoint carries the anchor
        // through the lower piece's rotation, so a stack that is bent but still joined shows no
        // gap.
        for (int i = 1; i < stack.Pieces.Count; i++)
        {
            float gap = Vector3.Distance(stack.Pieces[i].Transform.Position, stack.Pieces[i - 1].Transform.TransformPoint(new Vector3(0, stack.Height, 0)));
            Assert.True(gap < 0.01f, $"piece {i} drifted {gap:F3} from its anchor");
        }
    }

    [Fact]
    public void FreeJointsLetPiecesFallApart()
    {
        using var e = PhysicsScene.Start();
        // The top of the floor is at height 0, and it reaches 100 either way along z, the
        // direction the base travels, so pieces dropped on the way have ground under them.
        PhysicsScene.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 200), "Ground");
        var stack = new FoodStackFixture(20);
        stack.Path.SwerveWidth = 0f;
        e.Host.RunSeconds(1.5f);
        Assert.True(stack.TopLean < 0.5f, "jointed pieces ride along");

        // Free motions leave the joints in place but no longer holding. The collider and collision
        // detection that the fixture turned off must both come back, or the pieces would fall
        // through the floor.
        foreach (var joint in stack.Joints)
        {
            joint.SetAllMotions(ConfigurableJointMotion.Free);
            joint.GetComponent<BoxCollider>()!.Enabled = true;
            joint.Body!.DetectCollisions = true;
        }

        e.Host.RunSeconds(2f);

        float baseZ = stack.Base.Transform.Position.Z;
        Assert.True(baseZ - stack.Pieces[0].Transform.Position.Z > 5f, "the lowest piece was left behind");
        float spread = stack.Pieces.Max(p => MathF.Abs(p.Transform.Position.Z - stack.Pieces[0].Transform.Position.Z));
        Assert.True(spread > 1f, $"the pieces still stand together (spread {spread:F2})");
        // The rest height is 19 * 0.15 = 2.85, so the top piece must end less than 2.35 above the
        // base.
        Assert.True(stack.Pieces[^1].Transform.Position.Y < stack.Base.Transform.Position.Y + stack.RestHeight - 0.5f, "the pieces dropped");
    }

    [Fact]
    public void RemovingJointReleasesOnlyThePiecesAboveIt()
    {
        using var e = PhysicsScene.Start();
        var stack = new FoodStackFixture(10);
        stack.Path.Enabled = false;
        e.Host.RunSeconds(0.2f);

        // Joints[5] ties piece 5 to piece 4. Pieces 6 to 9 keep their own joints, so they go down
        // with piece 5.
        SceneObject.Destroy(stack.Joints[5]);
        e.Host.RunSeconds(1f);

        // Piece 4 rests at 1 + 4 * 0.15 = 1.6, just over the bound. The scene has no floor, so
        // released pieces can drop below 0.
        Assert.True(stack.Pieces[4].Transform.Position.Y > 1.5f, "the lower pieces stay up");
        Assert.True(stack.Pieces[5].Transform.Position.Y < 0f, "the released piece falls");
        Assert.True(stack.Pieces[9].Transform.Position.Y < 0f, "and takes the pieces above it along");
    }

    [Fact]
    public void JointBreaksWhenPulledHarderThanItsBreakForce()
    {
        using var e = PhysicsScene.Start();
        var stack = new FoodStackFixture(3);
        stack.Path.Enabled = false;
        int broken = 0;
        stack.Joints[1].BreakForce = 50f;
        stack.Joints[1].Broken += _ => broken++;
        e.Host.RunSeconds(0.2f);
        // The joint must first bear the stack's ordinary load, so that the later break can be put
        // down to the push.
        Assert.Equal(0, broken);

        stack.Pieces[1].AddForce(new Vector3(0, 0, 300), ForceMode.VelocityChange);
        e.Host.RunSeconds(0.2f);

        Assert.Equal(1, broken);
        Assert.Null(stack.Pieces[1].GetComponent<ConfigurableJoint>());
    }

    [Theory]
    [InlineData("ConnectedAnchor")]
    [InlineData("TargetRotation")]
    public void JointSettingChangedMidRunTakesEffectOnTheNextStep(string setting)
    {
        using var e = PhysicsScene.Start();
        var stack = new FoodStackFixture(3);
        stack.Path.Enabled = false;
        e.Host.RunSeconds(0.5f);
        ConfigurableJoint joint = stack.Joints[1];
        Rigidbody piece = stack.Pieces[1];
        Vector3 before = piece.Transform.Position;
        Quaternion turnedBefore = piece.Transform.Rotation;

        switch (setting)
        {
            case "ConnectedAnchor":
                // Keeps the height and shifts the anchor 0.2 along z; the piece must cover more
                // than 0.15 of that in the half second that follows.
                joint.ConnectedAnchor = new Vector3(0, stack.Height, 0.2f);
                break;
            default:
                // 0.2 radians is about 11.5 degrees, so the 5 degrees asked for below leaves room
                // for a turn that is not yet complete.
                joint.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
                break;
        }

        e.Host.RunSeconds(0.5f);

        switch (setting)
        {
            case "ConnectedAnchor":
                Assert.True(piece.Transform.Position.Z - before.Z > 0.15f, $"moved only {piece.Transform.Position.Z - before.Z:F3}");
                break;
            default:
                Assert.True(MathX.Angle(turnedBefore, piece.Transform.Rotation) > 5f, "the piece did not turn to its new rest");
                break;
        }
    }
}
