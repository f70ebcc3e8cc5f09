using System.Globalization;
using System.Runtime.InteropServices;

namespace Hearth;

/// <summary>
/// Replaces files so that a crash or kill at any moment leaves either the old or the new content, never a torn
/// mix: write a temporary file beside the target, flush it to the disk, rename it over the target.
/// </summary>
public static partial class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; <paramref name="unixMode"/> limits who may read it.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode = null)
    {
        string full = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(directory);
        string temp = full + TempSuffix;

        // A temp file left by a killed run may carry other permissions; start from nothing.
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (unixMode.HasValue && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = unixMode.Value;
        }

        using (var stream = new FileStream(temp, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        if (unixMode.HasValue && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(temp, unixMode.Value);
        }

        File.Move(temp, full, overwrite: true);
        FlushDirectory(directory);
    }

    /// <summary>
    /// Renames a damaged file to NAME.corrupt-TIMESTAMP beside itself so nothing is lost and the next save does
    /// not overwrite it; returns the new path.
    /// </summary>
    public static string MoveAside(string path, string label = "corrupt")
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.{label}-{stamp}";
        for (int i = 2; File.Exists(target); i++)
        {
            target = $"{path}.{label}-{stamp}-{i}";
        }

        File.Move(path, target);
        return target;
    }

    /// <summary>Removes a temp file a killed save left behind; it never holds anything the target lacks.</summary>
    public static void DeleteLeftover(string path)
    {
        try
        {
            File.Delete(Path.GetFullPath(path) + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the next save replaces it.
        }
    }

    private static void FlushDirectory(string directory)
    {
        // Makes the rename itself survive a power cut; a failure here leaves a correct file, so it is ignored.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        try
        {
            int fd = Open(directory, 0);
            if (fd >= 0)
            {
                _ = Fsync(fd);
                _ = Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
