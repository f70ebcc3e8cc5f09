/*
 * Built once per Log.Write call and passed to each sink.
 */
namespace Hearth;

public readonly record struct LogEntry(LogLevel Level, string Message);
