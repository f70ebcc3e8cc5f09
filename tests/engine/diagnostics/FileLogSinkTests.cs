/*
 * Checks how FileLogSink treats the files on disk: it keeps one earlier run, stops at a size
 * limit, gives way to a sink that already holds the log, and restricts the folders it creates.
 * Each test works in its own temporary folder, removed in Dispose. The log path lies in subfolders
 * that do not exist yet, so the sink has to create them.
 */
using Hearth;

namespace Tests.Engine.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("hearth-log").FullName;

    private string LogFile => Path.Combine(_folder, "state", Application.Folder, "log.txt");

    private string PreviousFile => Path.Combine(_folder, "state", Application.Folder, "log.previous.txt");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void EachRunKeepsTheRunBeforeItBesideItsOwnLog()
    {
        // Three runs are needed to see the oldest one dropped; with two, nothing would have to be
        // discarded.
        foreach (string run in new[] { "first run", "second run", "third run" })
        {
            // Disposed at the end of each pass, so the next run finds the log free and can move it
            // aside.
            using var sink = new FileLogSink(LogFile);
            sink.Write(new LogEntry(LogLevel.Warning, run));
        }

        Assert.EndsWith("warning: third run" + Environment.NewLine, File.ReadAllText(LogFile));
        Assert.EndsWith("warning: second run" + Environment.NewLine, File.ReadAllText(PreviousFile));
        Assert.Equal(["log.previous.txt", "log.txt"], Directory.GetFiles(Path.GetDirectoryName(LogFile)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void LogStopsAtItsLimitAndSaysSo()
    {
        using (var sink = new FileLogSink(LogFile, maxBytes: 2000))
        {
            // The messages alone come to more than 9,000 bytes, far past the limit of 2000, so the
            // sink must stop partway.
            for (int i = 0; i < 200; i++)
            {
                sink.Write(new LogEntry(LogLevel.Info, "line " + i + new string('x', 40)));
            }

            Assert.False(sink.IsWriting);
        }

        string[] lines = File.ReadAllLines(LogFile);
        // The closing notice counts toward the limit as well, so the sink has to stop early enough
        // to leave room for it.
        Assert.InRange(new FileInfo(LogFile).Length, 1000, 2000);
        // The message begins at index 19 of the line, after the text the sink puts in front.
        Assert.StartsWith("line 0", lines[0][19..]);
        Assert.Contains("reached its limit", lines[^1]);
    }

    [Fact]
    public void OversizedLogOfAnEarlierRunIsCutToTheLimitWhenKept()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogFile)!);
        File.WriteAllText(LogFile, "start of the old run\n" + new string('y', 10_000));

        // Opening the sink is enough to move the old log aside; nothing has to be written. Of its
        // 10,021 bytes the first 3000 are kept.
        using (new FileLogSink(LogFile, maxBytes: 3000))
        {
        }

        Assert.Equal(3000, new FileInfo(PreviousFile).Length);
        Assert.StartsWith("start of the old run", File.ReadAllText(PreviousFile));
    }

    [Fact]
    public void SecondCopyOfTheGameLeavesTheFirstsLogAlone()
    {
        using var first = new FileLogSink(LogFile);
        first.Write(new LogEntry(LogLevel.Info, "first copy"));

        using var second = new FileLogSink(LogFile);
        second.Write(new LogEntry(LogLevel.Info, "second copy"));
        first.Write(new LogEntry(LogLevel.Info, "first copy again"));

        Assert.False(second.IsWriting);
        Assert.Contains("another copy", second.Problem);
        // The second sink must not move the log aside either, or the first would lose its file
        // while writing.
        Assert.False(File.Exists(PreviousFile));
        // The first sink is still open here, so it must let others read the file and must have
        // passed its entries on before being disposed.
        string text = File.ReadAllText(LogFile);
        Assert.Contains("first copy again", text);
        Assert.DoesNotContain("second copy", text);
    }

    [Fact]
    public void FoldersMadeForTheLogAreTheUsersOnly()
    {
        // Unix file modes cannot be read on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using (new FileLogSink(LogFile))
        {
        }

        Assert.Equal(PrivateFolder.OwnerOnly, File.GetUnixFileMode(Path.GetDirectoryName(LogFile)!));
        Assert.Equal(PrivateFolder.OwnerOnly, File.GetUnixFileMode(Path.Combine(_folder, "state")));
    }

    /// <summary>
    /// The mark goes before the extension, or at the end when there is none, and the folder stays
    /// the same.
    /// </summary>
    [Theory]
    [InlineData("log.txt", "log.previous.txt")]
    [InlineData("/var/x/run.log", "/var/x/run.previous.log")]
    [InlineData("journal", "journal.previous")]
    public void PreviousLogIsNamedAfterTheCurrentOne(string current, string previous) =>
        Assert.Equal(previous, FileLogSink.PreviousOf(current));
}
