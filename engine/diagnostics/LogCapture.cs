/*
 * Log.Capture registers it as a sink; entries gather under its own lock, and the queries each work
 * on a fresh snapshot from Entries.
 */
namespace Hearth;

/// <summary>A sink that keeps lines in memory until disposed.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                // The copy lets callers enumerate while other threads keep logging; iterating the
                // live list could throw.
                return _entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);

    public int Count(LogLevel level) => Entries.Count(e => e.Level == level);

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }

    void ILogSink.Write(in LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }
    }

    /// <summary>
    /// Only unhooks from Log; entries already gathered stay readable.
    /// </summary>
    public void Dispose() => Log.RemoveSink(this);
}
