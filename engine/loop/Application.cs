namespace Hearth;

/// <summary>Process-wide facts and requests: frame-rate target, quitting, and the folders the game may write to.</summary>
public static class Application
{
    public const string Folder = "snack-stack-dash";

    private static volatile bool _quitRequested;

    /// <summary>Frames per second the desktop loop aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static bool IsHeadless { get; internal set; } = true;

    /// <summary>Set by <see cref="Quit"/>, which may come from any thread (a stop signal, for one).</summary>
    public static bool QuitRequested => _quitRequested;

    /// <summary>The first fatal problem reported this run, or null; see <see cref="ReportFatalError"/>.</summary>
    public static string? FatalError { get; private set; }

    public static string ProductName { get; set; } = "Snack Stack Dash";

    /// <summary>Where preferences live: $XDG_CONFIG_HOME/snack-stack-dash (Linux) or the platform's roaming folder.</summary>
    public static string ConfigFolder => Overrides.ConfigFolder ?? Path.Combine(ConfigRoot(), Folder);

    /// <summary>Where logs and telemetry files live: $XDG_STATE_HOME/snack-stack-dash or the platform's local folder.</summary>
    public static string StateFolder => Overrides.StateFolder ?? Path.Combine(StateRoot(), Folder);

    public static event Action? Quitting;

    /// <summary>Raised when the window gains (true) or loses (false) the keyboard focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>The window has the keyboard focus; always true headless.</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Whether the game wants to fill the screen; the desktop program follows it (F11 toggles it too).</summary>
    public static bool Fullscreen { get; set; }

    /// <summary>The desktop program reports the window's focus; a change is announced once.</summary>
    public static void SetFocused(bool focused)
    {
        if (focused != IsFocused)
        {
            IsFocused = focused;
            FocusChanged?.Invoke(focused);
        }
    }

    private static readonly HashSet<string> FatalErrorsReported = new(StringComparer.Ordinal);

    public static void Quit() => _quitRequested = true;

    /// <summary>
    /// Stops the game over a problem it cannot go on with, typically broken content (a template, a level, the
    /// settings asset): logs the message as an error, keeps the first one in <see cref="FatalError"/> and asks the
    /// loop to stop at the end of the frame. The desktop program then shows the message on an error screen and exits
    /// non-zero; headless it exits non-zero after the log line. The same message reported twice is logged once.
    /// </summary>
    public static void ReportFatalError(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!FatalErrorsReported.Add(message))
        {
            return;
        }

        FatalError ??= message;
        _quitRequested = true;
        Log.Error(message);
    }

    /// <summary>An exception no code caught: a content error in it is fatal (<see cref="ReportFatalError"/>), the rest is logged.</summary>
    internal static void ReportUncaught(Exception exception)
    {
        for (Exception? e = exception; e != null; e = e.InnerException)
        {
            if (e is ContentException content)
            {
                ReportFatalError(content.Message);
                return;
            }
        }

        Log.Exception(exception);
    }

    internal static void RaiseQuitting() => Quitting?.Invoke();

    internal static void Reset()
    {
        TargetFrameRate = -1;
        _quitRequested = false;
        FatalError = null;
        FatalErrorsReported.Clear();
        Quitting = null;
        FocusChanged = null;
        IsFocused = true;
        Fullscreen = false;
    }

    private static string ConfigRoot()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            return !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Home(), ".config");
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Home(), "Library", "Application Support");
        }

        return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
    }

    private static string StateRoot()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
            return !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Home(), ".local", "state");
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Home(), "Library", "Logs");
        }

        return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
    }

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>Test and tool overrides of the folders (never written by the game itself).</summary>
    public static class Overrides
    {
        public static string? ConfigFolder { get; set; }

        public static string? StateFolder { get; set; }
    }
}
