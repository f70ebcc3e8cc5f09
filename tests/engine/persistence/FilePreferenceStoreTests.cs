/*
 * Checks the preference store and the engine system that saves it, from typed values on disk to
 * damaged files and failing saves. Some tests go through PlayerPrefs in an engine fixture, where
 * changes are saved at the end of a frame or on quit; others drive the store directly. A temporary
 * config folder must exist before the fixture starts, so that preferences land there. Results are
 * usually read back through a newly opened store, which sees only what reached the disk. Where
 * loading or saving goes wrong, the tests also count log messages, since each problem should be
 * reported without repeats.
 */
using System.Text;
using System.Text.Json;
using Hearth;

namespace Tests.Engine.Persistence;

public class FilePreferenceStoreTests
{
    /// <summary>
    /// The second fixture has nothing but the file to load from. The values sit at the edges of
    /// their types: the smallest int, the smallest and largest float, and text with quotes, control
    /// characters and a surrogate pair.
    /// </summary>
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
            // NaN equals nothing by the == operator, and JSON has no number for it, so the file
            // format must carry it in some other way.
            Assert.True(float.IsNaN(PlayerPrefs.GetFloat("Nothing")));
            // 0 and -0 compare as equal, so the sign is tested instead. The default of 1 makes a
            // missing key fail.
            Assert.True(float.IsNegative(PlayerPrefs.GetFloat("MinusZero", 1f)));
            Assert.Equal(1f / 3f, PlayerPrefs.GetFloat("Third"));
            Assert.Equal("Tom \"Ladle\" \u00e9\u6f22 \U0001F355\n\ttab", PlayerPrefs.GetString("Name"));
            // HasKey tells a stored empty text from a key that was lost.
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
        // Setting a value changes memory only; the write waits for the end of the frame, so many
        // changes in a frame can share one.
        Assert.False(File.Exists(folder.PrefsFile));

        e.Frames(1);

        Assert.Equal(3, FilePreferenceStore.Open(folder.PrefsFile).GetInt("Level"));
    }

    [Fact]
    public void PendingChangesAreSavedOnQuit()
    {
        using var folder = new TempConfigFolder();
        // No frame runs here, so disposing the fixture is the only chance to save.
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
        // With the file gone, its mere existence later shows whether a write took place.
        File.Delete(folder.PrefsFile);

        // Setting the value already held must not mark the store as changed. The later change to 2
        // shows that saving still works.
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
        // 0.75 is exact in binary, so the float and the double read from the text are equal
        // without a tolerance.
        Assert.Equal(0.75, entries.GetProperty("MasterVolume_d_float").GetProperty("value").GetDouble());
        Assert.Equal("Ann", entries.GetProperty("Name").GetProperty("value").GetString());
        Assert.Equal(["Coins", "MasterVolume_d_float", "Name"], entries.EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// Each case spoils the file as a whole: it cannot be parsed, its root or entries have the
    /// wrong shape, or its version is missing or unknown. The first value is a label for failure
    /// messages.
    /// </summary>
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
            { "entries not an object", Encoding.UTF8.GetBytes("""{ "version": 1, "entries": [] }""") },
        };
    }

    /// <summary>
    /// A file that cannot be read as a whole is renamed rather than deleted, and the store starts
    /// empty. The user's bytes must survive both the load and the next save.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsMovedAsideAndDefaultsLoad(string damage, byte[] content)
    {
        using var folder = new TempConfigFolder();
        File.WriteAllBytes(folder.PrefsFile, content);
        // Capture starts before the store is opened, since the warning is logged while loading.
        using var capture = Log.Capture();

        var store = FilePreferenceStore.Open(folder.PrefsFile);

        Assert.Equal(0, store.Count);
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllBytes(store.MovedAsidePath));
        Assert.False(File.Exists(folder.PrefsFile), damage);
        string warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains(folder.PrefsFile, warning);
        Assert.Contains(store.MovedAsidePath, warning);

        // The store must remain usable: this save creates a new live file and may not touch the
        // one set aside.
        store.SetInt("Coins", 1);
        Assert.True(store.Save());
        Assert.Equal(1, FilePreferenceStore.Open(folder.PrefsFile).GetInt("Coins"));
        Assert.Equal(content, File.ReadAllBytes(store.MovedAsidePath));
    }

    /// <summary>
    /// The names carry a time in whole seconds, so a second file could otherwise overwrite the
    /// first.
    /// </summary>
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
    public void TempFilesLeftByKilledSavesAreIgnoredAndRemovedByTheFileOwner()
    {
        using var folder = new TempConfigFolder();
        var store = FilePreferenceStore.Open(folder.PrefsFile);
        store.SetInt("Coins", 5);
        store.Save();
        // Both temp name forms are covered, with and without a token. The cut-off JSON would lose
        // the coins if it were ever loaded in place of the real file.
        string[] leftovers = [folder.PrefsFile + AtomicFile.TempSuffix, folder.PrefsFile + ".0123456789ab" + AtomicFile.TempSuffix];
        foreach (string leftover in leftovers)
        {
            File.WriteAllText(leftover, "{ \"version\": 1, \"entr");
        }

        // Sharing the suffix is not enough to be deleted; the name must start with that of the
        // preference file.
        File.WriteAllText(Path.Combine(folder.Path, "notes.tmp"), "not ours");
        using var capture = Log.Capture();

        using var reopened = FilePreferenceStore.OpenExclusive(folder.PrefsFile);

        Assert.Equal(5, reopened.GetInt("Coins"));
        Assert.Empty(capture.Entries);
        // The lock file is listed because the exclusive store is still open at this point.
        Assert.Equal(["notes.tmp", PreferenceSystem.FileName, PreferenceSystem.FileName + InstanceLock.Suffix], folder.Files());
    }

    [Fact]
    public void FailedSaveIsLoggedOnceAndRetriedAfterTheNextChange()
    {
        using var folder = new TempConfigFolder();
        // A regular file stands where a folder is needed, so the save fails on every platform,
        // whatever rights the user has.
        string blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var store = FilePreferenceStore.Open(Path.Combine(blocker, "prefs.json"));
        using var capture = Log.Capture();

        store.SetInt("Coins", 1);
        store.SaveIfChanged();
        // Nothing changed since the failure, so this call may not log again. The store stays
        // dirty, and the next change earns a new attempt and a second error.
        store.SaveIfChanged();
        Assert.Single(capture.Messages(LogLevel.Error));
        Assert.True(store.IsDirty);

        store.SetInt("Coins", 2);
        store.SaveIfChanged();
        Assert.Equal(2, capture.Count(LogLevel.Error));
        Assert.Contains(blocker, capture.Messages(LogLevel.Error).First());
    }

    /// <summary>
    /// Each entry is valid enough JSON for the rest of the file to be read, but cannot be kept.
    /// 4294967296 is 2 to the power 32, beyond the int limit of 2147483647. The surrogate escapes
    /// stay escapes in these raw strings, so the reader has to meet them itself.
    /// </summary>
    public static TheoryData<string, string, string> BadEntries() => new()
    {
        // name, the bad entry as it stands in "entries", words its problem must be described with
        { "text where an int belongs", """ "Skin": { "type": "int", "value": "12" } """, "32-bit integer" },
        { "int too large", """ "Skin": { "type": "int", "value": 4294967296 } """, "32-bit integer" },
        { "unknown type", """ "Skin": { "type": "bool", "value": true } """, "unknown type" },
        { "float written as a word", """ "Skin": { "type": "float", "value": "loud" } """, "float" },
        { "no value", """ "Skin": { "type": "string" } """, "needs a \"type\"" },
        { "not an object", """ "Skin": 7 """, "needs a \"type\"" },
        { "broken escape in a text", """ "Skin": { "type": "string", "value": "Gr\ud800" } """, "lone surrogate" },
        { "broken escape in a name", """ "Sk\udc00in": { "type": "int", "value": 1 } """, "lone surrogate" },
        { "second entry of one key", """ "Coins": { "type": "int", "value": 999 } """, "appears twice" },
    };

    /// <summary>
    /// One bad entry is dropped while its neighbours load, unlike a damaged file, which is given up
    /// whole. Because data is lost, the old file is copied aside first.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadEntries))]
    public void BadEntryCostsOnlyItselfAndTheOldFileIsKept(string damage, string badEntry, string problem)
    {
        using var folder = new TempConfigFolder();
        // With two dollar signs single braces are plain JSON and only double braces insert a
        // value. The bad entry sits between two good ones, so reading must carry on past it.
        string content = $$"""
            { "format": "snack-stack-dash preferences", "version": 1,
              "entries": { "Coins": { "type": "int", "value": 12 }, {{badEntry}}, "Level": { "type": "int", "value": 3 } } }
            """;
        File.WriteAllText(folder.PrefsFile, content);
        using var capture = Log.Capture();

        using var store = FilePreferenceStore.OpenExclusive(folder.PrefsFile);

        // For the duplicate key this also shows that the first entry wins: Coins stays 12, not
        // 999.
        Assert.Equal((12, 3), (store.GetInt("Coins"), store.GetInt("Level")));
        Assert.Equal(2, store.Count);
        Assert.Contains(problem, Assert.Single(store.RejectedEntries));
        Assert.NotNull(store.CopiedAsidePath);
        Assert.Equal(content, File.ReadAllText(store.CopiedAsidePath));
        string warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains(folder.PrefsFile, warning);
        Assert.Contains(store.CopiedAsidePath, warning);
        Assert.Contains(problem, warning);

        // The live file loses the bad entry at the next save, even when nothing else changed.
        store.SaveIfChanged();
        var reread = FilePreferenceStore.Open(folder.PrefsFile);
        Assert.Empty(reread.RejectedEntries);
        Assert.Equal(["Coins", "Level"], reread.Entries.Keys.Order(StringComparer.Ordinal));
        Assert.True(12 == reread.GetInt("Coins"), damage);
        // The copy must still hold the bad entry after the live file has been rewritten without
        // it.
        Assert.Equal(content, File.ReadAllText(store.CopiedAsidePath));
    }

    [Fact]
    public void FileOverTheSizeLimitIsMovedAsideWithoutBeingLoaded()
    {
        using var folder = new TempConfigFolder();
        // The text value alone fills the limit, so the JSON around it pushes the file over.
        string huge = $$"""{ "version": 1, "entries": { "Name": { "type": "string", "value": "{{new string('a', PreferenceFileFormat.MaxFileBytes)}}" } } }""";
        File.WriteAllText(folder.PrefsFile, huge);
        using var capture = Log.Capture();

        var store = FilePreferenceStore.Open(folder.PrefsFile);

        Assert.Equal(0, store.Count);
        // The content is plain ASCII, so its length in characters equals its size in bytes.
        Assert.Equal(huge.Length, new FileInfo(store.MovedAsidePath!).Length);
        Assert.False(File.Exists(folder.PrefsFile));
        string warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains("over the 1.0 MB limit", warning);
    }

    [Fact]
    public void SettingsThatWouldOutgrowTheLimitAreNotWrittenAndTheFileKeepsItsValues()
    {
        using var folder = new TempConfigFolder();
        var store = FilePreferenceStore.Open(folder.PrefsFile);
        store.SetInt("Coins", 40);
        store.Save();
        using var capture = Log.Capture();

        // The store accepts the long text in memory; the limit is enforced on saving, before the
        // good file is replaced. Otherwise the next start would set the oversized file aside and
        // lose the coins too.
        store.SetString("Notes", new string('n', PreferenceFileFormat.MaxFileBytes));

        Assert.False(store.Save());
        Assert.Contains("limit", Assert.Single(capture.Messages(LogLevel.Error)));
        var reread = FilePreferenceStore.Open(folder.PrefsFile);
        Assert.Equal(40, reread.GetInt("Coins"));
        Assert.False(reread.HasKey("Notes"));
    }

    [Fact]
    public void FolderNamedLikeThePreferenceFileIsReportedOnceAndNothingElseComplains()
    {
        using var folder = new TempConfigFolder();
        Directory.CreateDirectory(folder.PrefsFile);
        // Kept outside the block so that messages logged while the fixture shuts down can be
        // counted as well.
        LogCapture log;
        using (var e = new EngineFixture())
        {
            log = e.Log;
            PlayerPrefs.SetInt("Coins", 3);
            e.Frames(3);
            PlayerPrefs.SetInt("Coins", 4);
            e.Frames(3);
            // Preferences keep working in memory even though nothing can be stored.
            Assert.Equal(4, PlayerPrefs.GetInt("Coins"));
            string error = Assert.Single(log.Messages(LogLevel.Error));
            Assert.Contains(folder.PrefsFile, error);
            Assert.Contains("is a folder", error);
            Assert.True(PreferenceSystem.Of().HasUnsavedChanges);
        }

        Assert.Single(log.Messages(LogLevel.Error));
        Assert.Empty(log.Messages(LogLevel.Warning));
        Assert.True(Directory.Exists(folder.PrefsFile));
    }

    [Fact]
    public void ConfigFolderThatCannotBeWrittenIsReportedOnceAndItsChangesLeftUnsaved()
    {
        using var folder = new TempConfigFolder();
        string blocker = Path.Combine(folder.Path, "read-only");
        File.WriteAllText(blocker, "x");
        // Set before the fixture starts, so that the engine meets the unusable folder from the
        // beginning. A file in place of the folder makes it unwritable.
        Application.Overrides.ConfigFolder = blocker;
        using var e = new EngineFixture();
        PlayerPrefs.SetInt("Coins", 3);
        e.Frames(2);
        PlayerPrefs.SetInt("Coins", 4);
        e.Frames(2);

        Assert.True(PreferenceSystem.Of().HasUnsavedChanges);
        // Shut down before the asserts, so that a second report from the last save would be
        // counted.
        e.Host.Dispose();

        string warning = Assert.Single(e.Log.Messages(LogLevel.Warning));
        Assert.Contains(blocker, warning);
        Assert.Contains("cannot be written", warning);
        // A folder known to be unusable gives one warning up front, and the later changes add no
        // save errors.
        Assert.Empty(e.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void SaveThatFailsIsReportedOnceThoughQuitAndShutdownBothSave()
    {
        using var folder = new TempConfigFolder();
        // The store is opened while its file is good and the folder is put in place afterwards, so
        // it is the saving that fails, not the loading.
        var store = FilePreferenceStore.Open(folder.PrefsFile);
        store.SetInt("Coins", 1);
        store.Save();
        File.Delete(folder.PrefsFile);
        Directory.CreateDirectory(folder.PrefsFile);
        using var e = new EngineFixture();
        e.Host.AddSystem(new PreferenceSystem(store));
        PlayerPrefs.SetInt("Coins", 2);
        e.Frames(1);

        Assert.True(PreferenceSystem.Of().HasUnsavedChanges);
        // The frame has already failed to save once. Quit and shutdown find the same unsaved
        // change and must stay silent about it.
        e.Host.Dispose();

        Assert.Contains(folder.PrefsFile, Assert.Single(e.Log.Messages(LogLevel.Error)));
    }

    /// <summary>
    /// The new file counts towards the five that are kept, so the expected number is the smaller of
    /// older + 1 and 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    public void OnlyTheNewestFilesSetAsideAreKept(int older, int expected)
    {
        using var folder = new TempConfigFolder();
        for (int i = 0; i < older; i++)
        {
            // The digit i is part of the date, so the names sort by age only while i stays below
            // 10.
            File.WriteAllText($"{folder.PrefsFile}.corrupt-2020010{i}T000000Z", "old " + i);
        }

        File.WriteAllText(folder.PrefsFile, "{");
        string newest = FilePreferenceStore.Open(folder.PrefsFile).MovedAsidePath!;

        List<string> kept = AtomicFile.SetAsideFiles(folder.PrefsFile);
        Assert.Equal(expected, kept.Count);
        Assert.Equal(newest, kept[^1]);
        // One place goes to the new file and the rest to the newest old ones. With 9 older files
        // and 5 kept, Skip(9 - 4) leaves old 5 to old 8, listed oldest first.
        Assert.Equal(Enumerable.Range(0, older).Skip(older - (expected - 1)).Select(i => "old " + i), kept.SkipLast(1).Select(File.ReadAllText));
    }

    [Fact]
    public void DamagedFilesInOneSecondAreOrderedByTheirNumber()
    {
        using var folder = new TempConfigFolder();
        var made = new List<string>();
        // Twelve files take the numbering past one digit, where sorting as text would put 10
        // before 2.
        for (int i = 0; i < 12; i++)
        {
            File.WriteAllText(folder.PrefsFile, "[" + i);
            // The text is read at once, because later rounds delete the older files. The last five
            // texts are [7 to [11.
            made.Add(File.ReadAllText(FilePreferenceStore.Open(folder.PrefsFile).MovedAsidePath!));
        }

        // Runs that straddle a second boundary still keep the five made last.
        Assert.Equal(made.TakeLast(AtomicFile.SetAsideKept), AtomicFile.SetAsideFiles(folder.PrefsFile).Select(File.ReadAllText));
    }
}
