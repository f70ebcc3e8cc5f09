/// <summary>One slot of a level: with <see cref="SpawnChance"/> one of <see cref="LevelPresets"/> is laid there.</summary>
[Serializable]
public sealed record LevelRandomData
{
    public string Name = string.Empty;

    public float SpawnChance = 1f;

    public LevelPreset[] LevelPresets = [];
}
