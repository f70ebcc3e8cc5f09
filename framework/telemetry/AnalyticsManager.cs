/*
 * Fans each event out to a list of provider components. Awake claims Instance, keeps the object
 * across scene switches and calls Init, which fills the list with copies of the stored templates.
 * Initializer sends the launch event once the service initializers have loaded, and level events
 * arrive through Instance. With no providers the sends reach nobody, but the first launch is still
 * recorded.
 */
using Hearth;

namespace Tamsel;

/// <summary>Passes launch and level events to every analytics provider found in the resource store.</summary>
public class AnalyticsManager : Component, IAnalyticsManager
{
    public const string FirstLaunchKey = "FirstLaunch";

    private readonly List<AnalyticsProvider> _providers = [];

    public static IAnalyticsManager? Instance { get; set; }

    /// <summary>Where the first-launch flag is kept; the desktop program points this at the preference store.</summary>
    public static IIntPreferences Preferences { get; set; } = new PlayerPrefsIntPreferences();

    public IReadOnlyList<AnalyticsProvider> Providers => _providers;

    /// <summary>
    /// Awake calls this once. Each call appends fresh copies, so a second one would make every
    /// event go out twice.
    /// </summary>
    public void Init()
    {
        List<AnalyticsProvider> templates;
        try
        {
            templates = Resources.LoadAll<AnalyticsProvider>(string.Empty);
        }
        catch (ContentException e)
        {
            // The provider list stays empty, and Initializer sees the fatal error later and does
            // not switch to the first scene.
            Application.ReportFatalError(e.Message);
            return;
        }

        foreach (AnalyticsProvider template in templates)
        {
            AnalyticsProvider provider = SceneObject.Instantiate(template);
            // Without this the copies would go away with the start-up scene while the list still
            // held them.
            SceneObject.DontDestroyOnLoad(provider.SceneObject);
            _providers.Add(provider);
        }
    }

    public void SendAppLaunchEvent()
    {
        // A missing flag reads as 0. The first run therefore sends first launch to all providers
        // and then app launch; later runs send only app launch.
        if (Preferences.GetInt(FirstLaunchKey, 0) == 0)
        {
            foreach (AnalyticsProvider provider in _providers)
            {
                provider.SendFirstLaunch();
            }

            // Stored after the loop, so if a provider throws, the flag stays unset and the next
            // run counts as the first again.
            Preferences.SetInt(FirstLaunchKey, 1);
        }

        foreach (AnalyticsProvider provider in _providers)
        {
            provider.SendAppLaunch();
        }
    }

    public void SendLevelStartEvent(int level) => SendGameState(AnalyticsGameStateEvent.Start, level);

    public void SendLevelFailEvent(int level) => SendGameState(AnalyticsGameStateEvent.Fail, level);

    public void SendLevelCompleteEvent(int level) => SendGameState(AnalyticsGameStateEvent.Complete, level);

    internal static void ResetStatics()
    {
        Instance = null;
        Preferences = new MemoryIntPreferences();
    }

    protected override void Awake()
    {
        // A duplicate leaves before Init, so it loads no providers of its own.
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            SceneObject.SetActive(false);
            SceneObject.Destroy(SceneObject);
            return;
        }

        Instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        Init();
    }

    private void SendGameState(AnalyticsGameStateEvent stateEvent, int level)
    {
        foreach (AnalyticsProvider provider in _providers)
        {
            provider.SendGameStateEvent(stateEvent, level);
        }
    }
}
