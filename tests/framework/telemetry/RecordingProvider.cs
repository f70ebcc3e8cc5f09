/*
 * Stands in for a real analytics service by noting each call in static lists, which lets a test
 * read the order of calls across several providers. Register stores a template with a label and an
 * optional failure, and the copies made from it write under that label.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Telemetry;

/// <summary>A provider that writes "label:call" lines, with the frame, into a journal shared by all its copies.</summary>
public sealed class RecordingProvider : AnalyticsProvider
{
    [SerializeField]
    private string _label = "P";

    [SerializeField]
    private bool _failFirstLaunch;

    public static List<string> Journal { get; } = [];

    /// <summary>
    /// Frame number of each app launch call, added together with its journal line.
    /// </summary>
    public static List<int> AppLaunchFrames { get; } = [];

    /// <summary>
    /// The lists are static and outlive a test, so they must be cleared before the next one.
    /// </summary>
    public static void ClearJournal()
    {
        Journal.Clear();
        AppLaunchFrames.Clear();
    }

    /// <summary>A template of one provider in the resource store.</summary>
    public static void Register(EngineHost host, string label, bool failFirstLaunch = false) =>
        host.Resources.Register("Provider" + label, Template.Create("Provider" + label, root =>
        {
            var provider = root.AddComponent<RecordingProvider>();
            provider._label = label;
            provider._failFirstLaunch = failFirstLaunch;
        }));

    public override void SendFirstLaunch()
    {
        // Throws before the journal is touched, so a failed call leaves no line.
        if (_failFirstLaunch)
        {
            throw new InvalidOperationException("service down");
        }

        Journal.Add(_label + ":first");
    }

    public override void SendAppLaunch()
    {
        Journal.Add(_label + ":launch");
        AppLaunchFrames.Add(Time.FrameCount);
    }

    public override void SendGameStateEvent(AnalyticsGameStateEvent stateEvent, int level) => Journal.Add($"{_label}:{stateEvent} {level}");
}
