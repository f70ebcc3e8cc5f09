namespace Hearth;

/// <summary>
/// The preference store kept in one file. Opened once; every save replaces the whole file atomically (see
/// <see cref="AtomicFile"/>). A damaged file is moved aside and the store starts empty; a file with some bad entries
/// keeps its good ones, and a copy of the whole old file is set aside.
/// </summary>
/// <remarks>
/// A store opened with <see cref="OpenExclusive"/> holds the folder's <see cref="InstanceLock"/>. When another copy of
/// the game holds it, this store is the second: it reads the file as it stands, keeps its own changes in memory only
/// and never touches the file or anything beside it, so the first copy's progress is never overwritten.
/// </remarks>
public sealed class FilePreferenceStore : PreferenceStore, IDisposable
{
    private InstanceLock? _lock;

    private FilePreferenceStore(string path) => FilePath = path;

    public string FilePath { get; }

    /// <summary>
    /// False when the file could be neither read nor moved aside, when its path is a folder, or when another copy of
    /// the game owns it: the store then never writes, so what is on disk stays as it is. Its saves count as failed
    /// (quietly: the reason was logged once at open), except in a second copy, which keeps changes in memory by design.
    /// </summary>
    public bool CanSave { get; private set; } = true;

    /// <summary>Why the folder cannot be written, found (and reported) at open; saves still try, but fail quietly.</summary>
    public string? WriteProblem { get; private set; }

    /// <summary>Another copy of the game holds the config folder; this store only reads.</summary>
    public bool IsSecondInstance { get; private set; }

    /// <summary>Where a damaged file went at open, if it was moved aside.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Where the copy of a file with some bad entries went at open.</summary>
    public string? CopiedAsidePath { get; private set; }

    /// <summary>The entries left out at open, each with what was wrong with it.</summary>
    public IReadOnlyList<string> RejectedEntries { get; private set; } = [];

    /// <summary>Opens the file without taking the folder's lock (tools, tests): it also saves, but cleans up nothing.</summary>
    public static FilePreferenceStore Open(string path)
    {
        var store = new FilePreferenceStore(Path.GetFullPath(path));
        store.LoadFile();
        return store;
    }

    /// <summary>
    /// Opens the running game's file: takes the folder's lock for the life of the store (until disposed of), removes
    /// what killed saves left behind, then loads. Without the lock the store is the second one and only reads.
    /// </summary>
    public static FilePreferenceStore OpenExclusive(string path)
    {
        var store = new FilePreferenceStore(Path.GetFullPath(path));
        try
        {
            store._lock = InstanceLock.TryAcquire(store.FilePath);
            if (store._lock == null)
            {
                store.IsSecondInstance = true;
                store.CanSave = false;
                Log.Warning($"Another copy of {Application.ProductName} is running with the config folder '{Path.GetDirectoryName(store.FilePath)}'. This one reads the saved settings and progress but keeps its own changes in memory only, so the other copy's progress is not overwritten; they are lost when it ends.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No lock file means the folder cannot be written: said once here, so failed saves need not say it again.
            store.WriteProblem = e.Message.TrimEnd('.');
            Log.Warning($"The config folder '{Path.GetDirectoryName(store.FilePath)}' cannot be written ({store.WriteProblem}): settings and progress changed in this run will not be saved.");
        }

        if (store._lock != null)
        {
            AtomicFile.DeleteLeftovers(store.FilePath);
        }

        store.LoadFile();
        return store;
    }

    /// <summary>Lets go of the folder's lock; the store can still be read but no longer saves.</summary>
    public void Dispose()
    {
        if (_lock != null)
        {
            _lock.Dispose();
            _lock = null;
            CanSave = false;
        }
    }

    protected override bool Persist(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        if (!CanSave)
        {
            // A second copy keeps its changes in memory by design; any other reason was reported at open, and the
            // changes stay unsaved so the desktop program can end the run as failed.
            return IsSecondInstance;
        }

        byte[] bytes = PreferenceFileFormat.Write(entries);
        if (bytes.Length > PreferenceFileFormat.MaxFileBytes)
        {
            // Written anyway, the next start would refuse the file and every setting would read as its default.
            Log.Error($"Could not save preferences to '{FilePath}': they take {Size(bytes.Length)}, over the {Size(PreferenceFileFormat.MaxFileBytes)} limit; the file keeps what it held.");
            return false;
        }

        try
        {
            AtomicFile.WriteAllBytes(FilePath, bytes, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (WriteProblem == null)
            {
                Log.Error($"Could not save preferences to '{FilePath}': {e.Message}");
            }

            return false;
        }
    }

    private static string Size(long bytes) => bytes >= 1 << 20
        ? $"{bytes / (double)(1 << 20):0.0} MB"
        : $"{bytes / 1024.0:0.#} KB";

    private void LoadFile()
    {
        if (Directory.Exists(FilePath))
        {
            CanSave = false;
            Log.Error($"Preferences file '{FilePath}' is a folder, not a file: settings and progress start from their defaults and are not saved this session. Move or remove that folder to keep them.");
            return;
        }

        if (!File.Exists(FilePath))
        {
            return;
        }

        byte[] bytes;
        try
        {
            long length = new FileInfo(FilePath).Length;
            if (length > PreferenceFileFormat.MaxFileBytes)
            {
                Reject($"it is {Size(length)}, over the {Size(PreferenceFileFormat.MaxFileBytes)} limit");
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Reject($"it could not be read: {e.Message}");
            return;
        }

        var rejected = new List<string>();
        try
        {
            Load(PreferenceFileFormat.Read(bytes, rejected));
        }
        catch (InvalidDataException e)
        {
            Reject(bytes.Length == 0 ? "it is empty" : e.Message);
            return;
        }

        if (rejected.Count > 0)
        {
            RejectEntries(rejected);
        }
    }

    private void RejectEntries(List<string> rejected)
    {
        RejectedEntries = rejected;
        string problems = string.Join("; ", rejected);
        if (!CanSave)
        {
            Log.Warning($"Preferences file '{FilePath}' has {rejected.Count} unusable entr{(rejected.Count == 1 ? "y" : "ies")} ({problems}); they read as defaults, the other {Count} setting(s) are in use, and the file is left as it is.");
            return;
        }

        try
        {
            CopiedAsidePath = AtomicFile.CopyAside(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a copy the bad entries must stay in the file, so it is not rewritten this session.
            CanSave = false;
            Log.Warning($"Preferences file '{FilePath}' has {rejected.Count} unusable entr{(rejected.Count == 1 ? "y" : "ies")} ({problems}) and could not be copied aside ({e.Message}); using the other {Count} setting(s) and leaving the file as it is, so changes are not saved this session.");
            return;
        }

        MarkChanged();
        Log.Warning($"Preferences file '{FilePath}' has {rejected.Count} unusable entr{(rejected.Count == 1 ? "y" : "ies")} ({problems}); kept the other {Count} setting(s), dropped the bad ones from the file and kept a copy of the whole old file in '{CopiedAsidePath}'.");
    }

    private void Reject(string problem)
    {
        if (!CanSave)
        {
            Log.Warning($"Preferences file '{FilePath}' is unusable ({problem}); running on default settings and leaving the file as it is.");
            return;
        }

        try
        {
            MovedAsidePath = AtomicFile.MoveAside(FilePath);
            Log.Warning($"Preferences file '{FilePath}' is unusable ({problem}); moved it to '{MovedAsidePath}' and started with default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CanSave = false;
            Log.Warning($"Preferences file '{FilePath}' is unusable ({problem}) and could not be moved aside ({e.Message}); running on default settings and leaving the file as it is, so changes are not saved this session.");
        }
    }
}
