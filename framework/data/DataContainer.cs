namespace Tamsel;

/// <summary>One typed property per <see cref="PrefsKey"/>, each through the store its key names.</summary>
public class DataContainer
{
    private readonly IDataManager _dataManager;

    public DataContainer(IDataManager dataManager) => _dataManager = dataManager;

    /// <summary>0 until stored, not 1.</summary>
    public float MasterVolume
    {
        get => _dataManager.DefaultPrefsManager.GetFloat(PrefsKey.MasterVolume_d_float, 0);
        set => _dataManager.DefaultPrefsManager.SetFloat(PrefsKey.MasterVolume_d_float, value);
    }

    /// <summary>0 until stored, not 1.</summary>
    public float MusicVolume
    {
        get => _dataManager.DefaultPrefsManager.GetFloat(PrefsKey.MusicVolume_d_float, 0);
        set => _dataManager.DefaultPrefsManager.SetFloat(PrefsKey.MusicVolume_d_float, value);
    }
}
