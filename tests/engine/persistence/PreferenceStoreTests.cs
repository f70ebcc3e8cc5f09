/*
 * Checks the rules of a preference store on the in-memory version, with no file involved: typed
 * reads, replacement, deletion, change tracking and refused input. Most tests drive a
 * MemoryPreferenceStore directly. The last one puts such a store into a running engine and reaches
 * it through the static PlayerPrefs calls instead.
 */
using Hearth;

namespace Tests.Engine.Persistence;

public class PreferenceStoreTests
{
    [Fact]
    public void ValuesReadBackByKindAndOtherKindsReadAsDefault()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Coins", 12);
        store.SetFloat("Volume", 0.75f);
        store.SetString("Name", "Ann");

        Assert.Equal(12, store.GetInt("Coins"));
        Assert.Equal(0.75f, store.GetFloat("Volume"));
        Assert.Equal("Ann", store.GetString("Name"));
        // A read of the wrong kind does not convert: the 0.75 stored under Volume comes back as
        // the fallback -1, not as 0 or 1.
        Assert.Equal(-1, store.GetInt("Volume", -1));
        Assert.Equal(-1f, store.GetFloat("Coins", -1f));
        Assert.Equal("none", store.GetString("Coins", "none"));
        Assert.Equal(7, store.GetInt("Missing", 7));
    }

    [Fact]
    public void WritingAnotherKindReplacesTheEntry()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("Key", 3);
        store.SetString("Key", "three");

        // A key holds one value across all kinds, so writing the string removes the int and the
        // count stays at 1.
        Assert.Equal(0, store.GetInt("Key"));
        Assert.Equal("three", store.GetString("Key"));
        Assert.Equal(1, store.Count);
    }

    [Fact]
    public void DeleteKeyAndDeleteAllRemoveEntries()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("A", 1);
        store.SetInt("B", 2);

        store.DeleteKey("A");
        Assert.False(store.HasKey("A"));
        Assert.True(store.HasKey("B"));

        store.DeleteAll();
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void OnlyRealChangesMakeTheStoreDirty()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("A", 1);
        // NaN does not equal itself under ==, so a store comparing that way would see a change on
        // each repeated write.
        store.SetFloat("F", float.NaN);
        // Save clears the dirty flag, which gives the checks below a clean starting point.
        store.Save();
        Assert.False(store.IsDirty);

        store.SetInt("A", 1);
        store.SetFloat("F", float.NaN);
        // Deleting a key that is not there changes nothing, so it must not cause a save.
        store.DeleteKey("Missing");
        Assert.False(store.IsDirty);

        store.SetFloat("F", -0f);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void NullKeysAreArgumentErrors()
    {
        var store = new MemoryPreferenceStore();
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
        // A null value is refused as well as a null key.
        Assert.Throws<ArgumentNullException>(() => store.SetString("K", null!));
    }

    /// <summary>
    /// The rows are a letter before a lone high surrogate, a lone low surrogate before a letter,
    /// and a pair in reversed order. None of them is valid UTF-16, so encoding them would lose the
    /// original text.
    /// </summary>
    [Theory]
    [InlineData(0x61, 0xD800)]
    [InlineData(0xDC00, 0x61)]
    [InlineData(0xDC00, 0xD800)]
    public void TextThatCannotBeWrittenBackAsItWasIsRefused(int first, int second)
    {
        // Lone surrogates: built here because test-case names cannot carry them.
        string text = new([(char)first, (char)second]);
        var store = new MemoryPreferenceStore();

        Assert.Throws<ArgumentException>(() => store.SetString("K", text));
        Assert.Throws<ArgumentException>(() => store.SetInt(text, 1));
        // A refused write must leave no half-made entry, whether the bad text was the value or the
        // key.
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void FacadeGoesToTheRunningGamesStore()
    {
        using var e = new EngineFixture();
        // PlayerPrefs has no store of its own here: it finds the one in the running engine, so the
        // system must be added before the first call.
        var store = e.Host.AddSystem(new PreferenceSystem(new MemoryPreferenceStore()));

        PlayerPrefs.SetInt("Level", 4);
        PlayerPrefs.SetString("Name", "Bo");

        Assert.Equal(4, store.Store.GetInt("Level"));
        Assert.True(PlayerPrefs.HasKey("Name"));
        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("Level"));
    }
}
