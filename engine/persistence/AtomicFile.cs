using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Hearth;

/// <summary>
/// Replaces files so that a crash or kill at any moment leaves either the old or the new content, never a torn
/// mix: write a temporary file beside the target, flush it to the disk, rename it over the target. Every write has
/// a temporary file of its own, so two writers never share one.
/// </summary>
public static partial class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>How many files set aside under one label are kept beside a target; older ones are removed.</summary>
    public const int SetAsideKept = 5;

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; <paramref name="unixMode"/> limits who may read it.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode = null)
    {
        string full = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(full)!;
        string temp = WriteTemp(full, bytes, unixMode);
        try
        {
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        FlushDirectory(directory);
    }

    /// <summary>
    /// Creates <paramref name="path"/> with <paramref name="bytes"/> only if it does not exist yet, atomically: when two
    /// processes race, exactly one file wins and the other call returns false and leaves it alone.
    /// </summary>
    public static bool TryCreate(string path, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode = null)
    {
        string full = Path.GetFullPath(path);
        if (File.Exists(full))
        {
            return false;
        }

        string temp = WriteTemp(full, bytes, unixMode);
        bool created;
        try
        {
            created = Publish(temp, full);
        }
        finally
        {
            TryDelete(temp);
        }

        if (created)
        {
            FlushDirectory(Path.GetDirectoryName(full)!);
        }

        return created;
    }

    /// <summary>
    /// Renames a damaged file to NAME.LABEL-TIMESTAMP beside itself so nothing is lost and the next save does not
    /// overwrite it; only the newest <see cref="SetAsideKept"/> of that label stay. Returns the new path.
    /// </summary>
    public static string MoveAside(string path, string label = "corrupt")
    {
        string target = SetAsideName(path, label);
        File.Move(path, target);
        PruneSetAside(path, label);
        return target;
    }

    /// <summary>Like <see cref="MoveAside"/>, but copies, so the file itself stays where it is.</summary>
    public static string CopyAside(string path, string label = "corrupt")
    {
        string target = SetAsideName(path, label);
        File.Copy(path, target, overwrite: false);
        PruneSetAside(path, label);
        return target;
    }

    /// <summary>The files set aside for <paramref name="path"/> under <paramref name="label"/>, oldest first.</summary>
    public static List<string> SetAsideFiles(string path, string label = "corrupt")
    {
        string full = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(full)!;
        string prefix = Path.GetFileName(full) + "." + label + "-";
        var found = new List<(string Stamp, int Index, string Path)>();
        if (!Directory.Exists(directory))
        {
            return [];
        }

        foreach (string file in Directory.EnumerateFiles(directory, prefix + "*"))
        {
            string rest = Path.GetFileName(file)[prefix.Length..];
            int dash = rest.IndexOf('-');
            string stamp = dash < 0 ? rest : rest[..dash];
            int index = dash < 0 ? 1 : int.TryParse(rest[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int i) ? i : 0;
            found.Add((stamp, index, file));
        }

        found.Sort((a, b) =>
        {
            int byStamp = string.CompareOrdinal(a.Stamp, b.Stamp);
            return byStamp != 0 ? byStamp : a.Index.CompareTo(b.Index);
        });
        var result = new List<string>(found.Count);
        foreach (var entry in found)
        {
            result.Add(entry.Path);
        }

        return result;
    }

    /// <summary>
    /// Removes temp files that killed saves left beside <paramref name="path"/>; they never hold anything the target
    /// lacks. Only the one writer of a file may call this, or it could pull a temp file from under another's save.
    /// </summary>
    public static void DeleteLeftovers(string path)
    {
        string full = Path.GetFullPath(path);
        string directory = Path.GetDirectoryName(full)!;
        string name = Path.GetFileName(full);
        try
        {
            if (!Directory.Exists(directory))
            {
                return;
            }

            foreach (string file in Directory.EnumerateFiles(directory, name + "*" + TempSuffix))
            {
                if (IsTempOf(name, Path.GetFileName(file)))
                {
                    TryDelete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Harmless: the files only take a little room.
        }
    }

    /// <summary>Whether <paramref name="candidate"/> is a temp file name of a write to <paramref name="name"/>.</summary>
    public static bool IsTempOf(string name, string candidate) =>
        candidate.Length >= name.Length + TempSuffix.Length
        && candidate.StartsWith(name, StringComparison.Ordinal)
        && candidate.EndsWith(TempSuffix, StringComparison.Ordinal)
        && (candidate.Length == name.Length + TempSuffix.Length || candidate[name.Length] == '.');

    private static string WriteTemp(string full, ReadOnlySpan<byte> bytes, UnixFileMode? unixMode)
    {
        PrivateFolder.Create(Path.GetDirectoryName(full)!);
        string temp = $"{full}.{RandomNumberGenerator.GetHexString(12, lowercase: true)}{TempSuffix}";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (unixMode.HasValue && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = unixMode.Value;
        }

        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (unixMode.HasValue && !OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(temp, unixMode.Value);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        return temp;
    }

    /// <summary>
    /// Gives the temp file a second name, the target, only if the target does not exist; a hard link fails rather than
    /// replace, where a rename after a look would race. The temp name is removed by the caller.
    /// </summary>
    private static bool Publish(string temp, string target)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                if (Link(temp, target) == 0)
                {
                    return true;
                }

                if (Marshal.GetLastPInvokeError() == EExist)
                {
                    return false;
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }

            // No hard links on this file system: fall back to a move, which only the look before it guards.
        }

        try
        {
            File.Move(temp, target, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(target))
        {
            return false;
        }
    }

    private static string SetAsideName(string path, string label)
    {
        // Numbers count on past the highest one of this second, so a pruned number is never handed out again.
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string first = $"{path}.{label}-{stamp}";
        int highest = 0;
        foreach (string file in SetAsideFiles(path, label))
        {
            if (file == first)
            {
                highest = Math.Max(highest, 1);
            }
            else if (file.StartsWith(first + "-", StringComparison.Ordinal)
                && int.TryParse(file.AsSpan(first.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                highest = Math.Max(highest, n);
            }
        }

        string target = highest == 0 ? first : $"{first}-{highest + 1}";
        for (int i = highest + 2; File.Exists(target); i++)
        {
            target = $"{first}-{i}";
        }

        return target;
    }

    private static void PruneSetAside(string path, string label)
    {
        try
        {
            List<string> files = SetAsideFiles(path, label);
            for (int i = 0; i < files.Count - SetAsideKept; i++)
            {
                File.Delete(files[i]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Old copies only take room; the new one is in place.
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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

    private const int EExist = 17;

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Link(string existing, string newName);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
