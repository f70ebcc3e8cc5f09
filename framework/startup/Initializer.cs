using System.Collections;
using Hearth;

namespace Tamsel;

/// <summary>
/// The one object of the start-up scene: creates the framework's services in their fixed order, waits for the
/// stored service initializers, sends the launch event and switches to the first game scene.
/// </summary>
public sealed class Initializer : Component
{
    /// <summary>Services in creation order; later ones use earlier ones while they are created.</summary>
    internal static readonly string[] ServiceNames =
    [
        "MonoHelpers",
        "TimeManager",
        "DataManager",
        "SceneManager",
        "AudioGroupManager",
        "AudioSettingsManager",
        "AudioStreamManager",
        "InputController",
        "NetworkManager",
        "AnalyticsManager",
    ];

    private static bool _isInitialized;

    private AnalyticsManager? _analyticsManager;

    internal static bool IsInitialized => _isInitialized;

    internal static void ResetInitialized() => _isInitialized = false;

    /// <summary>The service component type of a name, or none while that service is not part of the build.</summary>
    internal static Type? ServiceType(string name)
    {
        Type? type = TypeLookup.Find("Tamsel." + name);
        return type != null && typeof(Component).IsAssignableFrom(type) && !type.IsAbstract ? type : null;
    }

    protected override void Awake()
    {
        if (_isInitialized)
        {
            SceneObject.SetActive(false);
            SceneObject.Destroy(SceneObject);
            return;
        }

        Initialize();
    }

    private void Initialize()
    {
        _isInitialized = true;
        Application.TargetFrameRate = 60;
        foreach (string name in ServiceNames)
        {
            var obj = new SceneObject(name);
            Type? type = ServiceType(name);
            if (type == null)
            {
                Log.Warning($"Service '{name}' is not part of this build; its object stays empty.");
                continue;
            }

            Component service = obj.AddComponent(type);
            if (service is AnalyticsManager analytics)
            {
                _analyticsManager = analytics;
            }
        }

        // Runs at once up to its first wait: with no stored service initializers the switch to the first scene is
        // requested before this hook returns.
        StartRoutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        List<ServiceInitializer> stored;
        try
        {
            stored = Resources.LoadAll<ServiceInitializer>(string.Empty);
        }
        catch (ContentException e)
        {
            Application.ReportFatalError(e.Message);
            yield break;
        }

        var pending = new List<ServiceInitializer>(stored.Count);
        foreach (ServiceInitializer template in stored)
        {
            ServiceInitializer instance = SceneObject.Instantiate(template);
            pending.Add(instance);
            instance.StartLoad(this);
        }

        int pendingCount = pending.Count;
        while (pendingCount != 0)
        {
            for (int i = 0; i < pendingCount; i++)
            {
                if (pending[i].IsLoaded())
                {
                    pending.RemoveAt(i);
                    pendingCount--;
                    i--;
                }
            }

            yield return Wait.EndOfFrame;
        }

        Resources.UnloadUnusedAssets();
        _analyticsManager?.SendAppLaunchEvent();
        if (SceneManager.Instance == null)
        {
            Log.Error("Start-up has no scene switcher, so it stays in the start-up scene.");
            yield break;
        }

        SceneName first = TamselSettings.Instance.firstSceneToLoad;
        if (Application.FatalError != null)
        {
            // Broken content (the settings asset, a template) stops the game here, with its message on screen.
            yield break;
        }

        SceneManager.Instance.ChangeScene(first, true);
    }
}
