using System.Numerics;

namespace Hearth;

/// <summary>
/// A horizontal slider from 0 to 1: pressing or dragging on it sets the value from where the pointer is across its
/// rectangle. It shows the value through a fill image and a handle, both optional.
/// </summary>
public sealed class UiSlider : UiInteractive
{
    [SerializeField]
    private float _value = 1f;

    [SerializeField]
    private UiImage? _fill;

    [SerializeField]
    private RectTransform? _handle;

    /// <summary>Raised with the new value whenever the player moves the slider (not when code sets it).</summary>
    public event Action<float>? ValueChanged;

    public override bool WantsDrag => true;

    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Show();
        }
    }

    public UiImage? Fill
    {
        get => _fill;
        set => _fill = value;
    }

    public RectTransform? Handle
    {
        get => _handle;
        set => _handle = value;
    }

    /// <summary>The value a pointer at <paramref name="screenX"/> picks on a slider spanning <paramref name="rect"/>.</summary>
    public static float ValueAt(UiRect rect, float screenX) => rect.Width <= 0f ? 0f : Math.Clamp((screenX - rect.X) / rect.Width, 0f, 1f);

    protected internal override void Awake()
    {
        base.Awake();
        Show();
    }

    protected internal override void PointerDown(Vector2 position) => Move(position);

    protected internal override void Drag(Vector2 position, Vector2 delta) => Move(position);

    private void Move(Vector2 position)
    {
        RectTransform? rect = GetComponent<RectTransform>();
        if (rect == null)
        {
            return;
        }

        float next = ValueAt(rect.ScreenRect, position.X);
        if (next != _value)
        {
            Value = next;
            ValueChanged?.Invoke(_value);
        }
    }

    private void Show()
    {
        if (_fill != null)
        {
            _fill.FillAmount = _value;
        }

        if (_handle != null)
        {
            // The handle rides along the slider: its anchors move with the value.
            var anchor = new Vector2(_value, _handle.AnchorMin.Y);
            _handle.AnchorMin = anchor;
            _handle.AnchorMax = new Vector2(_value, _handle.AnchorMax.Y);
        }
    }
}
