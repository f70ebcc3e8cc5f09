/*
 * Folds three layers of switches into one record. Resolve starts from the settings asset, lets
 * ReadUserFile overwrite values through ref parameters, and applies the environment variable last.
 * Host and on/off switch travel separately until the end, where they collapse into
 * ConnectivityHost, with null meaning off. An unusable value is logged and the layer below stands,
 * except in the environment variable, where it turns probing off. Current keeps the result in a
 * static field until it is set or reset.
 */
using System.Text.Json;
using Hearth;

namespace Tamsel;

/// <summary>
/// The standing services' switches in force: the settings asset, then the player's settings file in the config
/// folder, then the environment (TAMSEL_CONNECTIVITY_HOST: a host name, or "off"; anything else is taken as off).
/// </summary>
public sealed record FrameworkOptions(string? ConnectivityHost, bool AnalyticsToFile)
{
    public const string UserFileName = "tamsel-settings.json";
    public const string HostVariable = "TAMSEL_CONNECTIVITY_HOST";
    public const string OffValue = "off";

    private static FrameworkOptions? _current;

    /// <summary>Resolved once per process, on first use.</summary>
    public static FrameworkOptions Current
    {
        // Later edits to the settings file or the variable go unseen until ResetCurrent clears the
        // field. Assigning a value before the first read skips Resolve altogether.
        get => _current ??= Resolve(TamselSettings.Instance, Path.Combine(Application.ConfigFolder, UserFileName), Environment.GetEnvironmentVariable);
        set => _current = value;
    }

    /// <summary>No connectivity probing, no analytics file.</summary>
    public static FrameworkOptions Quiet { get; } = new(null, false);

    public bool ConnectivityCheckEnabled => ConnectivityHost != null;

    public static FrameworkOptions Resolve(TamselSettings settings, string userFile, Func<string, string?> environment)
    {
        // From here on host is not null: an empty or malformed asset host logs a warning and
        // becomes the default. Whether to probe at all is carried by check alone.
        string host = ValidHost(settings.connectivityHost, "the settings asset") ?? TamselSettings.DefaultConnectivityHost;
        bool check = settings.connectivityCheck;
        bool analyticsToFile = settings.analyticsToFile;

        // Must run between the asset and the environment so that each layer overrides the one
        // before. A missing or ignored file leaves all three values as they are.
        ReadUserFile(userFile, ref host, ref check, ref analyticsToFile);

        string? fromEnvironment = environment(HostVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            fromEnvironment = fromEnvironment.Trim();
            if (string.Equals(fromEnvironment, OffValue, StringComparison.OrdinalIgnoreCase))
            {
                check = false;
            }
            else if (IsHost(fromEnvironment))
            {
                host = fromEnvironment;
                // A host in the variable also switches probing on, even if the asset or the file
                // switched it off. A host in the user file does not: with connectivityCheck false
                // in the asset, a file holding only "connectivityHost": "localhost" still ends
                // with probing off.
                check = true;
            }
            else
            {
                // Whoever set it wanted a particular host probed, often so that nothing public is; guessing the
                // public default instead would do what they tried to avoid.
                Log.Warning($"{HostVariable}: '{fromEnvironment}' is not a host name or address, so connectivity probing is off (use a host name, or '{OffValue}').");
                check = false;
            }
        }

        return new FrameworkOptions(check ? host : null, analyticsToFile);
    }

    internal static void ResetCurrent() => _current = null;

    private static void ReadUserFile(string file, ref string host, ref bool check, ref bool analyticsToFile)
    {
        // Having no user file is the normal case, so it passes without a warning. A file that
        // vanishes after this check raises an IOException, which the catch below handles.
        if (!File.Exists(file))
        {
            return;
        }

        JsonDocument doc;
        try
        {
            // The content parser also refuses texts that cannot be decoded, which would throw on reading them below.
            doc = ContentJson.Parse(file, File.ReadAllText(file));
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{file}: ignored, it cannot be read as settings ({e.Message}).");
            return;
        }

        using (doc)
        {
            // EnumerateObject throws on any other kind of root, such as an array, so this check
            // has to come first.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{file}: ignored, expected an object such as {{ \"connectivityHost\": \"localhost\" }}.");
                return;
            }

            // Fields are judged one by one, so a bad or unknown field does not discard the good
            // ones. Names match case-sensitively.
            foreach (JsonProperty property in doc.RootElement.EnumerateObject())
            {
                JsonValueKind kind = property.Value.ValueKind;
                switch (property.Name)
                {
                    case "connectivityHost" when kind == JsonValueKind.String:
                        host = ValidHost(property.Value.GetString(), file) ?? host;
                        break;
                    case "connectivityCheck" when kind is JsonValueKind.True or JsonValueKind.False:
                        check = property.Value.GetBoolean();
                        break;
                    case "analyticsToFile" when kind is JsonValueKind.True or JsonValueKind.False:
                        analyticsToFile = property.Value.GetBoolean();
                        break;
                    // Reached only when the guarded case above refused the value's kind, for
                    // example a number or null, so the unguarded labels must stay below the
                    // guarded ones.
                    case "connectivityHost":
                        Log.Warning($"{file}: field 'connectivityHost' ignored, expected a host name.");
                        break;
                    case "connectivityCheck":
                    case "analyticsToFile":
                        Log.Warning($"{file}: field '{property.Name}' ignored, expected true or false.");
                        break;
                    default:
                        Log.Warning($"{file}: unknown field '{property.Name}' ignored.");
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Checks the syntax only and looks nothing up. Text with a scheme or port, such as
    /// "localhost:80", is refused.
    /// </summary>
    private static bool IsHost(string text) =>
        text.Length > 0 && Uri.CheckHostName(text) is UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6;

    /// <summary>
    /// Returns the trimmed host, or null after a warning, so callers choose their own fallback with
    /// ??. Null text counts as empty and is refused.
    /// </summary>
    private static string? ValidHost(string? text, string source)
    {
        string trimmed = text?.Trim() ?? string.Empty;
        if (IsHost(trimmed))
        {
            return trimmed;
        }

        Log.Warning($"{source}: connectivity host '{text}' ignored, it is not a host name or address.");
        return null;
    }
}
