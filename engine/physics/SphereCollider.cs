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
        return MathF.Max(1e-4f, _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override void CollectDebug(List<DebugShape> shapes, Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        shapes.Add(new DebugShape(DebugShapeKind.Sphere, position, rotation, new Vector3(ScaledRadius(scale)), default, color));
}
