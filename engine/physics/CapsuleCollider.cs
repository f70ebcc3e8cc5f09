/*
 * Supplies the capsule form of a collider from a radius, a full height and an axis. Both the
 * physics shape and the debug shape take their dimensions from Scaled, so they agree under uneven
 * scale. Shapes are built along y, and PrimitiveRotation turns them onto the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hearth;

/// <summary>A capsule along one local axis; <see cref="Height"/> includes both end caps.</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField]
    private float _radius = 0.5f;

    [SerializeField]
    private float _height = 2f;

    [SerializeField]
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set
        {
            if (_height != value)
            {
                _height = value;
                Reshape();
            }
        }
    }

    /// <summary>The local axis of the capsule: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            // The cast turns negative values into large ones, so one comparison rejects both sides
            // of 0 to 2.
            if ((uint)value > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule direction is 0 (x), 1 (y) or 2 (z).");
            }

            if (_direction != value)
            {
                _direction = value;
                Reshape();
            }
        }
    }

    /// <summary>
    /// A quarter turn about z lays the y axis along x, and one about x lays it along z; the sign is
    /// irrelevant because a capsule's ends are alike.
    /// </summary>
    internal override Quaternion PrimitiveRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal (float Radius, float Height) Scaled(Vector3 scale)
    {
        Vector3 s = AbsScale(scale);
        float along = _direction == 0 ? s.X : _direction == 2 ? s.Z : s.Y;
        // The cross-section must stay round, so the larger of the two sideways scales sets the
        // radius. With the defaults and scale (3, 1, 2), the radius is 1.5 and the height is
        // raised from 2 to 3, leaving a sphere.
        float across = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        float radius = MathF.Max(1e-4f, _radius * across);
        return (radius, MathF.Max(2f * radius, _height * along));
    }

    /// <summary>
    /// Holds unscaled values, since spare shapes are matched on scale separately.
    /// </summary>
    internal override Vector4 PrimitiveSize => new(_radius, _height, _direction, 0f);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (radius, height) = Scaled(scale);
        // CapsuleShape takes the length between the caps: height 2 with radius 0.5 leaves 1.
        // Scaled keeps this from going negative.
        return new CapsuleShape(radius, height - (2f * radius));
    }

    internal override void CollectDebug(List<PhysicsShape> shapes, Vector3 position, Quaternion rotation, Vector3 scale, Color color)
    {
        var (radius, height) = Scaled(scale);
        shapes.Add(new PhysicsShape(PhysicsShapeKind.Capsule, position, rotation * PrimitiveRotation, new Vector3(radius, height, radius), default, color));
    }
}
