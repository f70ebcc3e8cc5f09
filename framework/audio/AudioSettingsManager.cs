using Hearth;

namespace Tamsel;

/// <summary>
/// Holds the global audio layer. The first one made becomes <see cref="Instance"/> and outlives scene changes; a
/// later one removes its own scene object.
/// </summary>
public class AudioSettingsManager : Component, IAudioSettingsManager
{
    private static IAudioSettingsManager? _instance;
    private static EngineHost? _instanceHost;

    [SerializeField]
    private AudioSettingsLayer _settings = new();

    /// <summary>The running manager, none until the first one is made. Belongs to the engine it was made in.</summary>
    public static IAudioSettingsManager? Instance =>
        _instanceHost != null && ReferenceEquals(_instanceHost, EngineHost.Current) ? _instance : null;

    public IAudioSettingsLayer Settings => _settings;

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
    }
}
