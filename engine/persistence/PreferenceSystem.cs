namespace Hearth;

/// <summary>
/// Owns the running game's preference store: opens it on first use (the file in
/// <see cref="Application.ConfigFolder"/> unless a store was given), saves changes at the end of each frame and on quit.
/// </summary>
public sealed class PreferenceSystem : EngineSystem
{
    public const string FileName = "prefs.json";

    private PreferenceStore? _store;
    private bool _listening;

    public PreferenceSystem()
    {
    }

    public PreferenceSystem(PreferenceStore store) => _store = store;

    /// <summary>Late in the end-of-frame point, so saves made by other systems in the same frame go out too.</summary>
    public override int Order => 1000;

    public static string DefaultFilePath => Path.Combine(Application.ConfigFolder, FileName);

    public PreferenceStore Store
    {
        get
        {
            if (!_listening)
            {
                _listening = true;
                Application.Quitting += OnQuitting;
            }

            return _store ??= FilePreferenceStore.Open(DefaultFilePath);
        }
    }

    public static PreferenceSystem Of() => EngineHost.Require().GetOrAddSystem<PreferenceSystem>();

    public override void EndOfFrame() => _store?.SaveIfChanged();

    public override void Shutdown()
    {
        Application.Quitting -= OnQuitting;
        _listening = false;
        _store?.Save();
    }

    private void OnQuitting() => _store?.Save();
}
