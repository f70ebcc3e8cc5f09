/// <summary>Moments of a race that sound, sparkle or shake the camera.</summary>
public enum GameEventKind
{
    PickUp = 0,
    Punch = 1,
    Coin = 2,
    Booster = 3,
    Knife = 4,
    Fall = 5,
    Throw = 6,
    Munch = 7,
    Win = 8,
    Lose = 9,
    Button = 10,
    Death = 11,
}
