/*
 * Gives physics a sphere whose world radius follows the object's scale; the shape handed to Jitter
 * and the debug drawing both get it from ScaledRadius, so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hearth;

public sealed class SphereCollider : Collider
{
    [SerializeField]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius != value)
            {
                _radius = value;
                Reshape();
            }
        }
    }

    internal float ScaledRadius(Vector3 scale)
    {
        Vector3 s = AbsScale(scale);
        // A sphere can't stretch per axis, so the largest one wins: radius 0.5 with axes 1, 3, 2
        // gives 1.5. The floor keeps the radius above zero.
        return MathF.Max(1e-4f, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override Vector4 PrimitiveSize => new(_radius, 0f, 0f, 0f);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override void CollectDebug(List<PhysicsShape> shapes, Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        shapes.Add(new PhysicsShape(PhysicsShapeKind.Sphere, position, rotation, new Vector3(ScaledRadius(scale)), default, color));
}
