using System.Numerics;

namespace Hearth;

/// <summary>
/// A clickable element: tints its graphic by state (hover, press, disabled) with a short fade on real time, and
/// raises <see cref="Clicked"/> when the pointer goes down and up on it.
/// </summary>
public sealed class UiButton : UiInteractive
{
    [SerializeField]
    private Color _normalTint = Color.White;

    [SerializeField]
    private Color _hoveredTint = new(0.94f, 0.94f, 0.94f);

    [SerializeField]
    private Color _pressedTint = new(0.78f, 0.78f, 0.78f);

    [SerializeField]
    private Color _disabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    [SerializeField]
    private float _fadeDuration = 0.08f;

    [SerializeField]
    private float _pressedScale = 0.95f;

    private Color _tint = Color.White;
    private Vector3 _restScale = Vector3.One;
    private bool _scaled;

    /// <summary>A click: down and up on the button while it could be used.</summary>
    public event Action? Clicked;

    /// <summary>The graphic tinted by state; by default the one on the button's object.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public ButtonState State { get; private set; }

    public Color NormalTint
    {
        get => _normalTint;
        set => _normalTint = value;
    }

    public Color HoveredTint
    {
        get => _hoveredTint;
        set => _hoveredTint = value;
    }

    public Color PressedTint
    {
        get => _pressedTint;
        set => _pressedTint = value;
    }

    public Color DisabledTint
    {
        get => _disabledTint;
        set => _disabledTint = value;
    }

    /// <summary>Scale of the button while held (1 for none); it springs back on release.</summary>
    public float PressedScale
    {
        get => _pressedScale;
        set => _pressedScale = value;
    }

    public int ClickCount { get; private set; }

    /// <summary>Clicks the button from code, as a player would (nothing happens when it cannot be used).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            ClickCount++;
            Clicked?.Invoke();
        }
    }

    protected internal override void Awake() => TargetGraphic ??= SceneObject.GetComponent<UiGraphic>();

    protected internal override void Update()
    {
        UiGraphic? graphic = TargetGraphic;
        bool usable = Interactable && (graphic == null || graphic.GroupInteractable);
        State = !usable ? ButtonState.Disabled : IsPressed && IsHovered ? ButtonState.Pressed : IsHovered ? ButtonState.Hovered : ButtonState.Normal;
        Color target = State switch
        {
            ButtonState.Hovered => _hoveredTint,
            ButtonState.Pressed => _pressedTint,
            ButtonState.Disabled => _disabledTint,
            _ => _normalTint,
        };
        float step = _fadeDuration > 0f ? Math.Clamp(Time.UnscaledDeltaTime / _fadeDuration, 0f, 1f) : 1f;
        _tint = Color.Lerp(_tint, target, step);
        if (graphic != null)
        {
            graphic.Tint = _tint;
        }

        ApplyPressScale(State == ButtonState.Pressed);
    }

    protected internal override void OnDisable()
    {
        ApplyPressScale(false);
        _tint = _normalTint;
        if (TargetGraphic != null)
        {
            TargetGraphic.Tint = _normalTint;
        }
    }

    protected internal override void PointerClick(Vector2 position) => Click();

    private void ApplyPressScale(bool pressed)
    {
        if (pressed && !_scaled && _pressedScale != 1f)
        {
            _restScale = Transform.LocalScale;
            Transform.LocalScale = _restScale * _pressedScale;
            _scaled = true;
        }
        else if (!pressed && _scaled)
        {
            Transform.LocalScale = _restScale;
            _scaled = false;
        }
    }
}
