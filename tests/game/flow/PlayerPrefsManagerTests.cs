/*
 * Checks that PlayerPrefsManager is a thin layer over the preference store. Each test case gets a
 * new engine with an empty in-memory store, and works from both sides: it sets a value through the
 * manager and reads the store, or the other way round.
 */
using Hearth;
using Tests.Engine;

namespace Tests.Game.Flow;

public sealed class PlayerPrefsManagerTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly MemoryPreferenceStore _store = new();
    private readonly PlayerPrefsManager _prefs;

    public PlayerPrefsManagerTests()
    {
        // The test keeps its own reference to the store, so it can change values without going
        // through the manager.
        _engine.Host.AddSystem(new PreferenceSystem(_store));
        _prefs = new SceneObject("GameManager").AddComponent<PlayerPrefsManager>();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AFreshInstallReadsZeroAndFalseAndTheManagerIsTheInstance()
    {
        Assert.Same(_prefs, PlayerPrefsManager.Instance);
        Assert.Equal((0, 0, 0, false), (_prefs.Level, _prefs.LevelSeed, _prefs.Coins, _prefs.TutorialPlayed));
        // Reading the defaults must not write them into the store.
        Assert.Equal(0, _store.Count);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(int.MaxValue, false)]
    public void TheTutorialFlagIsTrueOnlyForAStoredOne(int stored, bool expected)
    {
        _store.SetInt("TutorialPlayed", stored);
        Assert.Equal(expected, _prefs.TutorialPlayed);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheTutorialFlagIsWrittenAsOneOrZero(bool value, int stored)
    {
        _prefs.TutorialPlayed = value;
        // The fallback of -5 tells a missing key from a stored 0.
        Assert.Equal(stored, _store.GetInt("TutorialPlayed", -5));
    }

    /// <summary>Every value goes straight to the store under its key; nothing is cached.</summary>
    [Theory]
    [InlineData("Level")]
    [InlineData("LevelSeed")]
    [InlineData("Coins")]
    public void ValuesGoStraightToTheStoreUnderTheirKeys(string key)
    {
        Func<int> read = key switch { "Level" => () => _prefs.Level, "LevelSeed" => () => _prefs.LevelSeed, _ => () => _prefs.Coins };
        Action<int> write = key switch { "Level" => v => _prefs.Level = v, "LevelSeed" => v => _prefs.LevelSeed = v, _ => v => _prefs.Coins = v };

        write(-42);
        Assert.Equal(-42, _store.GetInt(key));
        // Written past the manager after it has set -42 itself, so a cached value would show up in
        // the next line.
        _store.SetInt(key, 1234);
        Assert.Equal(1234, read());
    }
}
