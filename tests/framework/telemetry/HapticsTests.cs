/*
 * Checks that each haptic kind reaches the matching backend call, and that a button component
 * triggers it on a player's tap. A RecordingHapticBackend replaces the static
 * CrossPlatformTaptic.Backend and lists the calls as text. The first tests use the static methods
 * directly, while the button test builds a canvas, taps it through simulated input and reads the
 * same list.
 */
using System.Numerics;
using Hearth;
using Tamsel;
using Tests.Engine.Ui;

namespace Tests.Framework.Telemetry;

public sealed class HapticsTests
{
    /// <summary>
    /// The casts of 7 and -1 match none of the named kinds; they must produce no call and no
    /// exception.
    /// </summary>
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

    /// <summary>
    /// Counting restarts at 3, so 0 and 3 both give 0, and 2 and 5 both give 2. Values from 6 on,
    /// such as 42, are expected to give 0. The result is the same number for both target enums,
    /// whichever family the kind belongs to.
    /// </summary>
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

    /// <summary>
    /// The first text of each row is also the key the test branches on. If it is changed here
    /// alone, the row silently runs as a plain single tap on an enabled button.
    /// </summary>
    public static TheoryData<string, string[]> ButtonClicks() => new()
    {
        { "two taps with the default setting", ["Selection", "Selection"] },
        { "a heavy impact button", ["Impact Heavy"] },
        { "component added before the button", ["Selection"] },
        { "tap beside the button", [] },
        { "button switched off", [] },
        { "haptics component disabled", [] },
    };

    [Theory]
    [MemberData(nameof(ButtonClicks))]
    public void ButtonGivesFeedbackWhenThePlayerClicksIt(string setup, string[] expected)
    {
        using var f = new FrameworkFixture();
        var backend = new RecordingHapticBackend();
        CrossPlatformTaptic.Backend = backend;
        UiCanvas canvas = UiScene.Canvas();
        var at = new Vector2(150, 130);
        UiButton button;
        CrossPlatformTapticButton haptics;
        if (setup == "component added before the button")
        {
            // Here the object has no button when the haptics component is attached, so the
            // component has to find one that arrives later.
            SceneObject obj = UiScene.Image("Next", canvas.Transform, 100, 100, 200, 80).SceneObject;
            haptics = obj.AddComponent<CrossPlatformTapticButton>();
            button = obj.AddComponent<UiButton>();
        }
        else
        {
            button = UiScene.Button("Next", canvas.Transform, 100, 100, 200, 80);
            haptics = button.SceneObject.AddComponent<CrossPlatformTapticButton>();
        }

        // Runs a frame before the setup is changed, so the changes below act on components that
        // are already running.
        f.Frames(1);
        switch (setup)
        {
            case "a heavy impact button":
                haptics.TapticType = TapticType.ImpactHeavy;
                break;
            case "tap beside the button":
                at = new Vector2(600, 400);
                break;
            case "button switched off":
                button.Interactable = false;
                break;
            case "haptics component disabled":
                haptics.Enabled = false;
                break;
        }

        UiScene.Tap(f.Engine, f.Input, at);
        if (setup == "two taps with the default setting")
        {
            UiScene.Tap(f.Engine, f.Input, at);
        }

        Assert.Equal(expected, backend.Calls);
        // Disabling the component must also let go of its button, whereas a button that is merely
        // not interactable stays attached.
        Assert.Equal(setup == "haptics component disabled" ? null : button, haptics.Button);
    }
}
