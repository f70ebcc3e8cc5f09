using Hearth;

namespace Tamsel;

/// <summary>Gives haptic feedback when the button it sits on is clicked (the <see cref="UiButton"/> on its object).</summary>
public sealed class CrossPlatformTapticButton : Component
{
    [SerializeField]
    private TapticType _tapticType = TapticType.Selection;

    private readonly Action _onClick;
    private UiButton? _button;

    public CrossPlatformTapticButton() => _onClick = OnClick;

    public TapticType TapticType
    {
        get => _tapticType;
        set => _tapticType = value;
    }

    /// <summary>The button whose clicks this answers; none while its object carries no button.</summary>
    public UiButton? Button => _button;

    /// <summary>What a click of the button does.</summary>
    public void OnClick() => CrossPlatformTaptic.Call(_tapticType);

    protected override void OnEnable() => Bind();

    // A template may list the button after this component, so it may only be there by the first frame.
    protected override void Start() => Bind();

    protected override void OnDisable() => Unbind();

    protected override void OnDestroy() => Unbind();

    private void Bind()
    {
        if (_button != null)
        {
            return;
        }

        _button = GetComponent<UiButton>();
        if (_button != null)
        {
            _button.Clicked += _onClick;
        }
    }

    private void Unbind()
    {
        if (_button != null)
        {
            _button.Clicked -= _onClick;
            _button = null;
        }
    }
}
