using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hearth;

/// <summary>The Jitter2 shape of one collider, placed in its body's frame; filters read the collider back from it.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : base(inner, translation, rotation)
    {
        Collider = collider;
        Size = collider.PrimitiveSize;
    }

    public Collider Collider { get; }

    /// <summary>The collider's size this shape was made for.</summary>
    public System.Numerics.Vector4 Size { get; }
}
