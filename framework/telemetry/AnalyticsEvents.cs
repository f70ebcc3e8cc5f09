namespace Tamsel;

/// <summary>Event names providers send.</summary>
public static class AnalyticsEvents
{
    public const string APP_LAUNCH = "App Launch";
    public const string APP_FIRST_LAUNCH = "First Launch";

    /// <summary>{0} is the level number in decimal.</summary>
    public const string APP_LEVEL_EVENT_FORMAT_STRING = "Level {0}";
}
