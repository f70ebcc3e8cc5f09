namespace Hearth;

/// <summary>
/// An advisory lock on a file beside the preference file, held for as long as the store is open: the first copy of
/// the game on a config folder holds it, a second one finds it taken. The operating system drops it when the holder
/// ends in any way, killed or not, so a crash never leaves the folder locked. The lock file itself stays; deleting
/// it would let two holders lock two different files of the same name.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string Suffix = ".lock";

    private FileStream? _stream;

    private InstanceLock(string path, FileStream stream)
    {
        Path = path;
        _stream = stream;
    }

    public string Path { get; }

    public bool IsHeld => _stream != null;

    /// <summary>
    /// Takes the lock for <paramref name="targetFile"/>; none when another process (or another open store in this
    /// one) holds it. Folders that cannot take a lock file at all throw <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static InstanceLock? TryAcquire(string targetFile)
    {
        string path = System.IO.Path.GetFullPath(targetFile) + Suffix;
        PrivateFolder.Create(System.IO.Path.GetDirectoryName(path)!);
        var options = new FileStreamOptions
        {
            Mode = FileMode.OpenOrCreate,
            Access = FileAccess.ReadWrite,

            // No sharing is what takes the lock: an exclusive advisory lock on Unix, a share lock on Windows.
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            return new InstanceLock(path, new FileStream(path, options));
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path))
        {
            return null;
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
