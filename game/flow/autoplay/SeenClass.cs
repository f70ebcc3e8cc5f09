/// <summary>What a collider a bot sees belongs to, from its tag and the objects above it.</summary>
internal enum SeenClass
{
    Other = 0,
    PickUp = 1,
    Coin = 2,
    Food = 3,
    Runner = 4,
    Blade = 5,
    Booster = 6,
    Obstacle = 7,
}
