using System.Text;

namespace Hearth;

/// <summary>
/// Writes timestamped lines to a log file. The previous run's log is kept beside it (log.txt becomes
/// log.previous.txt at start), and each file stops at <see cref="MaxBytes"/>, so the two never take more than twice
/// that. A file that cannot be opened turns the sink off, never the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4L << 20;

    // Room kept for the line that says the limit was reached.
    private const int NoteBytes = 160;

    private StreamWriter? _writer;
    private long _written;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        PreviousPath = PreviousOf(path);
        MaxBytes = maxBytes;
        try
        {
            PrivateFolder.Create(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            if (InUseByAnotherRun(path))
            {
                Problem = $"the log file {path} is being written by another copy of the game; this one logs to the console only";
                Console.Error.WriteLine("warning: " + Problem + ".");
                return;
            }

            KeepAsPrevious(path);

            // Shared for reading only: a second copy of the game sees the file taken and leaves it alone.
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = $"cannot write the log file {path}: {e.Message}";
            Console.Error.WriteLine("warning: " + Problem);
        }
    }

    public string Path { get; }

    /// <summary>Where the previous run's log is kept.</summary>
    public string PreviousPath { get; }

    public long MaxBytes { get; }

    /// <summary>Why the sink writes nothing, if it does not.</summary>
    public string? Problem { get; private set; }

    public bool IsWriting => _writer != null;

    /// <summary>log.txt gives log.previous.txt; a name without an extension gets ".previous" on the end.</summary>
    public static string PreviousOf(string path)
    {
        string extension = System.IO.Path.GetExtension(path);
        return extension.Length == 0 ? path + ".previous" : path[..^extension.Length] + ".previous" + extension;
    }

    public void Write(in LogEntry entry)
    {
        if (_writer == null)
        {
            return;
        }

        string level = entry.Level switch
        {
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };

        // Time, level and separators take 24 bytes.
        long size = 24 + level.Length + Encoding.UTF8.GetByteCount(entry.Message);
        if (_written + size > MaxBytes - NoteBytes)
        {
            _writer.WriteLine($"{Stamp()} warning: the log reached its limit of {MaxBytes / 1024} KB; later lines go to the console only.");
            Dispose();
            return;
        }

        _written += size;
        _writer.Write(Stamp());
        _writer.Write(' ');
        _writer.Write(level);
        _writer.Write(": ");
        _writer.WriteLine(entry.Message);
    }

    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }

    private static string Stamp() => DateTime.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);

    private static bool InUseByAnotherRun(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (IOException) when (File.Exists(path))
        {
            return true;
        }
    }

    private void KeepAsPrevious(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        File.Move(path, PreviousPath, overwrite: true);

        // A log from before the limit existed may be any size; its start is what tells how that run began.
        using var previous = new FileStream(PreviousPath, FileMode.Open, FileAccess.Write, FileShare.Read);
        if (previous.Length > MaxBytes)
        {
            previous.SetLength(MaxBytes);
        }
    }
}
