using System.Text;
using System.Text.Json;
using Hearth;

namespace Tests.Engine.Persistence;

public class FilePreferenceStoreTests
{
    [Fact]
    public void ValuesSurviveARestartFromDisk()
    {
        using var folder = new TempConfigFolder();
        using (var e = new EngineFixture())
        {
            PlayerPrefs.SetInt("Coins", -2147483648);
            PlayerPrefs.SetFloat("Tiny", float.Epsilon);
            PlayerPrefs.SetFloat("Huge", float.MaxValue);
            PlayerPrefs.SetFloat("Nothing", float.NaN);
            PlayerPrefs.SetFloat("MinusZero", -0f);
            PlayerPrefs.SetFloat("Third", 1f / 3f);
            PlayerPrefs.SetString("Name", "Tom \"Ladle\" \u00e9\u6f22 \U0001F355\n\ttab");
            PlayerPrefs.SetString("Empty", string.Empty);
            PlayerPrefs.SetInt("Cl\u00e9 \"quoted\"", 5);
            e.Frames(1);
        }

        using (var e = new EngineFixture())
        {
            Assert.Equal(-2147483648, PlayerPrefs.GetInt("Coins"));
            Assert.Equal(float.Epsilon, PlayerPrefs.GetFloat("Tiny"));
            Assert.Equal(float.MaxValue, PlayerPrefs.GetFloat("Huge"));
            Assert.True(float.IsNaN(PlayerPrefs.GetFloat("Nothing")));
            Assert.True(float.IsNegative(PlayerPrefs.GetFloat("MinusZero", 1f)));
            Assert.Equal(1f / 3f, PlayerPrefs.GetFloat("Third"));
            Assert.Equal("Tom \"Ladle\" \u00e9\u6f22 \U0001F355\n\ttab", PlayerPrefs.GetString("Name"));
            Assert.True(PlayerPrefs.HasKey("Empty"));
            Assert.Equal(5, PlayerPrefs.GetInt("Cl\u00e9 \"quoted\""));
            Assert.Empty(e.Log.Messages(LogLevel.Warning));
        }
    }

    [Fact]
    public void ChangesReachTheFileAtTheEndOfTheFrame()
    {
        using var folder = new TempConfigFolder();
        using var e = new EngineFixture();
        PlayerPrefs.SetInt("Level", 3);
        Assert.False(File.Exists(folder.PrefsFile));

        e.Frames(1);

        Assert.Equal(3, FilePreferenceStore.Open(folder.PrefsFile).GetInt("Level"));
    }

    [Fact]
    public void PendingChangesAreSavedOnQuit()
    {
        using var folder = new TempConfigFolder();
        using (new EngineFixture())
        {
            PlayerPrefs.SetInt("Level", 9);
        }

        Assert.Equal(9, FilePreferenceStore.Open(folder.PrefsFile).GetInt("Level"));
    }

    [Fact]
    public void UnchangedStoreDoesNotRewriteTheFile()
    {
        using var folder = new TempConfigFolder();
        using var e = new EngineFixture();
        PlayerPrefs.SetInt("Level", 1);
        e.Frames(1);
        File.Delete(folder.PrefsFile);

        PlayerPrefs.SetInt("Level", 1);
        e.Frames(3);
        Assert.False(File.Exists(folder.PrefsFile));

        PlayerPrefs.SetInt("Level", 2);
        e.Frames(1);
        Assert.True(File.Exists(folder.PrefsFile));
    }

    [Fact]
    public void FileHoldsReadableTypedEntries()
    {
        using var folder = new TempConfigFolder();
        var store = FilePreferenceStore.Open(folder.PrefsFile);
        store.SetInt("Coins", 12);
        store.SetFloat("MasterVolume_d_float", 0.75f);
        store.SetString("Name", "Ann");
        store.Save();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(folder.PrefsFile));
        JsonElement entries = doc.RootElement.GetProperty("entries");
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal("int", entries.GetProperty("Coins").GetProperty("type").GetString());
        Assert.Equal(12, entries.GetProperty("Coins").GetProperty("value").GetInt32());
        Assert.Equal(0.75, entries.GetProperty("MasterVolume_d_float").GetProperty("value").GetDouble());
        Assert.Equal("Ann", entries.GetProperty("Name").GetProperty("value").GetString());
        Assert.Equal(["Coins", "MasterVolume_d_float", "Name"], entries.EnumerateObject().Select(p => p.Name));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        byte[] valid = Encoding.UTF8.GetBytes("""
            { "format": "snack-stack-dash preferences", "version": 1,
              "entries": { "Coins": { "type": "int", "value": 12 }, "Level": { "type": "int", "value": 3 } } }
            """);
        return new TheoryData<string, byte[]>
        {
            { "truncated", valid[..(valid.Length / 2)] },
            { "empty", [] },
            { "garbage", [0x00, 0xff, 0x13, 0x37, 0xde, 0xad, 0xbe, 0xef] },
            { "top-level list", Encoding.UTF8.GetBytes("[1, 2, 3]") },
            { "no version", Encoding.UTF8.GetBytes("""{ "entries": {} }""") },
            { "future version", Encoding.UTF8.GetBytes("""{ "version": 2, "entries": {} }""") },
            { "text where an int belongs", Encoding.UTF8.GetBytes("""{ "version": 1, "entries": { "Coins": { "type": "int", "value": "12" } } }""") },
            { "int too large", Encoding.UTF8.GetBytes("""{ "version": 1, "entries": { "Coins": { "type": "int", "value": 4294967296 } } }""") },
            { "unknown type", Encoding.UTF8.GetBytes("""{ "version": 1, "entries": { "Coins": { "type": "bool", "value": true } } }""") },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsMovedAsideAndDefaultsLoad(string damage, byte[] content)
    {
        using var folder = new TempConfigFolder();
        File.WriteAllBytes(folder.PrefsFile, content);
        using var capture = Log.Capture();

        var store = FilePreferenceStore.Open(folder.PrefsFile);

        Assert.Equal(0, store.Count);
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllBytes(store.MovedAsidePath));
        Assert.False(File.Exists(folder.PrefsFile), damage);
        string warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains(folder.PrefsFile, warning);
        Assert.Contains(store.MovedAsidePath, warning);

        store.SetInt("Coins", 1);
        Assert.True(store.Save());
        Assert.Equal(1, FilePreferenceStore.Open(folder.PrefsFile).GetInt("Coins"));
        Assert.Equal(content, File.ReadAllBytes(store.MovedAsidePath));
    }

    [Fact]
    public void SecondDamagedFileInTheSameSecondGetsItsOwnName()
    {
        using var folder = new TempConfigFolder();
        File.WriteAllText(folder.PrefsFile, "{");
        string first = FilePreferenceStore.Open(folder.PrefsFile).MovedAsidePath!;
        File.WriteAllText(folder.PrefsFile, "[");
        string second = FilePreferenceStore.Open(folder.PrefsFile).MovedAsidePath!;

        Assert.NotEqual(first, second);
        Assert.Equal("{", File.ReadAllText(first));
        Assert.Equal("[", File.ReadAllText(second));
    }

    [Fact]
    public void TempFileLeftByAKilledSaveIsIgnored()
    {
        using var folder = new TempConfigFolder();
        var store = FilePreferenceStore.Open(folder.PrefsFile);
        store.SetInt("Coins", 5);
        store.Save();
        File.WriteAllText(folder.PrefsFile + AtomicFile.TempSuffix, "{ \"version\": 1, \"entr");
        using var capture = Log.Capture();

        var reopened = FilePreferenceStore.Open(folder.PrefsFile);

        Assert.Equal(5, reopened.GetInt("Coins"));
        Assert.Empty(capture.Entries);
        Assert.Equal([PreferenceSystem.FileName], folder.Files());
    }

    [Fact]
    public void FailedSaveIsLoggedOnceAndRetriedAfterTheNextChange()
    {
        using var folder = new TempConfigFolder();
        string blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var store = FilePreferenceStore.Open(Path.Combine(blocker, "prefs.json"));
        using var capture = Log.Capture();

        store.SetInt("Coins", 1);
        store.SaveIfChanged();
        store.SaveIfChanged();
        Assert.Single(capture.Messages(LogLevel.Error));
        Assert.True(store.IsDirty);

        store.SetInt("Coins", 2);
        store.SaveIfChanged();
        Assert.Equal(2, capture.Count(LogLevel.Error));
        Assert.Contains(blocker, capture.Messages(LogLevel.Error).First());
    }
}
