using System.Numerics;

namespace Hearth;

/// <summary>Draws a coloured primitive at the object's transform (with an optional local offset).</summary>
public sealed class ShapeRenderer : Component
{
    [SerializeField]
    private ShapeKind _shape = ShapeKind.Box;

    [SerializeField]
    private Color _color = Color.White;

    [SerializeField]
    private Vector3 _offset;

    [SerializeField]
    private Vector3 _size = Vector3.One;

    public ShapeKind Shape
    {
        get => _shape;
        set
        {
            _shape = value;
            Version++;
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            Version++;
        }
    }

    /// <summary>Centre of the shape in the object's local frame.</summary>
    public Vector3 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            Version++;
        }
    }

    /// <summary>Size of the shape in the object's local frame, before the object's own scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Version++;
        }
    }

    /// <summary>Bumped on every visual change, so merged static geometry knows to rebuild.</summary>
    public int Version { get; private set; }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            Matrix4x4 local = Matrix4x4.CreateScale(_size);
            local.Translation = _offset;
            return local * Transform.LocalToWorldMatrix;
        }
    }

    protected internal override void OnEnable() => RenderWorld.Of().Add(this);

    protected internal override void OnDisable() => RenderWorld.Of().Remove(this);
}
