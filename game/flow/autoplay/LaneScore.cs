/// <summary>How much a bot cares about each kind of thing in a lane ahead; positive draws it in, negative keeps it away.</summary>
public readonly record struct LaneScore(float Lethal, float Wall, float Food, float Coin, float Runner);
