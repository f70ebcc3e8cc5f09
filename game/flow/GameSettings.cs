using Tamsel;

/// <summary>
/// The player's sound settings: master and music volume, stored through the framework's data manager and applied
/// to the audio layers. A volume never stored is full volume, not silence.
/// </summary>
public static class GameSettings
{
    public static float MasterVolume => Read(PrefsKey.MasterVolume_d_float);

    public static float MusicVolume => Read(PrefsKey.MusicVolume_d_float);

    /// <summary>Applies the stored volumes to the global layer and the music group; at start and after a change.</summary>
    public static void Apply()
    {
        AudioSettingsManager.Instance.SetVolume(MasterVolume);
        AudioGroupManager.Instance?.MusicGroup.SetVolume(MusicVolume);
    }

    public static void SetMasterVolume(float volume) => Write(PrefsKey.MasterVolume_d_float, volume);

    public static void SetMusicVolume(float volume) => Write(PrefsKey.MusicVolume_d_float, volume);

    private static float Read(PrefsKey key)
    {
        IPrefsManager? prefs = DataManager.Instance?.DefaultPrefsManager;
        if (prefs == null || !prefs.HasKey(key))
        {
            return 1f;
        }

        float value = prefs.GetFloat(key, 1f);
        return float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private static void Write(PrefsKey key, float volume)
    {
        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        DataManager.Instance?.DefaultPrefsManager.SetFloat(key, v);
        Apply();
    }
}
