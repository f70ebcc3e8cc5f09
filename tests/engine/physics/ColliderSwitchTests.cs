/*
 * Changes a box collider in various ways while it is switched off, or just before, then switches
 * it on and lets the body land. The resting height reveals which size the physics world really
 * uses, since a non-rotating box rests at half its height. Each named case is a different order of
 * resizing, switching and stepping, aimed at a shape left over from an earlier size.
 */
using System.Numerics;
using Hearth;

namespace Tests.Engine.Physics;

/// <summary>A body's collider switched off and on again (a food piece carried, then dropped) collides as before.</summary>
public sealed class ColliderSwitchTests
{
    /// <summary>
    /// Heights 1, 2 and 1.6 rest at 0.5, 1 and 0.8. The "nothing" row has no branch in the switch,
    /// so the collider is simply turned on again.
    /// </summary>
    [Theory]
    [InlineData("nothing", 0.5f)]
    [InlineData("resized", 1f)]
    [InlineData("object rescaled", 1f)]
    [InlineData("switched twice", 0.5f)]
    [InlineData("resized and back", 0.5f)]
    [InlineData("resized while on, then back while off", 0.5f)]
    [InlineData("resized while on, then to a third size", 0.8f)]
    public void ReEnabledColliderLandsWithItsCurrentSize(string meanwhile, float restingY)
    {
        using EngineFixture e = PhysicsScene.Start();
        PhysicsScene.Ground();
        SceneObject crate = PhysicsScene.Box("Crate", new Vector3(0, 4f, 0), Vector3.One, body: true);
        var box = crate.GetComponent<BoxCollider>()!;
        crate.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeRotation;
        e.Frames(2);

        box.Enabled = false;
        // Frames between the steps let the world take up each change; without them several changes
        // would merge into one. They are kept few, as the crate must still be above the ground
        // when the collider returns.
        e.Frames(2);
        switch (meanwhile)
        {
            case "resized":
                box.Size = new Vector3(1, 2, 1);
                break;
            case "object rescaled":
                // The collider's own Size stays the same here; the doubled height comes from the
                // object's scale alone.
                crate.Transform.LocalScale = new Vector3(1, 2, 1);
                break;
            // The tall size is live for one frame and is undone while the collider is off, so a
            // shape kept from that frame would rest at 1 instead of 0.5.
            case "resized and back":
                box.Size = new Vector3(1, 2, 1);
                box.Enabled = true;
                e.Frames(1);
                box.Enabled = false;
                box.Size = Vector3.One;
                break;
            // Differs from the case above in that the size changes after the collider is on, so a
            // live shape has to be replaced.
            case "resized while on, then back while off":
                box.Enabled = true;
                box.Size = new Vector3(1, 2, 1);
                e.Frames(1);
                box.Enabled = false;
                box.Size = Vector3.One;
                break;
            // Goes through heights 2 and 1 while on and 1.6 while off; landing at 0.8 shows that
            // neither earlier shape was reused.
            case "resized while on, then to a third size":
                box.Enabled = true;
                box.Size = new Vector3(1, 2, 1);
                e.Frames(1);
                box.Size = Vector3.One;
                e.Frames(1);
                box.Enabled = false;
                box.Size = new Vector3(1, 1.6f, 1);
                break;
            case "switched twice":
                box.Enabled = true;
                e.Frames(1);
                box.Enabled = false;
                e.Frames(1);
                break;
        }

        box.Enabled = true;
        e.Host.RunSeconds(3f);

        Assert.Equal(restingY, crate.Transform.Position.Y, 1);
        // The ray confirms that queries find the collider too, not just contacts.
        Assert.True(Hearth.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out RaycastHit hit, 20f));
        Assert.Equal("Crate", hit.Collider.Name);
    }
}
