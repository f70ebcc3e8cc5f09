/*
 * Supplies the box form of a collider: a stored size that, multiplied by the absolute object
 * scale, gives the physics shape and the debug shape, and whose changes trigger a reshape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hearth;

public sealed class BoxCollider : Collider
{
    [SerializeField]
    private Vector3 _size = Vector3.One;

    /// <summary>Full extent along the object's local axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size != value)
            {
                _size = value;
                Reshape();
            }
        }
    }

    internal override Vector4 PrimitiveSize => new(_size, 0f);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        // The floor keeps each extent positive: size (1, 0, 2) at scale (2, 1, -1) becomes (2,
        // 0.0001, 2).
        Vector3 s = Vector3.Max(_size * AbsScale(scale), new Vector3(1e-4f));
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override void CollectDebug(List<PhysicsShape> shapes, Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        shapes.Add(new PhysicsShape(PhysicsShapeKind.Box, position, rotation, _size * AbsScale(scale), default, color));
}
