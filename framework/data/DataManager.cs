using System.Globalization;
using Hearth;

namespace Tamsel;

/// <summary>
/// The keyed-preferences service: owns the plain and the encrypted store, their JSON converter and the typed
/// <see cref="DataContainer"/>, and knows which store holds each <see cref="PrefsKey"/>. The first one made becomes
/// <see cref="Instance"/> and outlives scene changes; a later one removes its own scene object.
/// </summary>
public class DataManager : Component, IDataManager
{
    public const string DefaultPrefsManagerName = "_dataManager.DefaultPrefsManager";
    public const string EncryptedPrefsManagerName = "_dataManager.EncryptedPrefsManager";

    private static IDataManager? _instance;
    private static EngineHost? _instanceHost;

    private Dictionary<PrefsKey, IPrefsManager> _keyManagers = [];

    public IJsonConverter DefaultJsonConverter { get; private set; } = null!;

    public IPrefsManager EncryptedPrefsManager { get; private set; } = null!;

    public IPrefsManager DefaultPrefsManager { get; private set; } = null!;

    public DataContainer DataContainer { get; private set; } = null!;

    /// <summary>The running manager, none until the first one is made. Belongs to the engine it was made in.</summary>
    public static IDataManager? Instance =>
        _instanceHost != null && ReferenceEquals(_instanceHost, EngineHost.Current) ? _instance : null;

    /// <summary>
    /// Splits PROPERTY_TYPE or PROPERTY_STORE_TYPE. A store part starting with "e" or "E" names the encrypted store,
    /// anything else the plain one. No underscore, more than two, or an underscore at the end is malformed.
    /// </summary>
    public static bool ParseKeyString(string keyEnumName, out string propertyName, out string type, out string prefsManagerName)
    {
        ArgumentNullException.ThrowIfNull(keyEnumName);
        propertyName = string.Empty;
        type = string.Empty;
        prefsManagerName = string.Empty;

        int first = keyEnumName.IndexOf('_');
        if (first < 0 || first == keyEnumName.Length - 1)
        {
            return false;
        }

        int last = keyEnumName.LastIndexOf('_');
        if (last == keyEnumName.Length - 1)
        {
            return false;
        }

        string property = keyEnumName[..first];
        if (first == last)
        {
            propertyName = property;
            type = keyEnumName[(first + 1)..];
            prefsManagerName = DefaultPrefsManagerName;
            return true;
        }

        if (keyEnumName.IndexOf('_', first + 1) != last)
        {
            return false;
        }

        char store = keyEnumName[first + 1];
        propertyName = property;
        type = keyEnumName[(last + 1)..];
        prefsManagerName = store is 'E' or 'e' ? EncryptedPrefsManagerName : DefaultPrefsManagerName;
        return true;
    }

    /// <summary>The running manager's store of that name, a new one when there is none yet, or none for an unknown name.</summary>
    public static IPrefsManager? GetManager(string prefsManager)
    {
        IDataManager? running = Instance;
        return prefsManager switch
        {
            EncryptedPrefsManagerName => running?.EncryptedPrefsManager ?? new EncryptedPlayerPrefs(new VeltoJsonConverter()),
            DefaultPrefsManagerName => running?.DefaultPrefsManager ?? new DefaultPrefsManager(new VeltoJsonConverter()),
            _ => null,
        };
    }

    /// <summary>A key's stored value as display text, for tools that show stored settings.</summary>
    public static bool GetKeyValue(PrefsKey prefsKey, out string value, out bool json) =>
        GetKeyValue(prefsKey, PrefsKeyNames.Name(prefsKey), out value, out json);

    /// <summary>As above, with the key's type and store read from <paramref name="keyName"/>.</summary>
    internal static bool GetKeyValue(PrefsKey prefsKey, string keyName, out string value, out bool json)
    {
        value = string.Empty;
        json = false;
        if (!ParseKeyString(keyName, out _, out string type, out string managerName) || GetManager(managerName) is not { } manager)
        {
            return false;
        }

        switch (type)
        {
            case "int" or "Int":
                value = manager.GetInt(prefsKey, 0).ToString(CultureInfo.InvariantCulture);
                break;
            case "float" or "Float":
                value = manager.GetFloat(prefsKey, 0).ToString(CultureInfo.InvariantCulture);
                break;
            case "bool" or "Bool":
                value = manager.GetInt(prefsKey, 0) == 1 ? "true" : "false";
                break;
            case "string" or "String":
                // The stored text itself: converting it as JSON into a text would fail for every value.
                value = manager.GetString(prefsKey, string.Empty);
                break;
            default:
                value = manager.GetString(prefsKey, string.Empty);
                json = true;
                break;
        }

        return true;
    }

    public IPrefsManager? GetManager(PrefsKey prefsKey) => _keyManagers.TryGetValue(prefsKey, out var manager) ? manager : null;

    protected override void Awake()
    {
        if (Instance != null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        _instance = this;
        _instanceHost = EngineHost.Current;
        SceneObject.DontDestroyOnLoad(SceneObject);

        _keyManagers = [];
        PrefsKey[] keys = Enum.GetValues<PrefsKey>();
        Array.Sort(keys);
        foreach (PrefsKey key in keys)
        {
            RegisterKey(key, PrefsKeyNames.Name(key));
        }

        DefaultJsonConverter = new VeltoJsonConverter();
        EncryptedPrefsManager = new EncryptedPlayerPrefs(DefaultJsonConverter);
        DefaultPrefsManager = new DefaultPrefsManager(DefaultJsonConverter);
        DataContainer = new DataContainer(this);
    }

    /// <summary>Records the store of one key by its name; start-up does this for every member of <see cref="PrefsKey"/>.</summary>
    internal void RegisterKey(PrefsKey key, string name)
    {
        if (!ParseKeyString(name, out _, out _, out string managerName))
        {
            Log.Error("Failed to parse key " + name + "!");
            return;
        }

        if (GetManager(managerName) is { } manager)
        {
            _keyManagers[key] = manager;
        }
        else
        {
            Log.Error("Key's manager not found!");
        }
    }
}
