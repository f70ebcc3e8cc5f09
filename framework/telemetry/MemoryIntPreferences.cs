namespace Tamsel;

/// <summary>Preferences held in memory only: forgotten when the process ends.</summary>
public sealed class MemoryIntPreferences : IIntPreferences
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out int value) ? value : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;
}
