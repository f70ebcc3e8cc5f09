namespace Hearth;

/// <summary>
/// The preference store kept in one file. Opened once; every save replaces the whole file atomically (see
/// <see cref="AtomicFile"/>). A damaged file is moved aside and the store starts empty.
/// </summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    private FilePreferenceStore(string path) => FilePath = path;

    public string FilePath { get; }

    /// <summary>
    /// False when the file could be neither read nor moved aside: the store then runs on defaults and never
    /// writes, so the unreadable file is not replaced.
    /// </summary>
    public bool CanSave { get; private set; } = true;

    /// <summary>Where a damaged file went at open, if it was moved aside.</summary>
    public string? MovedAsidePath { get; private set; }

    public static FilePreferenceStore Open(string path)
    {
        var store = new FilePreferenceStore(Path.GetFullPath(path));
        store.LoadFile();
        return store;
    }

    protected override bool Persist(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        if (!CanSave)
        {
            return true;
        }

        try
        {
            AtomicFile.WriteAllBytes(FilePath, PreferenceFileFormat.Write(entries));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Could not save preferences to '{FilePath}': {e.Message}");
            return false;
        }
    }

    private void LoadFile()
    {
        AtomicFile.DeleteLeftover(FilePath);
        if (!File.Exists(FilePath))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Reject($"it could not be read: {e.Message}");
            return;
        }

        try
        {
            Load(PreferenceFileFormat.Read(bytes));
        }
        catch (InvalidDataException e)
        {
            Reject(bytes.Length == 0 ? "it is empty" : e.Message);
        }
    }

    private void Reject(string problem)
    {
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
