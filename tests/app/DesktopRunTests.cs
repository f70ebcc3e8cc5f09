/*
 * Starts the real program through AppProcess and judges it by exit code, printed lines and the
 * files it leaves behind. Each test has its own temporary home, which AppProcess.Start turns into
 * config and state folders, so runs within one test share files but separate tests do not. Tests
 * wait for the exit before reading the code, the output or the logs. Display and signal cases
 * return early on systems where they do not apply.
 */
using Hearth;

namespace Tests.App;

/// <summary>The desktop program tried as a new user would: its exit codes and what it says, run after run.</summary>
public sealed class DesktopRunTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _home = Directory.CreateTempSubdirectory("snackstack-home").FullName;

    private string ConfigFolder => Path.Combine(_home, "config", Application.Folder);

    private string StateFolder => Path.Combine(_home, "state", Application.Folder);

    /// <summary>
    /// Runs after the test method, whose using declarations have by then ended the child process,
    /// so nothing is still writing to the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// Each row gives DISPLAY, WAYLAND_DISPLAY and the reason expected in the message; a null
    /// leaves that variable unset in the child.
    /// </summary>
    public static TheoryData<string?, string?, string> NoDisplay() => new()
    {
        { ":93", null, "DISPLAY is ':93', but no X server answers there" },
        { null, "wayland-0", "only WAYLAND_DISPLAY is set" },
        { null, null, "DISPLAY and WAYLAND_DISPLAY are unset" },
    };

    [Theory]
    [MemberData(nameof(NoDisplay))]
    public void WithoutAUsableDisplayTheProgramSaysSoInOneLineAndExitsThree(string? display, string? wayland, string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var run = AppProcess.Start(_home, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland }, "--frames", "5");

        Assert.True(run.WaitForExit(Patience));
        Assert.Equal(3, run.ExitCode);
        // Exactly one non-empty line is allowed, so a stack trace beside the message would fail
        // the test.
        string line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("SnackStack: no display found (" + reason, line);
        Assert.EndsWith("run it under xvfb-run, or pass --headless.", line);
    }

    [Fact]
    public void HeadlessBenchMeasuresSimulatedFramesAndEnds()
    {
        using var run = AppProcess.Start(_home, null, "--headless", "--bench");

        Assert.True(run.WaitForExit(Patience));
        Assert.Equal(0, run.ExitCode);
        string last = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        // With no --frames given, the bench is expected to measure 300 frames; the speeds vary by
        // machine, so only their form is checked.
        Assert.Matches(@"^headless: fps=[0-9.]+ frame_us=[0-9.]+ frames=300 shapes=[0-9]+$", last);
    }

    [Fact]
    public void EachRunKeepsItsFilesPrivateAndThePreviousLog()
    {
        // Both runs use the same home: the second must keep the first one's log as
        // log.previous.txt and write a new log.txt.
        for (int i = 0; i < 2; i++)
        {
            using var run = AppProcess.Start(_home, null, "--headless", "--frames", "30");
            Assert.True(run.WaitForExit(Patience));
            Assert.Equal(0, run.ExitCode);
            // The stop hint belongs to endless runs; one limited to 30 frames ends by itself.
            Assert.DoesNotContain("Ctrl-C", run.Output);
            Assert.Equal(string.Empty, run.Errors);
        }

        Assert.True(File.Exists(Path.Combine(ConfigFolder, PreferenceSystem.FileName)));
        Assert.Contains("Headless run ended after 30 frames", File.ReadAllText(Path.Combine(StateFolder, "log.previous.txt")));
        Assert.Contains("Headless run ended after 30 frames", File.ReadAllText(Path.Combine(StateFolder, "log.txt")));
        if (!OperatingSystem.IsWindows())
        {
            // The parent folders are checked too, as the program has to create them in a fresh
            // home.
            foreach (string folder in new[] { ConfigFolder, StateFolder, Path.GetDirectoryName(ConfigFolder)!, Path.GetDirectoryName(StateFolder)! })
            {
                Assert.Equal(PrivateFolder.OwnerOnly, File.GetUnixFileMode(folder));
            }
        }
    }

    /// <summary>
    /// The exit codes follow the shell convention of 128 plus the signal number: 128 + 15 = 143 and
    /// 128 + 2 = 130.
    /// </summary>
    [Theory]
    [InlineData(15, "SIGTERM", 143)]
    [InlineData(2, "SIGINT", 130)]
    public void EndlessHeadlessRunSaysHowToStopItAndAStopSignalEndsItCleanly(int signal, string name, int exit)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var run = AppProcess.Start(_home, null, "--headless");
        // The signal is held back until the scene is active, so it reaches a running game and not
        // one still starting.
        Assert.True(run.WaitForOutput("Scene 'Game' is active", Patience), run.Output + run.Errors);
        Assert.Single(run.Output.Split('\n'), l => l.Contains("Ctrl-C", StringComparison.Ordinal));

        run.Signal(signal);

        Assert.True(run.WaitForExit(Patience));
        Assert.Equal(exit, run.ExitCode);
        string stopped = $"Stopping: {name} received; saving the settings and ending the run.";
        Assert.Contains(stopped, run.Output);
        Assert.Contains(stopped, File.ReadAllText(Path.Combine(StateFolder, "log.txt")));
        // Reads the preference file back from disk, showing that the settings were saved before
        // the process ended.
        Assert.True(FilePreferenceStore.Open(Path.Combine(ConfigFolder, PreferenceSystem.FileName)).HasKey("FirstLaunch"));
        Assert.Equal(string.Empty, run.Errors);
    }

    [Fact]
    public void ConfigFolderThatCannotBeWrittenIsOneLineAndAFailedRun()
    {
        string blocked = Path.Combine(_home, "config");
        // A plain file now has the name of the config folder's parent, so no folder can be created
        // beneath it, whatever rights the user has.
        File.WriteAllText(blocked, "a file where the config folder should be");

        using var run = AppProcess.Start(_home, null, "--headless", "--frames", "30");

        Assert.True(run.WaitForExit(Patience));
        Assert.Equal(1, run.ExitCode);
        string line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(ConfigFolder, line);
        Assert.Contains("cannot be written", line);
    }

    [Fact]
    public void MalformedProbeHostSwitchesProbingOff()
    {
        using var run = AppProcess.Start(_home, new Dictionary<string, string?> { ["TAMSEL_CONNECTIVITY_HOST"] = "not a host!" }, "--headless", "--frames", "30");

        Assert.True(run.WaitForExit(Patience));
        Assert.Equal(0, run.ExitCode);
        // A bad host costs one line on the error stream, but the run still finishes with exit code
        // 0.
        Assert.Contains("connectivity probing is off", Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Contains("Connectivity check is switched off.", run.Output);
    }
}
