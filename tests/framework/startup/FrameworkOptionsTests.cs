/*
 * Checks how start-up options are resolved from three sources: the settings asset, a user's JSON
 * file that can override it, and an environment variable that can override both. Each row writes
 * the user file if it has one, resolves the options and compares the result. Faulty input never
 * throws here; it costs one warning, and the rows show what remains in force after it.
 */
using Hearth;
using Tamsel;

namespace Tests.Framework.Startup;

public sealed class FrameworkOptionsTests
{
    /// <summary>
    /// A null host means that the connectivity check is off. A blank variable is ignored, but an
    /// invalid one turns the check off instead of falling back, as "-" does despite the valid user
    /// file. A valid host in the variable turns the check on even if the asset has it off. A faulty
    /// user file, by contrast, leaves the asset's result in place.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, "dns.google", 0)]
    [InlineData(false, null, null, null, 0)]
    [InlineData(true, null, "localhost", "localhost", 0)]
    [InlineData(true, null, "off", null, 0)]
    [InlineData(true, null, "OFF", null, 0)]
    [InlineData(true, null, "  ", "dns.google", 0)]
    [InlineData(true, null, "bad host!", null, 1)]
    [InlineData(true, null, "http://example.test/", null, 1)]
    [InlineData(true, """{ "connectivityHost": "example.test" }""", "-", null, 1)]
    [InlineData(true, """{ "connectivityHost": "example.test" }""", null, "example.test", 0)]
    [InlineData(true, """{ "connectivityHost": "example.test" }""", "localhost", "localhost", 0)]
    [InlineData(true, """{ "connectivityCheck": false }""", null, null, 0)]
    [InlineData(false, """{ "connectivityCheck": true }""", null, "dns.google", 0)]
    [InlineData(false, null, "localhost", "localhost", 0)]
    [InlineData(true, """{ "connectivityHost": 5 }""", null, "dns.google", 1)]
    [InlineData(true, """{ "connectivityHost": "a b" }""", null, "dns.google", 1)]
    [InlineData(true, """{ "colour": "red" }""", null, "dns.google", 1)]
    [InlineData(true, "{ not json", null, "dns.google", 1)]
    [InlineData(true, "[1, 2]", null, "dns.google", 1)]
    [InlineData(true, """{ "connectivityHost": "dns\ud800" }""", null, "dns.google", 1)]
    [InlineData(true, """{ "connectivityHost": "a.test", "connectivityHost": "b.test" }""", null, "dns.google", 1)]
    public void ProbeHostComesFromAssetThenUserFileThenEnvironment(bool assetCheck, string? userFile, string? environment, string? expectedHost, int warnings)
    {
        using var log = Log.Capture();
        string folder = Directory.CreateTempSubdirectory("tamsel-options").FullName;
        string file = Path.Combine(folder, FrameworkOptions.UserFileName);
        // Without this the file does not exist, which is a normal case and must not cause a
        // warning.
        if (userFile != null)
        {
            File.WriteAllText(file, userFile);
        }

        var settings = new TamselSettings { connectivityCheck = assetCheck };

        // The variable is supplied through a delegate, so the rows do not depend on the real
        // process environment and cannot disturb each other.
        FrameworkOptions options = FrameworkOptions.Resolve(settings, file, name => name == "TAMSEL_CONNECTIVITY_HOST" ? environment : null);

        Assert.Equal(expectedHost, options.ConnectivityHost);
        Assert.Equal(warnings, log.Count(LogLevel.Warning));
        // Each warning names where the bad value came from.
        string source = environment is { } env && env.Trim() is { Length: > 0 } value && value != "off" && expectedHost == null ? FrameworkOptions.HostVariable : file;
        // The variable is taken as the source when it holds a non-blank value other than "off" and
        // no host came out; otherwise it is the file. "OFF" also passes that comparison, but its
        // row expects no warnings and therefore never gets here.
        if (warnings > 0 && (userFile != null || source == FrameworkOptions.HostVariable))
        {
            Assert.All(log.Messages(LogLevel.Warning), m => Assert.StartsWith(source, m));
        }
    }

    /// <summary>
    /// The last two rows show the user file winning in both directions, switching the output on and
    /// also off against the asset.
    /// </summary>
    [Theory]
    [InlineData(false, null, false)]
    [InlineData(true, null, true)]
    [InlineData(false, """{ "analyticsToFile": true }""", true)]
    [InlineData(true, """{ "analyticsToFile": false }""", false)]
    public void AnalyticsFileIsOffByDefaultAndTheUserFileDecides(bool asset, string? userFile, bool expected)
    {
        string folder = Directory.CreateTempSubdirectory("tamsel-options").FullName;
        string file = Path.Combine(folder, FrameworkOptions.UserFileName);
        if (userFile != null)
        {
            File.WriteAllText(file, userFile);
        }

        // Guards the default itself, since the rows set the value explicitly and would not notice
        // a change to it.
        Assert.False(new TamselSettings().analyticsToFile);
        FrameworkOptions options = FrameworkOptions.Resolve(new TamselSettings { analyticsToFile = asset }, file, _ => null);

        Assert.Equal(expected, options.AnalyticsToFile);
    }
}
