/*
 * Turns or tilts the base of a 20-piece stack in one go and watches the top piece. The first test
 * measures how far the top's heading lags right after the turn and whether it catches up later.
 * The second runs the same tilt with yaw following off and on and compares where the top ends up.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

/// <summary>Stacks turning about their own up with their base, apart from how they lean.</summary>
public sealed class ChainYawTests
{
    /// <summary>
    /// After one step a setting of 0 must leave the top 30 to 90 degrees behind, while 1 must bring
    /// it within 1 degree.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f, 90f)]
    [InlineData(1f, 0f, 1f)]
    public void AStackWhoseBaseTurnsAtOnceFollowsAsTheYawSettingSays(float follow, float leastLag, float mostLag)
    {
        using EngineFixture e = PhysicsScene.Start();
        PhysicsWorld.Of().Chain.YawFollow = follow;
        var stack = new FoodStackFixture(20);
        // Ten steps let the stack settle before the base is disturbed.
        e.Frames(10, Time.FixedDeltaTime);

        Quaternion turned = MathX.Euler(0f, 90f, 0f);
        stack.Base.Transform.Rotation = turned;
        e.Frames(1, Time.FixedDeltaTime);

        float lag = MathX.Angle(turned, stack.Pieces[^1].Transform.Rotation);
        Assert.InRange(lag, leastLag, mostLag);
        e.Host.RunSeconds(2f, Time.FixedDeltaTime);
        Assert.True(MathX.Angle(turned, stack.Pieces[^1].Transform.Rotation) < 1f, "the stack never caught up with its base");
    }

    [Fact]
    public void FollowingTheTurnLeavesTheLeanAlone()
    {
        var tops = new Vector3[2];
        for (int run = 0; run < 2; run++)
        {
            using EngineFixture e = PhysicsScene.Start();
            // The run number doubles as the setting: 0 is off and 1 is fully on.
            PhysicsWorld.Of().Chain.YawFollow = run;
            var stack = new FoodStackFixture(20);
            e.Frames(10, Time.FixedDeltaTime);
            // A tilt about Z has no turn about the stack's up axis, so yaw following should have
            // nothing to add.
            stack.Base.Transform.Rotation = MathX.Euler(0f, 0f, 20f);
            e.Frames(6, Time.FixedDeltaTime);
            tops[run] = stack.Pieces[^1].Transform.Position;
        }

        Assert.True(Vector3.Distance(tops[0], tops[1]) < 0.01f, $"the top leans to {tops[1]} with the turn followed, {tops[0]} without");
        // Guards the comparison above, which would also pass if neither stack had moved.
        Assert.True(MathF.Abs(tops[0].X) > 0.2f, "the base's tilt did not lean the stack at all");
    }
}
