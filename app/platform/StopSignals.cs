using System.Runtime.InteropServices;
using Hearth;

namespace SnackStack.App;

/// <summary>
/// Turns the first Ctrl-C (SIGINT) or SIGTERM into a normal quit, so the run ends at the end of its frame and saves
/// the settings on the way out. A second signal while that is under way ends the process at once, as usual.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile string? _received;
    private bool _reported;

    public StopSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    /// <summary>The signal that asked the run to stop ("SIGINT", "SIGTERM"), or none.</summary>
    public string? Received => _received;

    /// <summary>The usual exit code of a run ended by the signal: 128 plus its number.</summary>
    public int ExitCode => _received == "SIGINT" ? 130 : 143;

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    /// <summary>Called on the main thread once the loop has stopped: says why (once) before the settings are saved.</summary>
    public void ReportIfReceived()
    {
        if (_received is { } signal && !_reported)
        {
            _reported = true;
            Log.Info($"Stopping: {signal} received; saving the settings and ending the run.");
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_received != null)
        {
            return;
        }

        _received = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        context.Cancel = true;
        Application.Quit();
    }
}
