namespace Tamsel;

/// <summary>The stored key texts of a <see cref="PrefsKey"/>, made once per key instead of on every access.</summary>
internal static class PrefsKeyNames
{
    private static readonly Dictionary<PrefsKey, string[]> Cache = [];

    public static string Name(PrefsKey key) => Of(key)[0];

    public static string CheckName(PrefsKey key) => Of(key)[1];

    public static string UsedKeyName(PrefsKey key) => Of(key)[2];

    private static string[] Of(PrefsKey key)
    {
        if (!Cache.TryGetValue(key, out var names))
        {
            string name = key.ToString();
            names = [name, name + EncryptedPlayerPrefs.CheckSuffix, name + EncryptedPlayerPrefs.UsedKeySuffix];
            Cache[key] = names;
        }

        return names;
    }
}
