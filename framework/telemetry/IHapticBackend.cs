namespace Tamsel;

/// <summary>The platform's haptics: on the desktop a short gamepad rumble where a gamepad is connected.</summary>
public interface IHapticBackend
{
    void Impact(ImpactFeedback impactFeedback);

    void Notification(NotificationFeedback notificationFeedback);

    void Selection();
}
