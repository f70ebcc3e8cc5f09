namespace Hearth;

/// <summary>
/// Owns the running game's preference store: opens it on first use (the file in
/// <see cref="Application.ConfigFolder"/>, holding the folder's lock, unless a store was given), saves changes at the
/// end of each frame and on quit.
/// </summary>
public sealed class PreferenceSystem : EngineSystem
{
    public const string FileName = "prefs.json";

    private PreferenceStore? _store;
    private FilePreferenceStore? _opened;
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

            if (_store == null)
            {
                _opened = FilePreferenceStore.OpenExclusive(DefaultFilePath);
                _store = _opened;
            }

            return _store;
        }
    }

    /// <summary>Changes that could not be written (the last save failed); the desktop program exits non-zero on them.</summary>
    public bool HasUnsavedChanges => _store is { IsDirty: true };

    public static PreferenceSystem Of() => EngineHost.Require().GetOrAddSystem<PreferenceSystem>();

    public override void EndOfFrame() => _store?.SaveIfChanged();

    /// <summary>A save that already failed is not tried again until something changes, so it is reported once.</summary>
    public override void Shutdown()
    {
        Application.Quitting -= OnQuitting;
        _listening = false;
        _store?.SaveIfChanged();
        _opened?.Dispose();
    }

    private void OnQuitting() => _store?.SaveIfChanged();
}
