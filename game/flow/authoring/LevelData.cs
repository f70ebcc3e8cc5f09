using Enums;

/// <summary>How a level is put together from track pieces: slots in order, each with its chance and its candidates.</summary>
[Serializable]
public sealed record LevelData
{
    public string Name = string.Empty;

    public PresetDifficulty PresetDifficulty;

    public LevelRandomData[] LevelRandomDatas = [];
}
