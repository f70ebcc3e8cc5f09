namespace Tamsel;

/// <summary>Which of its group's settings a stream ignores. The global layer always counts.</summary>
[Flags]
public enum OverrideSettingsFlag : byte
{
    None = 0,
    Volume = 1,
    Mute = 2,
    Pause = 4,
}
