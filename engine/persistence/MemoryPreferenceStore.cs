namespace Hearth;

/// <summary>A preference store that forgets everything with the process; for tests and tools.</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    public int SaveCount { get; private set; }

    protected override bool Persist(IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        SaveCount++;
        return true;
    }
}
