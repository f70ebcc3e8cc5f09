using Hearth;

namespace Tamsel;

/// <summary>Gives haptic feedback when the control it sits on is clicked.</summary>
public sealed class CrossPlatformTapticButton : Component
{
    [SerializeField]
    private TapticType _tapticType = TapticType.Selection;

    public TapticType TapticType
    {
        get => _tapticType;
        set => _tapticType = value;
    }

    /// <summary>Wired to the control's click event.</summary>
    public void OnClick() => CrossPlatformTaptic.Call(_tapticType);
}
