/*
 * Filters each entry by level, then picks its stream and prefix; info lines go out bare.
 */
namespace Hearth;

/// <summary>Writes info to standard output and warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        // The comparison is strict, so an entry exactly at the minimum is still written.
        if (entry.Level < MinimumLevel)
        {
            return;
        }

        switch (entry.Level)
        {
            case LogLevel.Info:
                Console.Out.WriteLine(entry.Message);
                break;
            case LogLevel.Warning:
                Console.Error.WriteLine("warning: " + entry.Message);
                break;
            // Any level other than info and warning lands here and prints as an error.
            default:
                Console.Error.WriteLine("error: " + entry.Message);
                break;
        }
    }
}
