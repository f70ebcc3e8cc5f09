/*
 * Appends drawable shapes to the caller's list without clearing it: static colliders, then those
 * of each body, then contact points and joints. It only reads the world's lists and Jitter2's
 * contact buffer, so the picture shows their state at the time of the call.
 */
using System.Numerics;
using Jitter2.Dynamics;

namespace Hearth;

public sealed partial class PhysicsWorld
{
    internal void CollectDebug(List<DebugShape> shapes)
    {
        for (int i = 0; i < _staticColliders.Count; i++)
        {
            AddCollider(shapes, _staticColliders[i], PhysicsDebug.StaticColor);
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody body = _bodies[i];
            // Kinematic is tested first, so a sleeping kinematic body keeps the kinematic colour.
            Color color = body.IsKinematic ? PhysicsDebug.KinematicColor : body.IsSleeping ? PhysicsDebug.SleepingColor : PhysicsDebug.DynamicColor;
            for (int k = 0; k < body.Colliders.Count; k++)
            {
                AddCollider(shapes, body.Colliders[k], color);
            }
        }

        Span<ContactData> contacts = _world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            Vector3 p1 = cd.Body1.Data.Position;
            for (int k = 0; k < 4; k++)
            {
                if ((cd.UsageMask & (1u << k)) != 0)
                {
                    ref ContactData.Contact c = ref Point(ref cd, k);
                    Vector3 at = p1 + (Vector3)c.RelativePosition1;
                    // Placed on the first body's side of the contact, with an end point 0.3 along
                    // the normal, toward the second shape.
                    shapes.Add(new DebugShape(DebugShapeKind.Point, at, Quaternion.Identity, new Vector3(0.05f), at + ((Vector3)c.Normal * 0.3f), PhysicsDebug.ContactColor));
                }
            }
        }

        for (int i = 0; i < _chainOrder.Count; i++)
        {
            ConfigurableJoint joint = _chainOrder[i];
            Vector3 from = joint.Transform.TransformPoint(joint.Anchor);
            // The connected anchor is local to the connected body; without one it is already a
            // world position.
            Vector3 to = joint.ConnectedBody != null ? joint.ConnectedBody.Transform.TransformPoint(joint.ConnectedAnchor) : joint.ConnectedAnchor;
            shapes.Add(new DebugShape(DebugShapeKind.Line, from, Quaternion.Identity, Vector3.Zero, to, PhysicsDebug.JointColor));
        }
    }

    private static void AddCollider(List<DebugShape> shapes, Collider c, Color color)
    {
        Transform t = c.Transform;
        Quaternion rotation = t.Rotation;
        Vector3 scale = t.LossyScale;
        // Scale, then rotate, then move. A centre of (1, 0, 0) at scale 2, turned 90 degrees about
        // Y, lands at (0, 0, -2) from the object's position.
        Vector3 centre = t.Position + Vector3.Transform(c.Center * scale, rotation);
        // The trigger colour overrides the colour passed in, whatever the body's state.
        c.CollectDebug(shapes, centre, rotation, scale, c.IsTrigger ? PhysicsDebug.TriggerColor : color);
    }
}
