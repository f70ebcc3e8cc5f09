namespace Tamsel;

/// <summary>Outcome a notification feedback reports.</summary>
public enum NotificationFeedback
{
    Success = 0,
    Warning = 1,
    Error = 2,
}
