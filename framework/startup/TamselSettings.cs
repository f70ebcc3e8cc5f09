using Hearth;

namespace Tamsel;

/// <summary>The framework's settings asset: the first scene after start-up and the standing services' switches.</summary>
public sealed class TamselSettings : Asset
{
    public const string SettingsAssetPath = "Assets/_Tamsel/Resources/TamselSettings.asset";
    public const string ResourcesPath = "TamselSettings";

    /// <summary>Answers echo requests and is run for high availability, so a silent reply means no internet.</summary>
    public const string DefaultConnectivityHost = "dns.google";

    private static TamselSettings? _instance;

    public SceneName firstSceneToLoad = SceneName.InitScene;

    /// <summary>Kept for authoring tools; nothing reads it while the game runs.</summary>
    public List<string> sceneNames = [];

    /// <summary>Host the connectivity monitor resolves and pings.</summary>
    public string connectivityHost = DefaultConnectivityHost;

    public bool connectivityCheck = true;

    /// <summary>Lets a product owner see what analytics would send, as JSON lines in the state folder.</summary>
    public bool analyticsToFile;

    public static TamselSettings Instance
    {
        get
        {
            if (_instance == null || _instance.Destroyed)
            {
                _instance = EditorExtensions.LoadOrCreateSettingsAsset<TamselSettings>(SettingsAssetPath, ResourcesPath);
            }

            return _instance;
        }

        set => _instance = value;
    }

    public void Init()
    {
    }

    internal static void ResetCache() => _instance = null;
}
