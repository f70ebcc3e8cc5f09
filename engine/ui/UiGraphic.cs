namespace Hearth;

/// <summary>Something drawn on a canvas: an image or a text label. Its alpha is its colour's alpha.</summary>
public abstract class UiGraphic : Component, IAlphaTarget
{
    [SerializeField]
    private Color _color = Color.White;

    [SerializeField]
    private bool _raycastTarget = true;

    private RectTransform? _rect;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f) };
    }

    /// <summary>Catches the pointer (the default); labels on buttons usually turn this off.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    public RectTransform RectTransform => _rect ??= SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Multiplied into the colour by a button's hover and press states.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>Product of the page-group alphas above (from the last layout).</summary>
    public float GroupAlpha { get; internal set; } = 1f;

    /// <summary>Every page group above is interactable (from the last layout).</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>Every page group above blocks input (from the last layout).</summary>
    public bool GroupBlocksInput { get; internal set; } = true;

    /// <summary>The colour to draw: own colour, times the tint, times the groups' alpha.</summary>
    public Color DrawColor
    {
        get
        {
            Color c = _color * Tint;
            return c with { A = c.A * GroupAlpha };
        }
    }

    /// <summary>
    /// Takes the pointer: a raycast target on a visible page. Its own colour alpha does not count, so a clear
    /// image makes an invisible touch area; a page faded to nothing takes no clicks.
    /// </summary>
    public bool CatchesPointer => _raycastTarget && GroupBlocksInput && GroupAlpha > 0.001f;

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => UiSystem.LayoutInputsChanged();

    protected internal override void OnDisable() => UiSystem.LayoutInputsChanged();

    protected internal override void OnDestroy() => UiSystem.LayoutInputsChanged();
}
