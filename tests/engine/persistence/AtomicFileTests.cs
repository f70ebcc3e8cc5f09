/*
 * Checks that file writes are all or nothing, that temp files are told apart by name, and that
 * folders made for files are closed to other users. The two racing tests release their threads
 * together through a barrier, give each thread its own letter to write, and inspect the result
 * after joining them. A file that mixes letters would reveal a torn write. The folder tests read
 * Unix permission bits and return early on Windows.
 */
using System.Text;
using Hearth;

namespace Tests.Engine.Persistence;

public sealed class AtomicFileTests
{
    [Fact]
    public void WritersThatOverlapEachUseTheirOwnTempFile()
    {
        using var folder = new TempConfigFolder();
        string target = folder.PrefsFile;
        const int Writers = 4;
        const int Writes = 150;
        var failures = new List<Exception>();
        using var start = new Barrier(Writers);
        // ToList matters: the query would otherwise run again on each pass and Join would meet
        // threads that were never started.
        var threads = Enumerable.Range(0, Writers).Select(w => new Thread(() =>
        {
            // Letter and length both identify the writer: writer 2 writes 2002 times the letter c.
            byte[] content = Encoding.UTF8.GetBytes(new string((char)('a' + w), 2000 + w));
            start.SignalAndWait();
            for (int i = 0; i < Writes; i++)
            {
                try
                {
                    AtomicFile.WriteAllBytes(target, content);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    lock (failures)
                    {
                        failures.Add(e);
                    }
                }
            }
        })).ToList();

        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Empty(failures);
        string text = File.ReadAllText(target);
        // Any writer may be last, so the length only has to be one of 2000 to 2003.
        Assert.Contains(text.Length - 2000, Enumerable.Range(0, Writers));
        Assert.All(text, c => Assert.Equal(text[0], c));
        // The target must be the sole file left, which also proves that no temp file stayed
        // behind.
        Assert.Equal([PreferenceSystem.FileName], folder.Files());
    }

    [Fact]
    public void RacingCreatorsLeaveOneWholeFileAndExactlyOneWins()
    {
        using var folder = new TempConfigFolder();
        // Each round uses a fresh name, because a creator can only win while the target does not
        // exist.
        for (int round = 0; round < 40; round++)
        {
            string target = Path.Combine(folder.Path, $"keys{round}.json");
            int winners = 0;
            using var start = new Barrier(3);
            var threads = Enumerable.Range(0, 3).Select(w => new Thread(() =>
            {
                start.SignalAndWait();
                if (AtomicFile.TryCreate(target, Encoding.UTF8.GetBytes(new string((char)('a' + w), 500))))
                {
                    Interlocked.Increment(ref winners);
                }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());

            Assert.Equal(1, winners);
            string text = File.ReadAllText(target);
            Assert.Equal(500, text.Length);
            Assert.All(text, c => Assert.Equal(text[0], c));
        }

        Assert.DoesNotContain(folder.Files(), f => f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal));
    }

    /// <summary>
    /// A temp name is the full file name, an optional dotted token, and the suffix. The name
    /// prefs.jsonx.tmp begins with the same letters but belongs to another file.
    /// </summary>
    [Theory]
    [InlineData("prefs.json.tmp", true)]
    [InlineData("prefs.json.0123456789ab.tmp", true)]
    [InlineData("prefs.json", false)]
    [InlineData("prefs.jsonx.tmp", false)]
    [InlineData("prefs.json.corrupt-20240101T000000Z", false)]
    [InlineData("other.json.tmp", false)]
    public void TempNamesOfAFileAreRecognised(string candidate, bool expected) =>
        Assert.Equal(expected, AtomicFile.IsTempOf("prefs.json", candidate));

    [Fact]
    public void FoldersMadeForFilesAreTheUsersOnly()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempConfigFolder();
        string nested = Path.Combine(folder.Path, "a", Application.Folder);

        AtomicFile.WriteAllBytes(Path.Combine(nested, "prefs.json"), "{}"u8);

        // Neither level existed before, so the parent made along the way must be closed as well as
        // the last folder.
        Assert.Equal(PrivateFolder.OwnerOnly, File.GetUnixFileMode(nested));
        Assert.Equal(PrivateFolder.OwnerOnly, File.GetUnixFileMode(Path.GetDirectoryName(nested)!));
    }

    [Fact]
    public void GameFolderLeftOpenByAnOlderVersionIsClosed()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempConfigFolder();
        string game = Path.Combine(folder.Path, Application.Folder);
        string other = Path.Combine(folder.Path, "shared");
        Directory.CreateDirectory(game);
        Directory.CreateDirectory(other);
        var open = PrivateFolder.OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        // The mode is set explicitly because the process umask can narrow what CreateDirectory
        // gives.
        File.SetUnixFileMode(game, open);
        File.SetUnixFileMode(other, open);

        PrivateFolder.Create(game);
        PrivateFolder.Create(other);

        // An existing folder is tightened only if it is the game's own; a shared one keeps the
        // mode its users rely on.
        Assert.Equal(PrivateFolder.OwnerOnly, File.GetUnixFileMode(game));
        Assert.Equal(open, File.GetUnixFileMode(other));
    }
}
