using System.Text.Json;
using Hearth;

namespace Tamsel;

/// <summary>
/// Keeps the encrypted store's keys in a file beside the preference file, readable only by the user. Made on the
/// first run, loaded on later ones.
/// </summary>
public static class EncryptionKeyFile
{
    public const string FileName = "prefs-keys.json";
    public const int Version = 1;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static string? _cachedPath;
    private static EncryptionKeys? _cached;

    public static string DefaultPath => Path.Combine(Application.ConfigFolder, FileName);

    /// <summary>The running game's keys; read once per key file.</summary>
    public static EncryptionKeys ForRunningGame()
    {
        string path = Path.GetFullPath(DefaultPath);
        if (_cached == null || _cachedPath != path)
        {
            _cached = LoadOrCreate(path, PlayerPrefs.Store);
            _cachedPath = path;
        }

        return _cached;
    }

    /// <summary>
    /// Loads the keys at <paramref name="path"/>, or makes and saves new ones. New keys cannot verify checks made
    /// with the old ones, so if <paramref name="prefs"/> already holds checked values that is logged once: those
    /// values now read as their defaults.
    /// </summary>
    /// <remarks>
    /// A new key file only ever appears whole and is never replaced while it is readable: when two first launches
    /// race, one file wins and both use it, so no value is checked with keys that are not on disk. A second copy of
    /// the game (see <see cref="FilePreferenceStore.IsSecondInstance"/>) never moves a damaged key file aside; the
    /// first copy owns it.
    /// </remarks>
    public static EncryptionKeys LoadOrCreate(string path, PreferenceStore? prefs)
    {
        path = Path.GetFullPath(path);
        bool owner = prefs is not FilePreferenceStore { IsSecondInstance: true };
        string? problem = null;
        string? movedTo = null;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (File.Exists(path))
            {
                try
                {
                    EncryptionKeys keys = Read(File.ReadAllBytes(path));
                    RestrictToOwner(path);
                    return keys;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Unreadable is not damaged: keep the file and run on keys that are never written.
                    Log.Warning($"Encryption key file '{path}' could not be read ({e.Message}); checked settings read as defaults and are not kept this session.");
                    return EncryptionKeys.Generate();
                }
                catch (InvalidDataException e)
                {
                    if (!owner || problem != null)
                    {
                        Log.Warning($"Encryption key file '{path}' is damaged ({e.Message}); {(owner ? "it was replaced by a damaged one while being remade" : "another copy of the game owns it")}, so checked settings read as defaults and are not kept this session.");
                        return EncryptionKeys.Generate();
                    }

                    problem = e.Message;
                    try
                    {
                        movedTo = AtomicFile.MoveAside(path);
                    }
                    catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
                    {
                        Log.Warning($"Encryption key file '{path}' is damaged ({problem}) and could not be moved aside ({moveError.Message}); checked settings read as defaults and are not kept this session.");
                        return EncryptionKeys.Generate();
                    }
                }
            }

            EncryptionKeys fresh = EncryptionKeys.Generate();
            try
            {
                if (!AtomicFile.TryCreate(path, Write(fresh), OwnerOnly))
                {
                    // Another launch made the file in the meantime: its keys are the ones on disk, so use them.
                    continue;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A config folder that cannot be written has been reported by the preference store already.
                if (prefs is not FilePreferenceStore { WriteProblem: not null })
                {
                    Log.Error($"Could not save encryption key file '{path}': {e.Message}; checked settings written this session will read as defaults next time.");
                }
            }

            int orphaned = CountCheckedValues(prefs);
            if (problem != null)
            {
                Log.Warning($"Encryption key file '{path}' is damaged ({problem}); moved it to '{movedTo}' and made new keys, so {orphaned} checked setting(s) now read as defaults.");
            }
            else if (orphaned > 0)
            {
                Log.Warning($"Encryption key file '{path}' is missing; made new keys, so {orphaned} checked setting(s) stored before now read as defaults.");
            }

            return fresh;
        }

        Log.Warning($"Encryption key file '{path}' kept changing while it was read; checked settings read as defaults and are not kept this session.");
        return EncryptionKeys.Generate();
    }

    /// <summary>Forgets the cached keys so the next use reads the file again.</summary>
    internal static void ResetCache()
    {
        _cached = null;
        _cachedPath = null;
    }

    internal static byte[] Write(EncryptionKeys keys)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteString("privateKey", keys.PrivateKey);
            writer.WriteStartArray("tableKeys");
            foreach (var key in keys.TableKeys)
            {
                writer.WriteStringValue(key);
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return stream.ToArray();
    }

    /// <summary>Problems are described without quoting the file, which would put key material in the log.</summary>
    internal static EncryptionKeys Read(byte[] bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON at line {(e.LineNumber ?? 0) + 1}");
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != Version)
            {
                throw new InvalidDataException($"expected an object with \"version\": {Version}");
            }

            if (!root.TryGetProperty("privateKey", out var privateKey) || privateKey.ValueKind != JsonValueKind.String)
            {
                throw new InvalidDataException("missing the text \"privateKey\"");
            }

            if (!root.TryGetProperty("tableKeys", out var table) || table.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("missing the list \"tableKeys\"");
            }

            var keys = new List<string>();
            foreach (var item in table.EnumerateArray())
            {
                keys.Add(item.ValueKind == JsonValueKind.String ? item.GetString()! : string.Empty);
            }

            try
            {
                return new EncryptionKeys(privateKey.GetString()!, keys);
            }
            catch (ArgumentException e)
            {
                throw new InvalidDataException(e.Message.Split(" (Parameter", 2)[0]);
            }
        }
    }

    private static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        UnixFileMode mode = File.GetUnixFileMode(path);
        if ((mode & ~OwnerOnly) != 0)
        {
            File.SetUnixFileMode(path, OwnerOnly);
            Log.Warning($"Encryption key file '{path}' was readable by others; restricted it to its owner.");
        }
    }

    private static int CountCheckedValues(PreferenceStore? prefs)
    {
        if (prefs == null)
        {
            return 0;
        }

        int count = 0;
        foreach (var key in prefs.Entries.Keys)
        {
            if (key.EndsWith(EncryptedPlayerPrefs.CheckSuffix, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }
}
