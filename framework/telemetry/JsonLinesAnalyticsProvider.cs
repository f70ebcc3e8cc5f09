/*
 * Turns analytics calls into JSON lines appended to one file. The four senders differ only in the
 * event name, status and fields they hand to Append, which checks the setting, builds the whole
 * line in memory and then writes it on the calling thread. I/O and access failures end in Append
 * and cost only that event; other exceptions reach the caller.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Hearth;

namespace Tamsel;

/// <summary>
/// Appends every event as one JSON line to a file in the state folder, so a product owner can see what a real
/// service would receive. Writes only while the analytics-file setting is on.
/// </summary>
public sealed class JsonLinesAnalyticsProvider : AnalyticsProvider
{
    public const string FileName = "analytics.jsonl";

    /// <summary>
    /// Set by the first failed write and never cleared, so one provider warns once even if later
    /// writes fail too.
    /// </summary>
    private bool _failureReported;

    public static string FilePath => Path.Combine(Application.StateFolder, FileName);

    public override void SendFirstLaunch() => Append(AnalyticsEvents.APP_FIRST_LAUNCH, null, null);

    public override void SendAppLaunch() => Append(AnalyticsEvents.APP_LAUNCH, null, null);

    public override void SendEvent(string eventName, Dictionary<string, string> dictionary) => Append(eventName, null, dictionary);

    /// <summary>
    /// The level goes into the event name through the format string, and the state's enum name
    /// becomes the status; invariant culture keeps the name the same on every machine.
    /// </summary>
    public override void SendGameStateEvent(AnalyticsGameStateEvent stateEvent, int level) =>
        Append(string.Format(CultureInfo.InvariantCulture, AnalyticsEvents.APP_LEVEL_EVENT_FORMAT_STRING, level), stateEvent.ToString(), null);

    private void Append(string eventName, string? status, Dictionary<string, string>? fields)
    {
        // Read on every event, so a changed setting applies from the next one.
        if (!FrameworkOptions.Current.AnalyticsToFile)
        {
            return;
        }

        var buffer = new MemoryStream();
        // The writer holds output back until it is flushed; leaving this block disposes it, which
        // must happen before the buffer is read below.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("event", eventName);
            if (status != null)
            {
                json.WriteString("status", status);
            }

            if (fields != null)
            {
                // Nested in an object of their own, so a caller's key such as "time" cannot
                // collide with the entries above.
                json.WriteStartObject("fields");
                foreach (KeyValuePair<string, string> pair in fields)
                {
                    json.WriteString(pair.Key, pair.Value);
                }

                json.WriteEndObject();
            }

            json.WriteEndObject();
        }

        string file = FilePath;
        try
        {
            PrivateFolder.Create(Path.GetDirectoryName(file)!);
            // The line break is added here because the JSON writer emits none after the object; it
            // keeps one event per line.
            File.AppendAllText(file, Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Telemetry must never disturb play: say so once and carry on.
            if (!_failureReported)
            {
                _failureReported = true;
                Log.Warning($"{file}: analytics events cannot be written ({e.Message}).");
            }
        }
    }
}
