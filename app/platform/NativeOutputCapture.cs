using System.Runtime.InteropServices;

namespace SnackStack.App;

/// <summary>
/// Catches what native libraries print straight to the process's standard output and error (sound libraries list
/// every device they failed to open) while a call runs, so the program can say it in one line of its own instead.
/// The program's own console lines are not caught: the runtime writes them through descriptors of its own.
/// </summary>
internal sealed partial class NativeOutputCapture : IDisposable
{
    private const int StandardOutput = 1;
    private const int StandardError = 2;

    private readonly string _path;
    private FileStream? _file;
    private int _savedOutput = -1;
    private int _savedError = -1;

    private NativeOutputCapture(string path, FileStream file)
    {
        _path = path;
        _file = file;
    }

    /// <summary>Starts catching; none where that is not possible, and then the output goes where it always goes.</summary>
    public static NativeOutputCapture? Start()
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        NativeOutputCapture? capture = null;
        try
        {
            // A fresh file only the user can read: what libraries print may name devices and paths.
            string path = Path.GetTempFileName();
            var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            capture = new NativeOutputCapture(path, file);
            Console.Out.Flush();
            Console.Error.Flush();
            _ = Flush(0);
            int fd = (int)file.SafeFileHandle.DangerousGetHandle();
            capture._savedOutput = Dup(StandardOutput);
            capture._savedError = Dup(StandardError);
            if (capture._savedOutput < 0 || capture._savedError < 0 || Dup2(fd, StandardOutput) < 0 || Dup2(fd, StandardError) < 0)
            {
                capture.Stop();
                return null;
            }

            return capture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            capture?.Stop();
            return null;
        }
    }

    /// <summary>Puts standard output and error back and returns what was caught.</summary>
    public string Stop()
    {
        if (_file == null)
        {
            return string.Empty;
        }

        _ = Flush(0);
        if (_savedOutput >= 0)
        {
            _ = Dup2(_savedOutput, StandardOutput);
            _ = Close(_savedOutput);
            _savedOutput = -1;
        }

        if (_savedError >= 0)
        {
            _ = Dup2(_savedError, StandardError);
            _ = Close(_savedError);
            _savedError = -1;
        }

        string text;
        try
        {
            _file.Position = 0;
            using var reader = new StreamReader(_file, leaveOpen: true);
            text = reader.ReadToEnd();
        }
        catch (IOException)
        {
            text = string.Empty;
        }

        _file.Dispose();
        _file = null;
        try
        {
            File.Delete(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return text;
    }

    public void Dispose() => Stop();

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int Flush(nint stream);
}
