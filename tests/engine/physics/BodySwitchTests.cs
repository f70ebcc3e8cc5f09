/*
 * Switches a physics body off and on, or destroys it while off, and checks both its motion and the
 * number of bodies in the native physics world. The scene comes from PhysicsScene and time is
 * advanced through the engine fixture. The native count is taken before the switching and compared
 * afterwards, which reveals a body that was leaked or lost even when the visible motion looks
 * right.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

/// <summary>A body switched off and on again (a pooled food piece put away and handed out) moves like a new one.</summary>
public sealed class BodySwitchTests
{
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 4f)]
    public void BodySwitchedOffAndOnMovesLikeANewOne(bool kinematicWhileOff, float restingY)
    {
        using EngineFixture e = PhysicsScene.Start();
        PhysicsScene.Ground();
        SceneObject crate = PhysicsScene.Box("Crate", new Vector3(0, 4f, 0), Vector3.One, body: true);
        Rigidbody body = crate.GetComponent<Rigidbody>()!;
        // Without rotation the crate cannot tip, so its resting height is simply half its edge,
        // 0.5. The kinematic case expects 4, where it was put.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        e.Host.RunSeconds(2f);
        int natives = PhysicsWorld.Of().Native.RigidBodies.Count;

        for (int i = 0; i < 3; i++)
        {
            crate.SetActive(false);
            e.Frames(2);
            crate.Transform.Position = new Vector3(0, 4f, 0);
            // Only the last of the three rounds can make the body kinematic, so the change happens
            // while it is off, after two ordinary rounds.
            body.IsKinematic = kinematicWhileOff && i == 2;
            crate.SetActive(true);
            e.Frames(2);
        }

        Assert.Equal(natives, PhysicsWorld.Of().Native.RigidBodies.Count);
        e.Host.RunSeconds(3f);
        Assert.Equal(restingY, crate.Transform.Position.Y, 1);
        // The ray shows that the collider came back with the body and sits where the object is.
        Assert.True(Hearth.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out RaycastHit hit, 20f));
        Assert.Equal("Crate", hit.Collider.Name);
    }

    [Fact]
    public void BodyDestroyedWhileOffLeavesTheWorld()
    {
        using EngineFixture e = PhysicsScene.Start();
        SceneObject crate = PhysicsScene.Box("Crate", Vector3.Zero, Vector3.One, body: true);
        // One frame lets the body enter the world before it is counted.
        e.Frames(1);
        int natives = PhysicsWorld.Of().Native.RigidBodies.Count;

        crate.SetActive(false);
        SceneObject.Destroy(crate);
        e.Frames(2);

        Assert.Equal(natives - 1, PhysicsWorld.Of().Native.RigidBodies.Count);
    }
}
