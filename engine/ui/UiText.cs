namespace Hearth;

/// <summary>A text label on a canvas, drawn with the interface font at a size in canvas units.</summary>
public sealed class UiText : UiGraphic
{
    [SerializeField]
    private float _fontSize = 28f;

    [SerializeField]
    private TextAnchor _alignment = TextAnchor.MiddleCenter;

    [SerializeField]
    private bool _bold = true;

    [SerializeField]
    private bool _shadow = true;

    [SerializeField]
    private Color _shadowColor = new(0f, 0f, 0f, 0.35f);

    [SerializeField]
    private bool _shrinkToFit = true;

    /// <summary>The text a designer put in; applied when the label wakes.</summary>
    [SerializeField]
    private string _text = string.Empty;

    public UiText() => RaycastTarget = false;

    public TextContent Content { get; } = new();

    public string Text
    {
        get => Content.Text;
        set => Content.Text = value;
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = MathF.Max(1f, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    public bool Bold
    {
        get => _bold;
        set => _bold = value;
    }

    /// <summary>A soft drop shadow keeps light text readable over a busy 3D scene.</summary>
    public bool Shadow
    {
        get => _shadow;
        set => _shadow = value;
    }

    public Color ShadowColor
    {
        get => _shadowColor;
        set => _shadowColor = value;
    }

    /// <summary>Text wider than its rectangle is drawn smaller instead of spilling out.</summary>
    public bool ShrinkToFit
    {
        get => _shrinkToFit;
        set => _shrinkToFit = value;
    }

    public void SetInteger(long value) => Content.SetInteger(value);

    protected internal override void Awake()
    {
        base.Awake();
        if (_text.Length > 0 && Content.Text.Length == 0)
        {
            Content.Text = _text;
        }
    }
}
