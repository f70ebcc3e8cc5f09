using System.Numerics;

namespace Hearth;

/// <summary>A perspective camera. The main camera is the first enabled one tagged "MainCamera", else the first enabled one.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>The colour properties of <see cref="BackgroundMaterial"/> that make the gradient, top and bottom.</summary>
    public const string GradientTop = "_BgColor1";

    public const string GradientBottom = "_BgColor3";

    [SerializeField]
    private float _fieldOfView = 60f;

    [SerializeField]
    private float _nearClip = 0.1f;

    [SerializeField]
    private float _farClip = 500f;

    [SerializeField]
    private Color _background = new(0.55f, 0.75f, 0.95f);

    [SerializeField]
    private Material? _backgroundMaterial;

    private DrawnPoseSource _poseSource;

    public static Camera? Main => EngineHost.Current?.GetSystem<RenderWorld>()?.MainCamera;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 1f, 179f);
    }

    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = value;
    }

    public float FarClip
    {
        get => _farClip;
        set => _farClip = value;
    }

    public Color Background
    {
        get => _background;
        set => _background = value;
    }

    /// <summary>
    /// When set, the background is a vertical gradient from the material's "_BgColor1" (top) to "_BgColor3" (bottom)
    /// instead of the flat <see cref="Background"/>.
    /// </summary>
    public Material? BackgroundMaterial
    {
        get => _backgroundMaterial;
        set => _backgroundMaterial = value;
    }

    /// <summary>Top and bottom colours of the background this frame (both <see cref="Background"/> without a material).</summary>
    public (Color Top, Color Bottom) BackgroundGradient =>
        _backgroundMaterial is { Destroyed: false } m ? (m.GetColor(GradientTop), m.GetColor(GradientBottom)) : (_background, _background);

    /// <summary>World to camera: camera looks along its +z with y up (a left-handed frame, like the world).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            world.Translation = Transform.Position;
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// <see cref="ViewMatrix"/> from where the camera is drawn: the same, unless it hangs under an interpolating body
    /// (<see cref="DrawnPose"/>). Screen points and rays use it, so they match the picture.
    /// </summary>
    public Matrix4x4 DrawnViewMatrix
    {
        get
        {
            (Vector3 position, Quaternion rotation) = DrawnPoseNow();
            Matrix4x4 world = Matrix4x4.CreateFromQuaternion(rotation);
            world.Translation = position;
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>World position the camera is drawn from this frame.</summary>
    public Vector3 DrawnPosition => DrawnPoseNow().Position;

    /// <summary>
    /// Screen point (pixels from the top-left) of a world position; z is the depth along the camera's forward.
    /// Points behind the camera get a negative z.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world, DrawnViewMatrix);
        float depth = local.Z;
        float tanHalf = MathF.Tan(_fieldOfView * MathX.Deg2Rad * 0.5f);
        float safeDepth = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X / (safeDepth * tanHalf * Screen.Aspect);
        float ndcY = local.Y / (safeDepth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (1f - ndcY) * 0.5f * Screen.Height, depth);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float tanHalf = MathF.Tan(_fieldOfView * MathX.Deg2Rad * 0.5f);
        float ndcX = ((screen.X / Math.Max(1, Screen.Width)) * 2f) - 1f;
        float ndcY = 1f - ((screen.Y / Math.Max(1, Screen.Height)) * 2f);
        var local = new Vector3(ndcX * tanHalf * Screen.Aspect, ndcY * tanHalf, 1f);
        (Vector3 position, Quaternion rotation) = DrawnPoseNow();
        return new Ray(position, Vector3.Transform(local, rotation));
    }

    private (Vector3 Position, Quaternion Rotation) DrawnPoseNow()
    {
        Transform t = Transform;
        if (_poseSource.Get(t) is { } body && body.TryGetDrawCorrection(out Matrix4x4 correction, out Quaternion turn))
        {
            return (Vector3.Transform(t.Position, correction), Quaternion.Normalize(turn * t.Rotation));
        }

        return (t.Position, t.Rotation);
    }

    protected internal override void OnEnable() => RenderWorld.Of().AddCamera(this);

    protected internal override void OnDisable() => RenderWorld.Of().RemoveCamera(this);
}
