/// <summary>What a bot sees ahead of its runner.</summary>
public enum TrackThingKind
{
    /// <summary>Kills: a hole, a gap in the floor, a knife, a fork.</summary>
    Lethal = 0,

    /// <summary>Punches and costs food: walls, ladles, doors.</summary>
    Wall = 1,

    Food = 2,

    Coin = 3,

    Runner = 4,

    /// <summary>A jump pad: it carries the runner over the hole right after it.</summary>
    Jump = 5,
}
