/*
 * Checks EncryptedPlayerPrefs, which keeps a value readable under the key's name and adds two
 * entries beside it: an MD5 check and the index of the table key used in that check. A read
 * accepts the value only if the check still fits; otherwise the caller gets the default. Most
 * tests write through the store, change the in-memory platform entries behind its back and read
 * again.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Data;

public class EncryptedPlayerPrefsTests
{
    private const PrefsKey Key = PrefsKey.MasterVolume_d_float;
    private const string N = "MasterVolume_d_float";
    private readonly MemoryPreferenceStore _platform = new();
    private readonly EncryptedPlayerPrefs _store;

    /// <summary>
    /// Fixed keys and a seeded generator make the table key picks the same from run to run.
    /// </summary>
    public EncryptedPlayerPrefsTests() => _store = new EncryptedPlayerPrefs(new VeltoJsonConverter(), TestKeys.Fixed, _platform, new Random(7));

    [Theory]
    [InlineData(42)]
    [InlineData(-7)]
    [InlineData(0)]
    [InlineData(int.MinValue)]
    public void IntRoundTrips(int value)
    {
        _store.SetInt(Key, value);

        // The default 123 equals none of the tested values, so a failed check cannot pass for a
        // good read, even for 0.
        Assert.Equal(value, _store.GetInt(Key, 123));
        Assert.Equal(value, _platform.GetInt(N));
    }

    /// <summary>
    /// The rows cover a tiny negative, whose thousandths round down to -1, and 3e9, whose
    /// thousandths are far beyond the int range and must still check correctly.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.0004f)]
    [InlineData(1234.5678f)]
    [InlineData(0f)]
    [InlineData(3e9f)]
    public void FloatRoundTrips(float value)
    {
        _store.SetFloat(Key, value);

        Assert.Equal(value, _store.GetFloat(Key, 123f));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("h\u00e9llo \u6f22")]
    [InlineData("")]
    public void TextRoundTripsAndStoredEmptyTextIsNotTheDefault(string value)
    {
        _store.SetString(Key, value);

        Assert.Equal(value, _store.GetString(Key, "default"));
    }

    [Fact]
    public void IntEditedOutsideTheStoreReadsAsDefault()
    {
        _store.SetInt(Key, 42);
        _platform.SetInt(N, 43);

        Assert.Equal(7, _store.GetInt(Key, 7));
        // A failed check only changes what the read returns; the edited entry stays as it is.
        Assert.Equal(43, _platform.GetInt(N));
    }

    /// <summary>
    /// The check covers the floor of the value times 1000, which is 500 for 0.5. An edit to 0.5009
    /// still gives 500, so it passes and the edited number is returned. 0.501 gives 501 and 0.4999
    /// gives 499, so both read as the default.
    /// </summary>
    [Theory]
    [InlineData(0.5004f, 0.5004f)]
    [InlineData(0.5009f, 0.5009f)]
    [InlineData(0.501f, -1f)]
    [InlineData(0.4999f, -1f)]
    public void FloatEditedOutsideTheStorePassesOnlyWithinTheSameThousandth(float edited, float expected)
    {
        _store.SetFloat(Key, 0.5f);
        _platform.SetFloat(N, edited);

        Assert.Equal(expected, _store.GetFloat(Key, -1f));
    }

    [Fact]
    public void TextEditedOutsideTheStoreReadsAsDefault()
    {
        _store.SetString(Key, "abc");
        _platform.SetString(N, "abd");

        Assert.Equal("default", _store.GetString(Key, "default"));
    }

    [Fact]
    public void ValueWrittenByThePlainStoreReadsAsDefault()
    {
        // The plain store writes the value but no check entry, so the checked store refuses it.
        // Moving a key from one store to the other therefore loses its saved value.
        new DefaultPrefsManager(new VeltoJsonConverter(), _platform).SetInt(Key, 5);

        Assert.Equal(-1, _store.GetInt(Key, -1));
        Assert.Equal(0, _store.GetInt(Key));
    }

    [Fact]
    public void NeverWrittenKeyReadsAsDefault()
    {
        Assert.Equal(9, _store.GetInt(Key, 9));
        Assert.Equal(9f, _store.GetFloat(Key, 9f));
        Assert.Equal("d", _store.GetString(Key, "d"));
        Assert.False(_store.HasKey(Key));
    }

    /// <summary>
    /// Each case leaves the value 42 alone and damages one entry beside it. The table has indexes 0
    /// to 9, so 10 and -1 lie just outside and must lead to the default, not to an exception. The
    /// last case shows that the check text is compared with regard to case.
    /// </summary>
    [Theory]
    [InlineData("check deleted")]
    [InlineData("used key 10")]
    [InlineData("used key -1")]
    [InlineData("check changed case")]
    public void DamagedCheckEntriesMakeTheValueReadAsDefault(string damage)
    {
        _store.SetInt(Key, 42);
        switch (damage)
        {
            case "check deleted":
                _platform.DeleteKey(N + "_encryption_check");
                break;
            case "used key 10":
                _platform.SetInt(N + "_used_key", 10);
                break;
            case "used key -1":
                _platform.SetInt(N + "_used_key", -1);
                break;
            default:
                _platform.SetString(N + "_encryption_check", _platform.GetString(N + "_encryption_check").ToUpperInvariant());
                break;
        }

        Assert.Equal(7, _store.GetInt(Key, 7));
    }

    [Fact]
    public void DeleteKeyRemovesValueCheckAndKeyIndex()
    {
        _platform.SetInt("Level", 4);
        _store.SetInt(Key, 42);

        _store.DeleteKey(Key);

        Assert.False(_store.HasKey(Key));
        // The list must match exactly, so this fails if the check or index entry is left behind,
        // or if the unrelated Level entry is lost.
        Assert.Equal(["Level"], _platform.Entries.Keys);
    }

    [Fact]
    public void HasKeyLooksOnlyAtTheValueEntry()
    {
        // This value has no check, so GetInt would return its default although HasKey says the key
        // is present.
        _platform.SetInt(N, 1);

        Assert.True(_store.HasKey(Key));
    }

    /// <summary>
    /// Pins the exact text that is hashed. Any change to its parts, their order or the separators
    /// would make values players have already saved fail their check and read as defaults.
    /// </summary>
    [Theory]
    [InlineData("int", "6ff8475171a3c5ba3143eca36c1faca5")]
    [InlineData("negative int", "f913df0fd07779388b61ec77b615ff98")]
    [InlineData("float", "f35b119e5eacdaf80086fdcf4cfb4362")]
    [InlineData("string", "dbb57c83dd136e4a7b4d25965bc081f7")]
    public void CheckIsTheMd5OfTypePrivateKeyTableKeyAndValue(string kind, string expectedHex)
    {
        // Expected digests of "int_PrivKey0123456789abc_TableK03_42", "..._-7", "float_..._500" and "string_..._héllo".
        var store = new EncryptedPlayerPrefs(new VeltoJsonConverter(), TestKeys.Fixed, _platform, new FixedKeyPick(3));
        switch (kind)
        {
            case "int":
                store.SetInt(Key, 42);
                break;
            case "negative int":
                store.SetInt(Key, -7);
                break;
            case "float":
                store.SetFloat(Key, 0.5f);
                break;
            default:
                store.SetString(Key, "h\u00e9llo");
                break;
        }

        Assert.Equal(expectedHex, _platform.GetString(N + "_encryption_check"));
        // The index is saved with the value because a later read needs it to find the table key
        // that went into the check.
        Assert.Equal(3, _platform.GetInt(N + "_used_key"));
    }

    /// <summary>
    /// Rounding goes down, not towards zero: -0.0004 is -0.4 thousandths and becomes -1, while
    /// negative zero must give a plain "0". Seven digits are written in full, as in 9999999;
    /// 12345678 has eight and turns into the exponent form with seven significant digits.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "500")]
    [InlineData(0.0004f, "0")]
    [InlineData(-0.0004f, "-1")]
    [InlineData(-0f, "0")]
    [InlineData(1.2345f, "1234")]
    [InlineData(-2.5f, "-2500")]
    [InlineData(9999.999f, "9999999")]
    [InlineData(12345.678f, "1.234568E+07")]
    public void FloatCheckTextIsTheFloorOfTheThousandths(float value, string expected)
    {
        Assert.Equal(expected, EncryptedPlayerPrefs.FloatText(value));
    }

    [Fact]
    public void EveryTableKeyGetsPicked()
    {
        var used = new HashSet<int>();
        // With ten keys and 200 writes, an even pick misses a given key with a chance of about 0.9
        // to the power 200, under one in a billion. Reading back at once also proves that each
        // picked key passes its check.
        for (int i = 0; i < 200; i++)
        {
            _store.SetInt(Key, i);
            used.Add(_platform.GetInt(N + "_used_key"));
            Assert.Equal(i, _store.GetInt(Key, -1));
        }

        Assert.Equal(Enumerable.Range(0, 10), used.Order());
    }

    [Fact]
    public void WritingDoesNotDrawFromTheSharedGameGenerator()
    {
        using var e = new Tests.Engine.EngineFixture();
        // Backs PlayerPrefs with memory, as this test makes no temporary config folder.
        e.Host.AddSystem(new PreferenceSystem(new MemoryPreferenceStore()));
        // The short constructor is the point here: with no platform or generator given, the store
        // writes to PlayerPrefs and must pick table keys without GameRandom. Drawing from that
        // would shift the game's own seeded sequence.
        var store = new EncryptedPlayerPrefs(new VeltoJsonConverter(), TestKeys.Fixed);
        GameRandom.InitState(99);
        var before = GameRandom.State;

        store.SetInt(Key, 1);
        store.SetFloat(Key, 1f);
        store.SetString(Key, "x");

        Assert.Equal(before, GameRandom.State);
        Assert.Equal("x", PlayerPrefs.GetString(N));
    }

    [Fact]
    public void ObjectRoundTripsThroughTheCheckedText()
    {
        _store.Set(Key, new Sample { Count = 3, Name = "pan" });

        Sample? copy = _store.Get<Sample>(Key);

        Assert.Equal((3, "pan"), (copy!.Count, copy.Name));
        Assert.Equal("{\"Count\":3,\"Name\":\"pan\"}", _platform.GetString(N));
    }

    [Fact]
    public void TamperedObjectTextReadsAsTheGivenDefault()
    {
        _store.Set(Key, new Sample { Count = 3 });
        // The new text is valid JSON, but the check fails first, so 999 is never seen. The caller
        // gets its own fallback object back, or null if it gave none.
        _platform.SetString(N, "{\"Count\":999}");
        var fallback = new Sample { Count = -1 };

        Assert.Same(fallback, _store.Get(Key, fallback));
        Assert.Null(_store.Get<Sample>(Key));
    }

    [Fact]
    public void UnreadableObjectTextReachesTheCaller()
    {
        // SetString gives this text a valid check, so the read gets as far as parsing and the
        // exception reaches the caller. DefaultPrefsManager differs here: it logs an error and
        // returns the type's default.
        _store.SetString(Key, "not json");

        Assert.Throws<ArgumentException>(() => _store.Get<Sample>(Key));
        Assert.Throws<ArgumentException>(() => _store.Get(Key, new Sample()));
    }

    [Fact]
    public void ClearAlsoRemovesTheGamesProgress()
    {
        _platform.SetInt("Level", 3);
        _platform.SetInt("Coins", 40);
        // One checked value is added so that Clear has check and index entries to remove along
        // with the game's own.
        _store.SetInt(Key, 1);

        _store.Clear();

        Assert.Equal(0, _platform.Count);
    }

    public sealed class Sample
    {
        public int Count;
        public string Name = string.Empty;
    }
}
