/*
 * Keeps settings under the name PrefsKeyNames gives each key, handing ints, floats and strings
 * directly to the store. Typed values are held as JSON text: Set serializes and writes through
 * SetString, while both Get forms read the string and pass it to Convert. Convert logs a failed
 * conversion and returns the type's default instead of throwing.
 */
using Hearth;

namespace Tamsel;

/// <summary>The plain store: every operation goes straight to the platform preference store.</summary>
public class DefaultPrefsManager : IPrefsManager
{
    private readonly PreferenceStore? _store;

    public DefaultPrefsManager(IJsonConverter jsonConverter)
        : this(jsonConverter, null)
    {
    }

    /// <param name="store">The platform store to use; the running game's when none is given.</param>
    public DefaultPrefsManager(IJsonConverter jsonConverter, PreferenceStore? store)
    {
        JsonConverter = jsonConverter;
        _store = store;
    }

    public IJsonConverter JsonConverter { get; private set; }

    /// <summary>
    /// Resolved on each use, so without a given store a call goes to whatever PlayerPrefs.Store is
    /// at that moment.
    /// </summary>
    private PreferenceStore Store => _store ?? PlayerPrefs.Store;

    public int GetInt(PrefsKey prefsKey) => Store.GetInt(PrefsKeyNames.Name(prefsKey));

    public int GetInt(PrefsKey prefsKey, int defaultValue) => Store.GetInt(PrefsKeyNames.Name(prefsKey), defaultValue);

    public void SetInt(PrefsKey prefsKey, int value) => Store.SetInt(PrefsKeyNames.Name(prefsKey), value);

    public float GetFloat(PrefsKey prefsKey) => Store.GetFloat(PrefsKeyNames.Name(prefsKey));

    public float GetFloat(PrefsKey prefsKey, float defaultValue) => Store.GetFloat(PrefsKeyNames.Name(prefsKey), defaultValue);

    public void SetFloat(PrefsKey prefsKey, float value) => Store.SetFloat(PrefsKeyNames.Name(prefsKey), value);

    public string GetString(PrefsKey prefsKey) => Store.GetString(PrefsKeyNames.Name(prefsKey));

    public string GetString(PrefsKey prefsKey, string defaultValue) => Store.GetString(PrefsKeyNames.Name(prefsKey), defaultValue);

    public void SetString(PrefsKey prefsKey, string value) => Store.SetString(PrefsKeyNames.Name(prefsKey), value);

    public T? Get<T>(PrefsKey prefsKey) => Convert<T>(prefsKey, GetString(prefsKey));

    /// <summary>The default only stands in for a missing value; unreadable text gives the type's default.</summary>
    public T? Get<T>(PrefsKey prefsKey, T? defaultValue)
    {
        string text = GetString(prefsKey, string.Empty);
        // Empty text counts as missing even if the key exists. For an int with default 5, empty
        // text gives 5, but text that fails to convert gives 0.
        return text.Length == 0 ? defaultValue : Convert<T>(prefsKey, text);
    }

    public void Set<T>(PrefsKey prefsKey, T value) => SetString(prefsKey, JsonConverter.Serialize(value));

    public bool HasKey(PrefsKey prefsKey) => Store.HasKey(PrefsKeyNames.Name(prefsKey));

    public void DeleteKey(PrefsKey prefsKey) => Store.DeleteKey(PrefsKeyNames.Name(prefsKey));

    /// <summary>
    /// Wipes the whole store, including the values and checks of an EncryptedPlayerPrefs that
    /// shares it.
    /// </summary>
    public void Clear() => Store.DeleteAll();

    private T? Convert<T>(PrefsKey prefsKey, string text)
    {
        try
        {
            return JsonConverter.Deserialize<T>(text);
        }
        catch (Exception e)
        {
            Log.Error($"Stored setting '{PrefsKeyNames.Name(prefsKey)}' could not be read as {typeof(T).Name}: {e.Message}");
            return default;
        }
    }
}
