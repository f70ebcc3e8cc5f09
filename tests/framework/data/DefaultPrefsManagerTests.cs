/*
 * Checks DefaultPrefsManager over an in-memory platform store, so a test can write through one and
 * look through the other. Values sit under the key's enumeration name with nothing added, and
 * objects are kept there as JSON text.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Data;

public class DefaultPrefsManagerTests
{
    private const PrefsKey Key = PrefsKey.MusicVolume_d_float;
    private const string N = "MusicVolume_d_float";
    private readonly MemoryPreferenceStore _platform = new();
    private readonly DefaultPrefsManager _store;

    public DefaultPrefsManagerTests() => _store = new DefaultPrefsManager(new VeltoJsonConverter(), _platform);

    [Fact]
    public void TypedValuesGoStraightToThePlatformStoreUnderTheKeyName()
    {
        _store.SetFloat(Key, 0.25f);
        Assert.Equal(0.25f, _platform.GetFloat(N));

        _platform.SetInt(N, 8);
        Assert.Equal(8, _store.GetInt(Key));
        // The entry now holds an int, and reading it as another type does not convert it: the
        // result is that type's zero or empty value, or the default passed in.
        Assert.Equal(0f, _store.GetFloat(Key));
        Assert.Equal(string.Empty, _store.GetString(Key));
        Assert.Equal("d", _store.GetString(Key, "d"));

        _store.DeleteKey(Key);
        Assert.False(_platform.HasKey(N));
    }

    [Fact]
    public void ObjectRoundTripsAsJsonText()
    {
        _store.Set(Key, new Sample { Count = 2 });

        Assert.Equal("{\"Count\":2}", _platform.GetString(N));
        Assert.Equal(2, _store.Get<Sample>(Key)!.Count);
    }

    [Fact]
    public void MissingObjectReadsAsTheGivenDefaultOrNone()
    {
        var fallback = new Sample { Count = -1 };

        Assert.Same(fallback, _store.Get(Key, fallback));
        Assert.Null(_store.Get<Sample>(Key));
    }

    [Fact]
    public void UnreadableObjectTextLogsAnErrorAndGivesTheTypesDefaultNotTheGivenOne()
    {
        // Broken text is treated differently from a missing entry: the caller's default is
        // ignored, so the struct gives X 0 and not 5. Each of the three reads logs one error
        // naming the key, hence the count of 3.
        _platform.SetString(N, "{ broken");
        using var capture = Log.Capture();

        Sample? withDefault = _store.Get(Key, new Sample { Count = -1 });
        Sample? withoutDefault = _store.Get<Sample>(Key);
        Point point = _store.Get(Key, new Point { X = 5 });

        Assert.Null(withDefault);
        Assert.Null(withoutDefault);
        Assert.Equal(0, point.X);
        Assert.Equal(3, capture.Count(LogLevel.Error));
        Assert.All(capture.Messages(LogLevel.Error), m => Assert.Contains(N, m));
    }

    [Fact]
    public void StoringAValueThatIsNotAPlainObjectIsAnArgumentError()
    {
        Assert.Throws<ArgumentException>(() => _store.Set(Key, 5));
    }

    [Fact]
    public void ClearAlsoRemovesTheGamesProgress()
    {
        // These names belong to no PrefsKey, yet Clear removes them too, because it empties the
        // whole platform store.
        _platform.SetInt("Level", 3);
        _platform.SetInt("TutorialPlayed", 1);

        _store.Clear();

        Assert.Equal(0, _platform.Count);
    }

    public sealed class Sample
    {
        public int Count;
    }

    public struct Point
    {
        public int X;
    }
}
