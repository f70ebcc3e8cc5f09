/*
 * Follows the key file that EncryptedPlayerPrefs depends on: made on first use, loaded afterwards,
 * replaced when damaged, limited to its owner and agreed on by launches that race. LoadOrCreate
 * works on a given path, while stores built without keys use a cached set that ResetCache drops,
 * which lets one test play several runs of the game. Values checked with lost keys read as
 * defaults, so the file has to outlive each run. Key text must not appear in the log.
 */
using Hearth;
using Tamsel;
using Tests.Engine;
using Tests.Engine.Persistence;

namespace Tests.Framework.Data;

public class EncryptionKeyFileTests
{
    [Fact]
    public void FirstRunMakesAnOwnerOnlyFileWithFreshKeys()
    {
        using var folder = new TempConfigFolder();
        string path = Path.Combine(folder.Path, EncryptionKeyFile.FileName);

        EncryptionKeys keys = EncryptionKeyFile.LoadOrCreate(path, null);
        // The second path has no file yet, so it gets keys of its own; their difference from the
        // first set shows that keys are generated and not built in.
        EncryptionKeys other = EncryptionKeyFile.LoadOrCreate(Path.Combine(folder.Path, "other.json"), null);

        // These lengths, counts and characters are also what a loaded file must satisfy; the
        // damaged rows further down break them.
        Assert.Equal(20, keys.PrivateKey.Length);
        Assert.Equal(10, keys.TableKeys.Count);
        Assert.All(keys.TableKeys, k => Assert.Equal(8, k.Length));
        Assert.All(keys.TableKeys.Append(keys.PrivateKey), k => Assert.True(k.All(char.IsAsciiLetterOrDigit)));
        Assert.NotEqual(keys.PrivateKey, other.PrivateKey);
        Assert.Equal(10, keys.TableKeys.Distinct().Count());
        // Unix file modes are not supported on Windows, where reading one throws.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
    }

    [Fact]
    public void LaterRunLoadsTheSameKeys()
    {
        using var folder = new TempConfigFolder();
        string path = Path.Combine(folder.Path, EncryptionKeyFile.FileName);
        EncryptionKeys first = EncryptionKeyFile.LoadOrCreate(path, null);
        // Capturing starts after the file is made, so the empty log speaks only for the second
        // load.
        using var capture = Log.Capture();

        EncryptionKeys again = EncryptionKeyFile.LoadOrCreate(path, null);

        Assert.Equal(first.PrivateKey, again.PrivateKey);
        Assert.Equal(first.TableKeys, again.TableKeys);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void CheckedValuesSurviveARestart()
    {
        using var folder = new TempConfigFolder();
        // Keys cached by an earlier test would be used in place of a file in this folder, so the
        // cache is dropped before the first run.
        EncryptionKeyFile.ResetCache();
        using (new EngineFixture())
        {
            new EncryptedPlayerPrefs(new VeltoJsonConverter()).SetInt(PrefsKey.MasterVolume_d_float, 42);
        }

        // Without this the second run would reuse the keys in memory and pass even if the file had
        // never been written.
        EncryptionKeyFile.ResetCache();
        using var e = new EngineFixture();
        Assert.Equal(42, new EncryptedPlayerPrefs(new VeltoJsonConverter()).GetInt(PrefsKey.MasterVolume_d_float, 7));
        Assert.Empty(e.Log.Entries);
    }

    [Fact]
    public void MissingKeyFileMakesCheckedValuesReadAsDefaultsAndSaysSoOnce()
    {
        using var folder = new TempConfigFolder();
        string path = Path.Combine(folder.Path, EncryptionKeyFile.FileName);
        EncryptionKeyFile.ResetCache();
        EncryptionKeys lost;
        using (new EngineFixture())
        {
            new EncryptedPlayerPrefs(new VeltoJsonConverter()).SetInt(PrefsKey.MasterVolume_d_float, 42);
            // The old keys are fetched while still cached, because the log is searched for them
            // after their file is gone.
            lost = EncryptionKeyFile.ForRunningGame();
        }

        File.Delete(path);
        // The file is deleted and the cache dropped before the second engine starts; with the
        // cache left in place the old keys would still work and no warning would come.
        EncryptionKeyFile.ResetCache();
        using var e = new EngineFixture();
        var store = new EncryptedPlayerPrefs(new VeltoJsonConverter());
        // A second store in the same run must not repeat the warning, which is why exactly one is
        // expected below.
        var again = new EncryptedPlayerPrefs(new VeltoJsonConverter());

        Assert.Equal(7, store.GetInt(PrefsKey.MasterVolume_d_float, 7));
        Assert.Equal(7, again.GetInt(PrefsKey.MasterVolume_d_float, 7));
        // The saved number itself is untouched; it reads as 7 only because its check was made with
        // the lost keys.
        Assert.Equal(42, PlayerPrefs.GetInt("MasterVolume_d_float"));
        string warning = Assert.Single(e.Log.Messages(LogLevel.Warning));
        Assert.Contains(path, warning);
        Assert.Contains("1 checked setting", warning);
        AssertNoKeyMaterial(e.Log, lost, EncryptionKeyFile.ForRunningGame());
    }

    /// <summary>
    /// The rows are a text cut off in mid-value, a private key of 6 characters where 20 are needed,
    /// nine table keys where ten are needed, a hyphen in the table keys, and a file with no
    /// version, whose table key list is also empty.
    /// </summary>
    public static TheoryData<string, string> DamagedKeyFiles() => new()
    {
        { "not json", "{ \"version\": 1, \"privateKey\": \"abc" },
        { "short private key", Keys("Short1", 10, "TableK00") },
        { "nine table keys", Keys("PrivKey0123456789abc", 9, "TableK00") },
        { "punctuation in a table key", Keys("PrivKey0123456789abc", 10, "Table-00") },
        { "no version", "{ \"privateKey\": \"PrivKey0123456789abc\", \"tableKeys\": [] }" },
    };

    [Theory]
    [MemberData(nameof(DamagedKeyFiles))]
    public void DamagedKeyFileIsMovedAsideAndReplaced(string damage, string content)
    {
        using var folder = new TempConfigFolder();
        string path = Path.Combine(folder.Path, EncryptionKeyFile.FileName);
        File.WriteAllText(path, content);
        using var capture = Log.Capture();

        EncryptionKeys keys = EncryptionKeyFile.LoadOrCreate(path, null);

        string warning = Assert.Single(capture.Messages(LogLevel.Warning));
        Assert.Contains(path, warning);
        // The damaged file is renamed, not deleted, and its content stays the same, so it can
        // still be inspected or repaired by hand.
        string aside = Assert.Single(Directory.GetFiles(folder.Path, EncryptionKeyFile.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // Loading again gives the same keys, which proves that the new set was written to disk and
        // not only returned.
        Assert.Equal(keys.PrivateKey, EncryptionKeyFile.LoadOrCreate(path, null).PrivateKey);
        // The warning may name the path but must not quote the damaged file, which can still hold
        // usable keys.
        Assert.DoesNotContain("PrivKey0123456789abc", warning);
        Assert.DoesNotContain("TableK00", warning);
        Assert.True(File.Exists(path), $"{damage}: no new key file");
    }

    [Fact]
    public void KeyFileReadableByOthersIsRestrictedToItsOwner()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempConfigFolder();
        string path = Path.Combine(folder.Path, EncryptionKeyFile.FileName);
        EncryptionKeys keys = EncryptionKeyFile.LoadOrCreate(path, null);
        // Lets the group and others read the file, which the next load has to notice, undo and
        // report in one warning.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using var capture = Log.Capture();

        EncryptionKeyFile.LoadOrCreate(path, null);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Contains(path, Assert.Single(capture.Messages(LogLevel.Warning)));
        AssertNoKeyMaterial(capture, keys);
    }

    [Fact]
    public void FirstLaunchesRacingForTheKeyFileAllUseTheKeysOnDisk()
    {
        using var folder = new TempConfigFolder();
        // A race may not show in a single try, so it is repeated. Each round uses a folder that
        // does not exist yet, so the launches also compete to create that.
        for (int round = 0; round < 30; round++)
        {
            string path = Path.Combine(folder.Path, $"round{round}", EncryptionKeyFile.FileName);
            var got = new EncryptionKeys[3];
            // The barrier holds the threads until all three are ready, so their calls overlap as
            // closely as possible.
            using var start = new Barrier(got.Length);
            var launches = Enumerable.Range(0, got.Length).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                // Each thread fills only its own slot, and the slots are read after all threads
                // have been joined.
                got[i] = EncryptionKeyFile.LoadOrCreate(path, null);
            })).ToList();
            launches.ForEach(t => t.Start());
            launches.ForEach(t => t.Join());

            // A value checked with any launch's keys must pass the check on the next start.
            EncryptionKeys onDisk = EncryptionKeyFile.LoadOrCreate(path, null);
            Assert.All(got, k => Assert.Equal(onDisk.PrivateKey, k.PrivateKey));
            Assert.All(got, k => Assert.Equal(onDisk.TableKeys, k.TableKeys));
        }
    }

    [Fact]
    public void SecondCopyOfTheGameLeavesADamagedKeyFileToTheFirst()
    {
        using var folder = new TempConfigFolder();
        string path = Path.Combine(folder.Path, EncryptionKeyFile.FileName);
        using var first = FilePreferenceStore.OpenExclusive(folder.PrefsFile);
        File.WriteAllText(path, "{ damaged");
        using var capture = Log.Capture();
        // The first store already holds the preferences when this one opens, which makes this one
        // the second copy. Passing it to LoadOrCreate below is what keeps the damaged file from
        // being moved or replaced.
        using var second = FilePreferenceStore.OpenExclusive(folder.PrefsFile);

        EncryptionKeyFile.LoadOrCreate(path, second);

        Assert.Equal("{ damaged", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(folder.Path, EncryptionKeyFile.FileName + ".corrupt-*"));
        // Capturing began before the second store was opened, so the test looks for a matching
        // warning and does not demand that it be the only one.
        Assert.Contains(capture.Messages(LogLevel.Warning), m => m.Contains(path) && m.Contains("another copy"));
    }

    /// <summary>
    /// With two dollar signs only doubled braces insert a value; the single ones are part of the
    /// JSON.
    /// </summary>
    private static string Keys(string privateKey, int count, string tableKey) =>
        $$"""{ "version": 1, "privateKey": "{{privateKey}}", "tableKeys": [{{string.Join(", ", Enumerable.Repeat($"\"{tableKey}\"", count))}}] }""";

    /// <summary>
    /// Searches each logged message for each private key and table key given, so a test can pass
    /// both the old and the new set.
    /// </summary>
    private static void AssertNoKeyMaterial(LogCapture log, params EncryptionKeys[] keys)
    {
        foreach (var entry in log.Entries)
        {
            foreach (var k in keys)
            {
                Assert.DoesNotContain(k.PrivateKey, entry.Message);
                Assert.All(k.TableKeys, t => Assert.DoesNotContain(t, entry.Message));
            }
        }
    }
}
