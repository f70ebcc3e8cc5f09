/*
 * Turns each kind of feedback into two motor strengths and a duration; Rumble looks for gamepad 0
 * on each call, so a pad may come or go during the run.
 */
using Raylib_cs;
using Tamsel;

namespace SnackStack.App;

/// <summary>Haptics on the desktop: a short rumble of the first gamepad, nothing when none is connected.</summary>
internal sealed class GamepadHaptics : IHapticBackend
{
    public void Impact(ImpactFeedback impactFeedback)
    {
        float strength = impactFeedback switch
        {
            ImpactFeedback.Light => 0.25f,
            ImpactFeedback.Medium => 0.5f,
            _ => 0.9f,
        };
        Rumble(strength, strength, 0.08f);
    }

    /// <summary>
    /// The argument isn't read, so each kind of notification feels the same.
    /// </summary>
    public void Notification(NotificationFeedback notificationFeedback) => Rumble(0.4f, 0.7f, 0.15f);

    public void Selection() => Rumble(0.15f, 0.15f, 0.04f);

    private static void Rumble(float left, float right, float seconds)
    {
        if (Raylib.IsGamepadAvailable(0))
        {
            Raylib.SetGamepadVibration(0, left, right, seconds);
        }
    }
}
