namespace Tamsel;

/// <summary>For platforms without haptics: every request completes without effect.</summary>
public sealed class SilentHapticBackend : IHapticBackend
{
    public void Impact(ImpactFeedback impactFeedback)
    {
    }

    public void Notification(NotificationFeedback notificationFeedback)
    {
    }

    public void Selection()
    {
    }
}
