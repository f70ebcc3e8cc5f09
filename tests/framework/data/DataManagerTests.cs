/*
 * Runs DataManager inside a live engine and checks its single instance, the store it records for a
 * PrefsKey, and the static lookups that turn a key name into a store and a stored value into text.
 * The test framework builds a new object for each test, so each one starts with its own temporary
 * config folder and engine. Tests write through one route, such as DataContainer, a store or
 * PlayerPrefs, and often read back through another, because these routes all reach the same
 * preference entries.
 */
using Hearth;
using Tamsel;
using Tests.Engine;
using Tests.Engine.Persistence;

namespace Tests.Framework.Data;

public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so the folder exists before the engine starts.
    /// Keep this field above the engine.
    /// </summary>
    private readonly TempConfigFolder _folder = new();
    private readonly EngineFixture _engine = new();

    public void Dispose()
    {
        // The engine shuts down while its folder still exists; the other order would delete the
        // folder under a running engine.
        _engine.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void FirstManagerBecomesInstanceAndSurvivesSceneChanges()
    {
        _engine.Host.Scenes.Register("A", _ => { });
        _engine.Host.Scenes.Register("B", _ => { });
        _engine.Host.Scenes.Load("A");
        var manager = new SceneObject("DataManager").AddComponent<DataManager>();

        // The frame after the load gives any removal put off until the end of a frame time to
        // happen, so IsAlive below really shows survival.
        _engine.Host.Scenes.Load("B");
        _engine.Frames(1);

        Assert.Same(manager, DataManager.Instance);
        Assert.True(manager.SceneObject.IsAlive);
        Assert.NotNull(manager.DataContainer);
        Assert.IsType<EncryptedPlayerPrefs>(manager.EncryptedPrefsManager);
        Assert.IsType<DefaultPrefsManager>(manager.DefaultPrefsManager);
        // Both stores hold the manager's own converter instance, so replacing it in only one place
        // would break these two checks.
        Assert.Same(manager.DefaultJsonConverter, manager.DefaultPrefsManager.JsonConverter);
        Assert.Same(manager.DefaultJsonConverter, manager.EncryptedPrefsManager.JsonConverter);
    }

    [Fact]
    public void LaterManagerRemovesItsOwnSceneObject()
    {
        var first = new SceneObject("DataManager").AddComponent<DataManager>();
        var second = new SceneObject("DataManager").AddComponent<DataManager>();

        // The extra manager is only required to be gone after one frame, so nothing is asserted
        // about it before that.
        _engine.Frames(1);

        Assert.Same(first, DataManager.Instance);
        Assert.True(second.SceneObject.Destroyed);
        Assert.True(first.SceneObject.IsAlive);
    }

    [Fact]
    public void NoManagerIsRunningBeforeOneIsMade()
    {
        // Instance is static, so this would also fail if a manager from an earlier test were still
        // registered.
        Assert.Null(DataManager.Instance);
    }

    [Fact]
    public void EveryKeyIsRecordedWithASeparateStoreOfTheRightKind()
    {
        var manager = new SceneObject("DataManager").AddComponent<DataManager>();

        IPrefsManager? master = manager.GetManager(PrefsKey.MasterVolume_d_float);
        IPrefsManager? music = manager.GetManager(PrefsKey.MusicVolume_d_float);

        Assert.IsType<DefaultPrefsManager>(master);
        Assert.IsType<DefaultPrefsManager>(music);
        // A key's store has the same type as the manager's shared default store but is a separate
        // object.
        Assert.NotSame(manager.DefaultPrefsManager, master);
        // A name that cannot be parsed logs an error, so an empty list means the names registered
        // at start-up were well formed.
        Assert.Empty(_engine.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("NoUnderscore")]
    [InlineData("Ends_")]
    [InlineData("Too_many_under_scores")]
    public void MalformedKeyNameLogsAnErrorAndGetsNoStore(string name)
    {
        var manager = new SceneObject("DataManager").AddComponent<DataManager>();

        // 99 lies outside the enumeration, so start-up cannot have recorded a store for it and the
        // null below comes from the failed parse.
        manager.RegisterKey((PrefsKey)99, name);

        Assert.True(_engine.Log.Contains(LogLevel.Error, "Failed to parse key " + name + "!"));
        Assert.Null(manager.GetManager((PrefsKey)99));
    }

    [Fact]
    public void VolumeReadsZeroUntilStored()
    {
        var manager = new SceneObject("DataManager").AddComponent<DataManager>();

        Assert.Equal(0f, manager.DataContainer.MasterVolume);
        manager.DataContainer.MasterVolume = 0.75f;
        manager.DataContainer.MusicVolume = 0.5f;

        Assert.Equal(0.75f, manager.DataContainer.MasterVolume);
        Assert.Equal(0.5f, manager.DataContainer.MusicVolume);
        // The raw read shows that the entry is stored under the full enumeration name, suffixes
        // included, and not under the property name MasterVolume.
        Assert.Equal(0.75f, PlayerPrefs.GetFloat("MasterVolume_d_float"));
    }

    [Fact]
    public void StoresByNameAreTheRunningManagersOrNewOnes()
    {
        // With no manager running, the lookup makes a store of the named kind; once one runs, the
        // same call returns that manager's own store. An unknown name gives null in place of a
        // fallback.
        IPrefsManager? before = DataManager.GetManager(DataManager.DefaultPrefsManagerName);
        var manager = new SceneObject("DataManager").AddComponent<DataManager>();

        Assert.IsType<DefaultPrefsManager>(before);
        Assert.Same(manager.DefaultPrefsManager, DataManager.GetManager(DataManager.DefaultPrefsManagerName));
        Assert.Same(manager.EncryptedPrefsManager, DataManager.GetManager(DataManager.EncryptedPrefsManagerName));
        Assert.Null(DataManager.GetManager("_dataManager.OtherPrefsManager"));
    }

    [Fact]
    public void KeyValueOfAStoredVolumeIsItsText()
    {
        var manager = new SceneObject("DataManager").AddComponent<DataManager>();
        manager.DataContainer.MasterVolume = 0.75f;

        Assert.True(DataManager.GetKeyValue(PrefsKey.MasterVolume_d_float, out string value, out bool json));
        Assert.Equal(("0.75", false), (value, json));
        // Nothing was stored for the music volume, yet the call succeeds with "0": true means the
        // name could be read, not that a value exists.
        Assert.True(DataManager.GetKeyValue(PrefsKey.MusicVolume_d_float, out value, out _));
        Assert.Equal("0", value);
    }

    /// <summary>
    /// Each row gives a key name, a write, the expected text and whether that text is JSON. Type
    /// words work with a small or capital first letter. A bool is kept as an int and 1 reads as
    /// true, but 2 reads as false, so this is no test for non-zero. A word that is no basic type,
    /// such as SkinList, returns the stored text flagged as JSON.
    /// </summary>
    public static TheoryData<string, Action<IPrefsManager>, string, bool> KeyValues() => new()
    {
        { "Count_int", s => s.SetInt(Unnamed, 5), "5", false },
        { "Count_Int", s => s.SetInt(Unnamed, -3), "-3", false },
        { "Sound_bool", s => s.SetInt(Unnamed, 1), "true", false },
        { "Sound_Bool", s => s.SetInt(Unnamed, 2), "false", false },
        { "Volume_Float", s => s.SetFloat(Unnamed, 0.25f), "0.25", false },
        { "Name_string", s => s.SetString(Unnamed, "Ann"), "Ann", false },
        { "Name_String", _ => { }, "", false },
        { "Skin_SkinList", s => s.SetString(Unnamed, "{\"Count\":2}"), "{\"Count\":2}", true },
        { "Coins_e_int", s => s.SetInt(Unnamed, 7), "7", false },
    };

    [Theory]
    [MemberData(nameof(KeyValues))]
    public void KeyValueShowsTheStoredValueByItsTypeWord(string keyName, Action<IPrefsManager> store, string expected, bool expectedJson)
    {
        // The write must go to the store the name selects. For Coins_e_int that is the checked
        // store, and a plain write would leave no check, so the value would read as 0.
        DataManager.ParseKeyString(keyName, out _, out _, out string storeName);
        store(DataManager.GetManager(storeName)!);

        Assert.True(DataManager.GetKeyValue(Unnamed, keyName, out string value, out bool json));
        Assert.Equal((expected, expectedJson), (value, json));
        Assert.Empty(_engine.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void KeyValueOfATamperedCheckedValueIsZero()
    {
        new EncryptedPlayerPrefs(new VeltoJsonConverter()).SetInt(Unnamed, 7);
        // The check was made for 7, so the 8 written past the store no longer matches it. The read
        // falls back to 0, and GetKeyValue still reports success.
        PlayerPrefs.SetInt(Unnamed.ToString(), 8);

        Assert.True(DataManager.GetKeyValue(Unnamed, "Coins_e_int", out string value, out _));
        Assert.Equal("0", value);
    }

    [Fact]
    public void KeyValueOfAMalformedNameFails()
    {
        Assert.False(DataManager.GetKeyValue(Unnamed, "Coins", out string value, out bool json));
        Assert.Equal((string.Empty, false), (value, json));
    }

    /// <summary>A key outside the enumeration, stored as "99", to try names the game does not use.</summary>
    private static PrefsKey Unnamed => (PrefsKey)99;
}
