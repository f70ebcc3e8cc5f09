using System.Numerics;

namespace Hearth;

/// <summary>
/// Draws a coloured primitive at the object's transform (with an optional local offset). With a shared
/// <see cref="Material"/> the drawn colour is the material's colour times the shape's own (white by default), read
/// every frame, so one material change recolours every shape that uses it.
/// </summary>
public sealed class ShapeRenderer : Component
{
    /// <summary>A donut's tube: 0.4 of the ring's radius.</summary>
    public const float DefaultRingThickness = 0.4f;

    [SerializeField]
    private ShapeKind _shape = ShapeKind.Box;

    [SerializeField]
    private Color _color = Color.White;

    [SerializeField]
    private Vector3 _offset;

    [SerializeField]
    private Vector3 _size = Vector3.One;

    [SerializeField]
    private Material? _material;

    [SerializeField]
    private float _ringThickness = DefaultRingThickness;

    private DrawnPoseSource _poseSource;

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

    /// <summary>
    /// <see cref="ShapeKind.Torus"/> only: the tube's width as a share of the ring's radius, 0.05 to 1 (0.4 a donut,
    /// 0.2 an onion ring, 1 closes the hole). Drawn in steps of 0.05.
    /// </summary>
    public float RingThickness
    {
        get => _ringThickness;
        set
        {
            _ringThickness = Math.Clamp(value, 0.05f, 1f);
            Version++;
        }
    }

    /// <summary>Shared colours this shape is drawn with (its main colour times <see cref="Color"/>); none draws <see cref="Color"/>.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            if (_material != value)
            {
                _material = value;
                Version++;
            }
        }
    }

    /// <summary>The colour the shape is drawn in this frame.</summary>
    public Color DrawColor => _material is { Destroyed: false } material ? material.Color * _color : _color;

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

    /// <summary><see cref="WorldMatrix"/> at the drawn pose of the interpolating body it hangs under, if any (<see cref="DrawnPose"/>).</summary>
    public Matrix4x4 DrawMatrix
    {
        get
        {
            Matrix4x4 world = WorldMatrix;
            Rigidbody? body = _poseSource.Get(Transform);
            return body != null && body.TryGetDrawCorrection(out Matrix4x4 correction, out _) ? world * correction : world;
        }
    }

    protected internal override void OnEnable() => RenderWorld.Of().Add(this);

    protected internal override void OnDisable() => RenderWorld.Of().Remove(this);
}
