namespace Tamsel;

/// <summary>Keeps every request as text ("Impact Heavy", "Notification Error", "Selection"), for tests and bots.</summary>
public sealed class RecordingHapticBackend : IHapticBackend
{
    private readonly List<string> _calls = [];

    public IReadOnlyList<string> Calls => _calls;

    public void Impact(ImpactFeedback impactFeedback) => _calls.Add("Impact " + impactFeedback);

    public void Notification(NotificationFeedback notificationFeedback) => _calls.Add("Notification " + notificationFeedback);

    public void Selection() => _calls.Add("Selection");
}
