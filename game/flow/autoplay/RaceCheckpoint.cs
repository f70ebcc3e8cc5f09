/// <summary>The race's fingerprint at the start of a frame, taken once a simulated second.</summary>
public readonly record struct RaceCheckpoint(int Frame, ulong Hash);
