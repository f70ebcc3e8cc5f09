/*
 * Opens the same preference file twice through OpenExclusive and checks that the later store never
 * changes what is on disk. The order of opening decides the roles: the store that opens first
 * holds the file until it is disposed, and the other keeps its changes in memory. Plain Open calls
 * read the file back independently to show what was really written. The last test repeats this
 * with a whole engine as the second copy.
 */
using Hearth;

namespace Tests.Engine.Persistence;

/// <summary>Two copies of the game on one config folder: the first owns the file, the second only reads it.</summary>
public sealed class SecondInstanceTests
{
    [Fact]
    public void SecondStoreReadsTheFirstsProgressAndNeverWritesIt()
    {
        using var folder = new TempConfigFolder();
        using var first = FilePreferenceStore.OpenExclusive(folder.PrefsFile);
        first.SetInt("Coins", 50);
        first.Save();
        // Capturing starts after the first store has opened and saved, so the single warning below
        // belongs to the second.
        using var capture = Log.Capture();

        using var second = FilePreferenceStore.OpenExclusive(folder.PrefsFile);
        second.SetInt("Coins", 0);
        second.SetInt("Level", 99);
        second.Save();

        Assert.True(second.IsSecondInstance);
        Assert.False(first.IsSecondInstance);
        string warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains("Another copy", warning);
        Assert.Contains(folder.Path, warning);
        // The second store still serves its own values: it reads 0 from memory while the file
        // keeps 50.
        Assert.Equal(0, second.GetInt("Coins"));
        Assert.Equal(50, FilePreferenceStore.Open(folder.PrefsFile).GetInt("Coins"));

        first.SetInt("Level", 4);
        Assert.True(first.Save());
        var onDisk = FilePreferenceStore.Open(folder.PrefsFile);
        // Coins is still 50 and Level is 4 rather than 99, so nothing from the second store got
        // into the first one's later save.
        Assert.Equal((50, 4), (onDisk.GetInt("Coins"), onDisk.GetInt("Level")));
    }

    [Fact]
    public void LockIsFreeAgainOnceTheFirstStoreCloses()
    {
        using var folder = new TempConfigFolder();
        var first = FilePreferenceStore.OpenExclusive(folder.PrefsFile);
        first.SetInt("Coins", 7);
        first.Save();
        // Disposed by hand instead of by a using declaration, because the lock has to be released
        // before the next store opens.
        first.Dispose();

        using var next = FilePreferenceStore.OpenExclusive(folder.PrefsFile);
        next.SetInt("Coins", 8);

        Assert.False(next.IsSecondInstance);
        Assert.True(next.Save());
        Assert.Equal(8, FilePreferenceStore.Open(folder.PrefsFile).GetInt("Coins"));
    }

    /// <summary>
    /// One text is not JSON at all; the other is well-formed but gives an int entry a string value,
    /// so it fails later, when the entry is read.
    /// </summary>
    public static TheoryData<string, string> FilesTheSecondLeavesAlone() => new()
    {
        // what is in prefs.json while the first copy runs, and a file beside it
        { "{ not json", "prefs.json.0123456789ab.tmp" },
        { """{ "version": 1, "entries": { "Coins": { "type": "int", "value": "lots" } } }""", "prefs.json.fedcba987654.tmp" },
    };

    [Theory]
    [MemberData(nameof(FilesTheSecondLeavesAlone))]
    public void SecondStoreMovesCopiesAndDeletesNothing(string content, string beside)
    {
        using var folder = new TempConfigFolder();
        using var first = FilePreferenceStore.OpenExclusive(folder.PrefsFile);
        // Written after the first store has opened, so the damaged text meets only the second
        // store's loading.
        File.WriteAllText(folder.PrefsFile, content);
        File.WriteAllText(Path.Combine(folder.Path, beside), "a save of the first copy, under way");
        // The listing also holds whatever the first store keeps in the folder, so the comparison
        // below shows just what the second one changes.
        string[] before = folder.Files();
        using var capture = Log.Capture();

        using var second = FilePreferenceStore.OpenExclusive(folder.PrefsFile);
        second.SetInt("Coins", 1);
        second.Save();

        Assert.Equal(before, folder.Files());
        Assert.Equal(content, File.ReadAllText(folder.PrefsFile));
        Assert.Null(second.MovedAsidePath);
        Assert.Null(second.CopiedAsidePath);
        // One warning more than for a readable file, where the second store logs just that another
        // copy is running.
        Assert.Equal(2, capture.Count(LogLevel.Warning));
    }

    [Fact]
    public void SecondEngineOnTheFolderKeepsItsChangesInMemory()
    {
        using var folder = new TempConfigFolder();
        using var first = FilePreferenceStore.OpenExclusive(folder.PrefsFile);
        first.SetInt("Coins", 12);
        first.Save();

        // The fixture opens its store in the overridden config folder while the first store still
        // holds the file, which makes this engine the second copy.
        using (var e = new EngineFixture())
        {
            Assert.Equal(12, PlayerPrefs.GetInt("Coins"));
            PlayerPrefs.SetInt("Coins", 13);
            e.Frames(2);
            Assert.Equal(13, PlayerPrefs.GetInt("Coins"));
            // Changes that will not be written do not count as unsaved, although 13 differs from
            // the 12 on disk.
            Assert.False(PreferenceSystem.Of().HasUnsavedChanges);
            Assert.Contains("Another copy", Assert.Single(e.Log.Messages(LogLevel.Warning)));
        }

        // Read after the engine has shut down, so a save made during shutdown would show up as
        // well.
        Assert.Equal(12, FilePreferenceStore.Open(folder.PrefsFile).GetInt("Coins"));
    }
}
