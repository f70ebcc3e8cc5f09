using Hearth;

namespace SnackStack.App;

/// <summary>
/// The stored preferences read into memory and never written back: runs that pick their own level or seed must leave
/// the player's progress as it is. An unreadable file gives an empty copy and is left alone.
/// </summary>
internal sealed class StoredProgressCopy : PreferenceStore
{
    private StoredProgressCopy(IEnumerable<KeyValuePair<string, PreferenceValue>> entries) => Load(entries);

    public static StoredProgressCopy Read(string path)
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length <= PreferenceFileFormat.MaxFileBytes)
            {
                return new StoredProgressCopy(PreferenceFileFormat.Read(File.ReadAllBytes(path), []));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"Preferences file '{path}' could not be read ({e.Message}); this run starts from the defaults and leaves the file as it is.");
        }

        return new StoredProgressCopy([]);
    }

    protected override bool Persist(IReadOnlyDictionary<string, PreferenceValue> entries) => true;
}
