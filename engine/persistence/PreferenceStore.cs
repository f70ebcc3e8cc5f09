namespace Hearth;

/// <summary>
/// Integers, floats and texts by key, kept between runs. Reads of a missing key, or of a key holding another
/// kind of value, give the caller's default. Changes stay in memory until <see cref="Save"/>.
/// </summary>
public abstract class PreferenceStore
{
    private readonly Dictionary<string, PreferenceValue> _entries = new(StringComparer.Ordinal);
    private int _version;
    private int _savedVersion;
    private int _failedVersion = -1;

    /// <summary>True when something changed since the last successful save.</summary>
    public bool IsDirty => _version != _savedVersion;

    public int Count => _entries.Count;

    public IReadOnlyDictionary<string, PreferenceValue> Entries => _entries;

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.IntValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.FloatValue : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));

    /// <summary>Stores a value as another store holds it (copying a store keeps every kind as it is).</summary>
    public void SetValue(string key, PreferenceValue value) => Put(key, value);

    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));

    /// <summary>Texts must be valid UTF-16: a lone surrogate could not be written back as it was.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!IsWholeText(value))
        {
            throw new ArgumentException($"The text for preference '{key}' holds a lone surrogate character and cannot be stored.", nameof(value));
        }

        Put(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.Remove(key))
        {
            _version++;
        }
    }

    public void DeleteAll()
    {
        if (_entries.Count > 0)
        {
            _entries.Clear();
            _version++;
        }
    }

    /// <summary>Writes the values to permanent storage now if anything changed; false if that failed.</summary>
    public bool Save()
    {
        if (!IsDirty)
        {
            return true;
        }

        int version = _version;
        if (!Persist(_entries))
        {
            _failedVersion = version;
            return false;
        }

        _savedVersion = version;
        _failedVersion = -1;
        return true;
    }

    /// <summary>
    /// The end-of-frame save: after a failed save, waits for the next change before trying again, so a full disk
    /// does not log an error every frame.
    /// </summary>
    public void SaveIfChanged()
    {
        if (IsDirty && _version != _failedVersion)
        {
            Save();
        }
    }

    /// <summary>Writes every entry to permanent storage; reports failures itself and returns false.</summary>
    protected abstract bool Persist(IReadOnlyDictionary<string, PreferenceValue> entries);

    /// <summary>Fills the store from permanent storage without marking it changed.</summary>
    protected void Load(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        _entries.Clear();
        foreach (var pair in entries)
        {
            _entries[pair.Key] = pair.Value;
        }
    }

    /// <summary>Marks the store changed without changing a value, so the next save rewrites what is stored.</summary>
    protected void MarkChanged() => _version++;

    private static bool IsWholeText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }

    private void Put(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsWholeText(key))
        {
            throw new ArgumentException("A preference key holds a lone surrogate character and cannot be stored.", nameof(key));
        }

        if (_entries.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _entries[key] = value;
        _version++;
    }
}
