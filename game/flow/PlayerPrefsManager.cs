using Hearth;

/// <summary>The player's progress in the preference store: every read and write goes straight to the store.</summary>
public class PlayerPrefsManager : Component
{
    private static HostLocal<PlayerPrefsManager> _instance;

    public readonly string LEVEL_SEED = "LevelSeed";
    public readonly string LEVEL = "Level";
    public readonly string TUTORIAL_PLAYER = "TutorialPlayed";
    public readonly string COINS = "Coins";

    /// <summary>The component created last.</summary>
    public static PlayerPrefsManager? Instance => _instance.Value;

    public int Level
    {
        get => PlayerPrefs.GetInt(LEVEL, 0);
        set => PlayerPrefs.SetInt(LEVEL, value);
    }

    public int LevelSeed
    {
        get => PlayerPrefs.GetInt(LEVEL_SEED, 0);
        set => PlayerPrefs.SetInt(LEVEL_SEED, value);
    }

    /// <summary>True only for a stored 1.</summary>
    public bool TutorialPlayed
    {
        get => PlayerPrefs.GetInt(TUTORIAL_PLAYER, 0) == 1;
        set => PlayerPrefs.SetInt(TUTORIAL_PLAYER, value ? 1 : 0);
    }

    public int Coins
    {
        get => PlayerPrefs.GetInt(COINS, 0);
        set => PlayerPrefs.SetInt(COINS, value);
    }

    protected override void Awake() => _instance.Value = this;
}
