using System.Globalization;
using Hearth;

namespace Tamsel;

/// <summary>
/// The analytics service client: a local layer that logs progression events and hands them to the analytics
/// fan-out (<see cref="AnalyticsManager"/>), whose providers decide where they go. Nothing leaves the machine.
/// </summary>
public static class GameAnalytics
{
    private static HostLocal<object> _initialized;

    public static bool IsInitialized => _initialized.Value != null;

    public static void Initialize()
    {
        if (!IsInitialized)
        {
            _initialized.Value = new object();
            Log.Info("Analytics client initialised.");
        }
    }

    /// <summary>A progression event; <paramref name="progression"/> is the level number as text.</summary>
    public static void NewProgressionEvent(ProgressionStatus status, string progression)
    {
        ArgumentNullException.ThrowIfNull(progression);
        Log.Info($"Analytics: progression {status.ToString().ToLowerInvariant()} {progression}");
        IAnalyticsManager? fanOut = AnalyticsManager.Instance;
        if (fanOut == null || !int.TryParse(progression, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            return;
        }

        switch (status)
        {
            case ProgressionStatus.Start:
                fanOut.SendLevelStartEvent(level);
                break;
            case ProgressionStatus.Fail:
                fanOut.SendLevelFailEvent(level);
                break;
            case ProgressionStatus.Complete:
                fanOut.SendLevelCompleteEvent(level);
                break;
        }
    }
}
