using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Hearth;

namespace Tamsel;

/// <summary>
/// The tamper-checked store: values are kept in the clear, beside each one an MD5 check over its type, its text and
/// secret key material. A value whose check does not match (edited outside the game, or never checked) reads as
/// the caller's default.
/// </summary>
public class EncryptedPlayerPrefs : IPrefsManager
{
    public const string CheckSuffix = "_encryption_check";
    public const string UsedKeySuffix = "_used_key";

    private readonly string _privateKey;
    private readonly IReadOnlyList<string> _keys;
    private readonly PreferenceStore? _store;
    private readonly Random? _keyPicker;

    /// <summary>A store over the running game's preferences and key file.</summary>
    public EncryptedPlayerPrefs(IJsonConverter jsonConverter)
        : this(jsonConverter, EncryptionKeyFile.ForRunningGame())
    {
    }

    /// <param name="store">The platform store to use; the running game's when none is given.</param>
    /// <param name="keyPicker">
    /// Chooses the table key of each write; the cryptographic source when none is given. Never the game's shared
    /// generator, so saving a setting cannot change a seeded level.
    /// </param>
    public EncryptedPlayerPrefs(IJsonConverter jsonConverter, EncryptionKeys keys, PreferenceStore? store = null, Random? keyPicker = null)
    {
        JsonConverter = jsonConverter;
        _privateKey = keys.PrivateKey;
        _keys = keys.TableKeys;
        _store = store;
        _keyPicker = keyPicker;
    }

    public IJsonConverter JsonConverter { get; private set; }

    private PreferenceStore Store => _store ?? PlayerPrefs.Store;

    /// <summary>32 lowercase hexadecimal digits of the MD5 digest of the text's UTF-8 bytes.</summary>
    public static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// A float's text in the check: ⌊value × 1000⌋ in single precision, general format, seven significant digits,
    /// so floats within the same thousandth share a check.
    /// </summary>
    public static string FloatText(float value)
    {
        float product = value * 1000f;
        float floor = MathF.Floor(product);

        // Negative zero would print as "-0"; the check is over the integer, which has no sign of zero.
        if (floor == 0f)
        {
            floor = 0f;
        }

        return floor.ToString("G7", CultureInfo.InvariantCulture);
    }

    public static string IntText(int value) => value.ToString(CultureInfo.InvariantCulture);

    public int GetInt(PrefsKey prefsKey) => GetInt(prefsKey, 0);

    public int GetInt(PrefsKey prefsKey, int defaultValue)
    {
        int value = Store.GetInt(PrefsKeyNames.Name(prefsKey), 0);
        return CheckEncryption(prefsKey, "int", IntText(value)) ? value : defaultValue;
    }

    public void SetInt(PrefsKey prefsKey, int value)
    {
        Store.SetInt(PrefsKeyNames.Name(prefsKey), value);
        SaveEncryption(prefsKey, "int", IntText(value));
    }

    public float GetFloat(PrefsKey prefsKey) => GetFloat(prefsKey, 0f);

    public float GetFloat(PrefsKey prefsKey, float defaultValue)
    {
        float value = Store.GetFloat(PrefsKeyNames.Name(prefsKey), 0f);
        return CheckEncryption(prefsKey, "float", FloatText(value)) ? value : defaultValue;
    }

    public void SetFloat(PrefsKey prefsKey, float value)
    {
        Store.SetFloat(PrefsKeyNames.Name(prefsKey), value);
        SaveEncryption(prefsKey, "float", FloatText(value));
    }

    public string GetString(PrefsKey prefsKey) => GetString(prefsKey, string.Empty);

    public string GetString(PrefsKey prefsKey, string defaultValue)
    {
        string value = Store.GetString(PrefsKeyNames.Name(prefsKey), string.Empty);
        return CheckEncryption(prefsKey, "string", value) ? value : defaultValue;
    }

    public void SetString(PrefsKey prefsKey, string value)
    {
        Store.SetString(PrefsKeyNames.Name(prefsKey), value);
        SaveEncryption(prefsKey, "string", value);
    }

    /// <summary>Conversion errors reach the caller.</summary>
    public T? Get<T>(PrefsKey prefsKey) => JsonConverter.Deserialize<T>(GetString(prefsKey));

    public T? Get<T>(PrefsKey prefsKey, T? defaultValue)
    {
        string text = GetString(prefsKey, string.Empty);
        return text.Length == 0 ? defaultValue : JsonConverter.Deserialize<T>(text);
    }

    public void Set<T>(PrefsKey prefsKey, T value) => SetString(prefsKey, JsonConverter.Serialize(value));

    public bool HasKey(PrefsKey prefsKey) => Store.HasKey(PrefsKeyNames.Name(prefsKey));

    public void DeleteKey(PrefsKey prefsKey)
    {
        PreferenceStore store = Store;
        store.DeleteKey(PrefsKeyNames.Name(prefsKey));
        store.DeleteKey(PrefsKeyNames.CheckName(prefsKey));
        store.DeleteKey(PrefsKeyNames.UsedKeyName(prefsKey));
    }

    public void Clear() => Store.DeleteAll();

    /// <summary>The text the check digests: type, private key, table key and value joined by underscores.</summary>
    internal string CheckText(string type, int tableKey, string valueText) =>
        string.Concat(type, "_", _privateKey, "_", _keys[tableKey], "_", valueText);

    private void SaveEncryption(PrefsKey prefsKey, string type, string valueText)
    {
        int index = _keyPicker?.Next(EncryptionKeys.TableKeyCount) ?? RandomNumberGenerator.GetInt32(EncryptionKeys.TableKeyCount);
        PreferenceStore store = Store;
        store.SetString(PrefsKeyNames.CheckName(prefsKey), Md5(CheckText(type, index, valueText)));
        store.SetInt(PrefsKeyNames.UsedKeyName(prefsKey), index);
    }

    private bool CheckEncryption(PrefsKey prefsKey, string type, string valueText)
    {
        PreferenceStore store = Store;
        int index = store.GetInt(PrefsKeyNames.UsedKeyName(prefsKey), 0);
        if (index < 0 || index >= _keys.Count)
        {
            return false;
        }

        string checkName = PrefsKeyNames.CheckName(prefsKey);
        if (!store.HasKey(checkName))
        {
            return false;
        }

        return string.Equals(store.GetString(checkName, string.Empty), Md5(CheckText(type, index, valueText)), StringComparison.Ordinal);
    }
}
