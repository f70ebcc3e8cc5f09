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

    public static string ProductName { get; set; } = "Snack Stack Dash";

    /// <summary>Where preferences live: $XDG_CONFIG_HOME/snack-stack-dash (Linux) or the platform's roaming folder.</summary>
    public static string ConfigFolder => Overrides.ConfigFolder ?? Path.Combine(ConfigRoot(), Folder);

    /// <summary>Where logs and telemetry files live: $XDG_STATE_HOME/snack-stack-dash or the platform's local folder.</summary>
    public static string StateFolder => Overrides.StateFolder ?? Path.Combine(StateRoot(), Folder);

    public static event Action? Quitting;

    public static void Quit() => _quitRequested = true;

    internal static void RaiseQuitting() => Quitting?.Invoke();

    internal static void Reset()
    {
        TargetFrameRate = -1;
        _quitRequested = false;
        Quitting = null;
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
