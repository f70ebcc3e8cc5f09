using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

public sealed class ChildColliderTests
{
    /// <summary>A body with its own box and a child "Bumper" box one unit in front of it.</summary>
    private static (Rigidbody Body, Transform Bumper) Cart(Vector3 position, bool kinematic)
    {
        var cart = new SceneObject("Cart");
        cart.Transform.Position = position;
        cart.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var bumper = cart.CreateChild("Bumper");
        bumper.Transform.LocalPosition = new Vector3(0, 0, 1);
        bumper.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var body = cart.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        return (body, bumper.Transform);
    }

    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(0f, -2f)]
    public void RayFindsChildColliderWhereItsObjectWasMoved(float x, float z)
    {
        using var e = PhysicsScene.Start();
        (_, Transform bumper) = Cart(Vector3.Zero, kinematic: true);
        e.Frames(1);

        bumper.LocalPosition = new Vector3(x, 0, z);
        e.Frames(1);

        Assert.True(Hearth.Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Equal("Bumper", hit.Collider.Name);
        Assert.False(Hearth.Physics.Raycast(new Vector3(0, 5, 1), -Vector3.UnitY, 10f), "the old place still collides");
    }

    [Fact]
    public void FallingBodyLandsOnChildColliderLoweredBelowIt()
    {
        using var e = PhysicsScene.Start();
        PhysicsScene.Ground();
        (Rigidbody body, Transform bumper) = Cart(new Vector3(0, 4f, 0), kinematic: false);
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        e.Frames(1);

        // Down under the cart while it falls: it lands on the bumper, a unit higher than on its own box.
        bumper.LocalPosition = new Vector3(0, -1, 0);
        e.Host.RunSeconds(2.5f);

        Assert.Equal(1.5f, body.Transform.Position.Y, 1);
    }
}
