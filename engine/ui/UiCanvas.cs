using System.Numerics;

namespace Hearth;

/// <summary>
/// The root of an interface drawn over the screen. It is designed at a reference resolution and scaled to the
/// window: the scale blends (in log space) between fitting the width and fitting the height, so text keeps its
/// size relative to the screen whichever way the window is stretched. Keep the canvas object at the scene root.
/// </summary>
public sealed class UiCanvas : Component
{
    [SerializeField]
    private Vector2 _referenceResolution = new(960f, 540f);

    [SerializeField]
    private float _matchWidthOrHeight = 0.5f;

    [SerializeField]
    private int _sortOrder;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
            UiSystem.LayoutInputsChanged();
        }
    }

    /// <summary>0 follows the width, 1 the height, 0.5 both equally.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
            UiSystem.LayoutInputsChanged();
        }
    }

    /// <summary>Canvases draw from low to high; the highest gets the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            UiSystem.LayoutInputsChanged();
        }
    }

    /// <summary>Screen pixels per canvas unit (from the last layout).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas in its own units: the screen divided by the scale.</summary>
    public Vector2 Size { get; private set; }

    public RectTransform RectTransform { get; private set; } = null!;

    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        float w = MathF.Log2(MathF.Max(1f, screen.X) / reference.X);
        float h = MathF.Log2(MathF.Max(1f, screen.Y) / reference.Y);
        return MathF.Pow(2f, w + ((h - w) * match));
    }

    protected internal override void Awake() => RectTransform = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    protected internal override void OnEnable() => UiSystem.Of().AddCanvas(this);

    protected internal override void OnDisable() => UiSystem.Of().RemoveCanvas(this);

    internal void ApplyScreen(int width, int height)
    {
        var screen = new Vector2(width, height);
        ScaleFactor = ComputeScale(screen, _referenceResolution, _matchWidthOrHeight);
        Size = screen / ScaleFactor;
        // Writing the same pose again would mark the whole interface moved and recompute every rect's matrix.
        if (Transform.LocalPosition != Vector3.Zero)
        {
            Transform.LocalPosition = Vector3.Zero;
        }

        if (Transform.LocalRotation != Quaternion.Identity)
        {
            Transform.LocalRotation = Quaternion.Identity;
        }

        var scale = new Vector3(ScaleFactor, ScaleFactor, 1f);
        if (Transform.LocalScale != scale)
        {
            Transform.LocalScale = scale;
        }

        RectTransform.ApplyRoot(Size);
    }
}
