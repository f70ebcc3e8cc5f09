using Hearth;
using Tamsel;

namespace Tests.Framework.Telemetry;

public sealed class HapticsTests
{
    [Theory]
    [InlineData(TapticType.ImpactLight, "Impact Light")]
    [InlineData(TapticType.ImpactMedium, "Impact Medium")]
    [InlineData(TapticType.ImpactHeavy, "Impact Heavy")]
    [InlineData(TapticType.NotificationSuccess, "Notification Success")]
    [InlineData(TapticType.NotificationWarning, "Notification Warning")]
    [InlineData(TapticType.NotificationError, "Notification Error")]
    [InlineData(TapticType.Selection, "Selection")]
    [InlineData((TapticType)7, null)]
    [InlineData((TapticType)(-1), null)]
    public void CallPassesEachKindToItsFamily(TapticType kind, string? expected)
    {
        using var f = new FrameworkFixture();
        var backend = new RecordingHapticBackend();
        CrossPlatformTaptic.Backend = backend;

        CrossPlatformTaptic.Call(kind);

        Assert.Equal(expected == null ? [] : new[] { expected }, backend.Calls);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(5, 2)]
    [InlineData(6, 0)]
    [InlineData(42, 0)]
    public void ConvertMapsKindsToTheirFamilyValue(int kind, int expected)
    {
        Assert.Equal((ImpactFeedback)expected, CrossPlatformTaptic.Convert<ImpactFeedback>((TapticType)kind));
        Assert.Equal((NotificationFeedback)expected, CrossPlatformTaptic.Convert<NotificationFeedback>((TapticType)kind));
    }

    [Fact]
    public void ButtonWithTheDefaultSettingTicksOnEveryClick()
    {
        using var f = new FrameworkFixture();
        var backend = new RecordingHapticBackend();
        CrossPlatformTaptic.Backend = backend;
        var button = new SceneObject("Button").AddComponent<CrossPlatformTapticButton>();

        button.OnClick();
        button.OnClick();

        Assert.Equal(["Selection", "Selection"], backend.Calls);
    }
}
