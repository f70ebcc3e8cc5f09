using System.Numerics;

namespace Hearth;

/// <summary>
/// Text that floats at a point of the 3D world (a runner's counter): each frame it is placed at the screen point
/// of its object's position plus an offset, sized in world units so it shrinks with distance like the scene.
/// </summary>
public sealed class WorldLabel : Component, IAlphaTarget
{
    [SerializeField]
    private Vector3 _offset = new(0f, 1f, 0f);

    [SerializeField]
    private float _worldHeight = 0.6f;

    [SerializeField]
    private float _minPixelSize = 12f;

    [SerializeField]
    private float _maxPixelSize = 96f;

    [SerializeField]
    private Color _color = Color.White;

    [SerializeField]
    private bool _bold = true;

    [SerializeField]
    private Color _outlineColor = new(0f, 0f, 0f, 0.55f);

    private DrawnPoseSource _poseSource;

    public TextContent Content { get; } = new();

    public string Text
    {
        get => Content.Text;
        set => Content.Text = value;
    }

    /// <summary>From the object's position to the label's centre, in world units.</summary>
    public Vector3 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    /// <summary>Height of the letters in world units.</summary>
    public float WorldHeight
    {
        get => _worldHeight;
        set => _worldHeight = MathF.Max(0.01f, value);
    }

    public float MinPixelSize
    {
        get => _minPixelSize;
        set => _minPixelSize = value;
    }

    public float MaxPixelSize
    {
        get => _maxPixelSize;
        set => _maxPixelSize = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = Math.Clamp(value, 0f, 1f) };
    }

    public bool Bold
    {
        get => _bold;
        set => _bold = value;
    }

    public Color OutlineColor
    {
        get => _outlineColor;
        set => _outlineColor = value;
    }

    /// <summary>The camera to project through; none uses the main camera.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Centre of the label in screen pixels (from the last layout).</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>Letter height in pixels (from the last layout).</summary>
    public float PixelSize { get; private set; }

    /// <summary>Distance in front of the camera (from the last layout); labels behind it are hidden.</summary>
    public float Depth { get; private set; }

    public bool OnScreen { get; private set; }

    public void SetInteger(long value) => Content.SetInteger(value);

    protected internal override void OnEnable() => UiSystem.Of().AddLabel(this);

    protected internal override void OnDisable() => UiSystem.Of().RemoveLabel(this);

    internal void Project(Camera? fallback)
    {
        Camera? camera = Camera != null && Camera.IsActiveAndEnabled ? Camera : fallback;
        if (camera == null)
        {
            OnScreen = false;
            return;
        }

        // Labels hanging under an interpolating body follow its drawn pose, as the shapes around them do.
        Vector3 at = Transform.Position;
        if (_poseSource.Get(Transform) is { } body && body.TryGetDrawCorrection(out Matrix4x4 correction, out _))
        {
            at = Vector3.Transform(at, correction);
        }

        Vector3 p = camera.WorldToScreenPoint(at + _offset);
        Depth = p.Z;
        ScreenPosition = new Vector2(p.X, p.Y);
        float tanHalf = MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f);
        float pixelsPerUnit = Depth > 1e-4f ? Screen.Height / (2f * Depth * tanHalf) : 0f;
        PixelSize = Math.Clamp(_worldHeight * pixelsPerUnit, _minPixelSize, MathF.Max(_minPixelSize, _maxPixelSize));
        OnScreen = Depth > camera.NearClip && Depth < camera.FarClip && _color.A > 0f
            && p.X > -PixelSize * 4f && p.X < Screen.Width + (PixelSize * 4f) && p.Y > -PixelSize && p.Y < Screen.Height + PixelSize;
    }
}
