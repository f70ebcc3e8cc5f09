/*
 * Runs the program's dll under the dotnet host as a child process and gathers what it prints, so
 * that tests can wait on it, signal it and read its exit code. Start builds the environment,
 * launches the process and begins reading both streams. Collect then receives each line on a
 * background thread, stores it under a lock and releases a semaphore that wakes WaitForOutput.
 * Call WaitForExit before reading ExitCode, and dispose the object so that no child outlives its
 * test.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Tests.App;

/// <summary>
/// The desktop program run as a player runs it, in a process of its own with its own config and state folders and
/// no display, sound or network unless a test gives them.
/// </summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _errors = new();
    /// <summary>
    /// Counts lines from both streams, so a line on the error stream also wakes a waiter, which
    /// then just looks at the output again.
    /// </summary>
    private readonly SemaphoreSlim _lines = new(0);

    private AppProcess(Process process) => _process = process;

    public int ExitCode => _process.ExitCode;

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToString();
            }
        }
    }

    /// <summary>Starts the program; <paramref name="environment"/> adds or (with a null value) removes variables.</summary>
    public static AppProcess Start(string home, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        // Prefers the host named by DOTNET_HOST_PATH, if that file exists, and otherwise finds
        // "dotnet" through PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SnackStack.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        start.Environment["TAMSEL_CONNECTIVITY_HOST"] = "off";
        // Applied after the defaults above, so a caller's entry wins: passing DISPLAY brings a
        // display back, and a null value takes a variable away.
        foreach (var pair in environment ?? new Dictionary<string, string?>())
        {
            if (pair.Value == null)
            {
                start.Environment.Remove(pair.Key);
            }
            else
            {
                start.Environment[pair.Key] = pair.Value;
            }
        }

        var run = new AppProcess(new Process { StartInfo = start });
        // The handlers are attached before reading begins, so no early line is lost.
        run._process.OutputDataReceived += (_, e) => run.Collect(run._output, e.Data);
        run._process.ErrorDataReceived += (_, e) => run.Collect(run._errors, e.Data);
        run._process.Start();
        run._process.BeginOutputReadLine();
        run._process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Waits (on the program, not on a clock of the test's own) until it has printed <paramref name="text"/>.</summary>
    public bool WaitForOutput(string text, TimeSpan patience)
    {
        var deadline = Stopwatch.StartNew();
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (_process.HasExited || deadline.Elapsed > patience)
            {
                // Looks once more, because the text may have arrived between the loop's test and
                // the exit or timeout.
                return Output.Contains(text, StringComparison.Ordinal);
            }

            // The wait is bounded because an exit without further output releases nothing; the
            // loop then notices it within about 200 ms.
            _lines.Wait(TimeSpan.FromMilliseconds(200));
        }

        return true;
    }

    public bool WaitForExit(TimeSpan patience)
    {
        if (!_process.WaitForExit(patience))
        {
            return false;
        }

        // The timed overload can return before the redirected streams are drained; this one waits
        // for their end, so Output and Errors are complete afterwards.
        _process.WaitForExit();
        return true;
    }

    /// <summary>Sends a signal as a terminal or a service manager would.</summary>
    public void Signal(int signal) => _ = Kill(_process.Id, signal);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
        _lines.Dispose();
    }

    private void Collect(StringBuilder into, string? line)
    {
        // A null line marks the end of the stream, not an empty line.
        if (line == null)
        {
            return;
        }

        lock (into)
        {
            into.AppendLine(line);
        }

        // Released only after the line is stored, so a woken waiter finds it.
        _lines.Release();
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
