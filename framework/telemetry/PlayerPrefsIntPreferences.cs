using Hearth;

namespace Tamsel;

/// <summary>The platform preference store of the running engine, seen as whole numbers by key.</summary>
public sealed class PlayerPrefsIntPreferences : IIntPreferences
{
    public int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);
}
