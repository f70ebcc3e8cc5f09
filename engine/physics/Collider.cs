using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hearth;

/// <summary>
/// A collision shape of a scene object. It belongs to the nearest <see cref="Rigidbody"/> on its object or above
/// (several colliders of one body make a compound); without one it is static. The object's tag and layer are what
/// filters and callbacks read. A trigger reports overlaps and pushes nothing.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField]
    private bool _isTrigger;

    [SerializeField]
    private Vector3 _center;

    /// <summary>A trigger reports enter, stay and exit and is passed through.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Reshape();
            }
        }
    }

    /// <summary>Centre of the shape in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center != value)
            {
                _center = value;
                Reshape();
            }
        }
    }

    /// <summary>The body this collider moves with, or none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    public int Layer => SceneObject.Layer;

    /// <summary>Registered with the physics world: enabled on an active object.</summary>
    public bool IsRegistered => World != null;

    internal PhysicsWorld? World { get; set; }

    /// <summary>
    /// The world-space box around the collider as the physics world placed it last, for queries that need extents
    /// (how far a wall reaches across the track); false while it is not in the world.
    /// </summary>
    public bool TryGetBounds(out Vector3 min, out Vector3 max)
    {
        if (Shape == null)
        {
            min = max = default;
            return false;
        }

        var box = Shape.WorldBoundingBox;
        min = new Vector3(box.Min.X, box.Min.Y, box.Min.Z);
        max = new Vector3(box.Max.X, box.Max.Y, box.Max.Z);
        return true;
    }

    internal ColliderShape? Shape { get; set; }

    /// <summary>The overlap query that last listed this collider.</summary>
    internal int QueryStamp { get; set; }

    /// <summary>The shape this collider had on its body before it was switched off, kept to be used again.</summary>
    internal ColliderShape? SpareShape { get; set; }

    /// <summary>The object's scale <see cref="SpareShape"/> was sized for.</summary>
    internal Vector3 SpareScale { get; set; }

    /// <summary>Shapes of earlier sizes (a food piece takes the height of each look it wears), kept to be used again.</summary>
    internal readonly List<(ColliderShape Shape, Vector3 Scale, Vector4 Size)> SizedSpares = [];

    /// <summary>What sizes the primitive besides the object's scale.</summary>
    internal abstract Vector4 PrimitiveSize { get; }

    /// <summary>The collider's own static Jitter2 body when it has no <see cref="Rigidbody"/>.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }

    /// <summary>Registration order in the world; pairs and callbacks are sorted by it so runs repeat exactly.</summary>
    internal int Id { get; set; }

    internal int StaticVersion { get; set; }

    /// <summary>Where this collider's object sat in its body's frame when its shape was last placed.</summary>
    internal Vector3 PlacedPosition { get; set; }

    internal Quaternion PlacedRotation { get; set; } = Quaternion.Identity;

    /// <summary>The primitive shape centred at the origin, sized with the object's scale.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Extra local rotation of the primitive (a capsule along x or z).</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    internal abstract void CollectDebug(List<PhysicsShape> shapes, Vector3 position, Quaternion rotation, Vector3 scale, Color color);

    internal static Vector3 AbsScale(Vector3 s) => new(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));

    /// <summary>Rebuilds the Jitter2 shape after a size change; overlaps end and begin again as needed.</summary>
    protected void Reshape()
    {
        // A size change while switched off must not bring the old shape back as it is.
        KeepSpare();
        World?.Reshape(this);
    }

    private const int MaxSizedSpares = 4;

    /// <summary>Files <see cref="SpareShape"/> under the size it was made for.</summary>
    internal void KeepSpare()
    {
        if (SpareShape is { } spare)
        {
            if (SizedSpares.Count == MaxSizedSpares)
            {
                SizedSpares.RemoveAt(0);
            }

            SizedSpares.Add((spare, SpareScale, spare.Size));
            SpareShape = null;
        }
    }

    /// <summary>A kept shape of the current size at <paramref name="scale"/>, taken out of the spares.</summary>
    internal ColliderShape? TakeSpare(Vector3 scale)
    {
        if (SpareShape is { } spare && SpareScale == scale && spare.Size == PrimitiveSize)
        {
            SpareShape = null;
            return spare;
        }

        for (int i = SizedSpares.Count - 1; i >= 0; i--)
        {
            if (SizedSpares[i].Scale == scale && SizedSpares[i].Size == PrimitiveSize)
            {
                ColliderShape found = SizedSpares[i].Shape;
                SizedSpares.RemoveAt(i);
                return found;
            }
        }

        return null;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of().AddCollider(this);

    protected internal override void OnDisable() => World?.RemoveCollider(this);
}
