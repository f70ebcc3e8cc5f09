/*
 * Checks the level building command from its flags to the file it writes. Parsing is tested alone
 * through CommandLine.Parse, then BuildLevelCommand.Run is called directly with a StringWriter for
 * its messages and the temporary content folder of BuilderContent. The exit codes asserted are 0
 * for a written level, 1 for data that cannot be read as a level and 2 for a missing data file.
 */
using SnackStack.App;

namespace Tests.Game.Flow.Authoring;

public sealed class BuildLevelCommandTests
{
    /// <summary>
    /// A null error means the flags parse. A flag with no value after it gets its own message, so a
    /// lone --build-level reports the missing file and not the rule that the three go together.
    /// </summary>
    public static TheoryData<string[], string?> Flags => new()
    {
        { ["--build-level", "data.json", "--seed", "7", "--out", "level.json"], null },
        { ["--build-level", "data.json", "--seed", "-12", "--out", "level.json"], null },
        { ["--build-level", "data.json", "--out", "level.json"], "--build-level, --seed and --out go together: --build-level DATA.json --seed N --out FILE" },
        { ["--out", "level.json"], "--build-level, --seed and --out go together: --build-level DATA.json --seed N --out FILE" },
        { ["--build-level"], "--build-level needs a level data file" },
        { ["--build-level", "data.json", "--seed", "seven", "--out", "level.json"], "--seed needs a whole number other than 0 (0 means \"no seed yet\"), from -2147483648 to 2147483647" },
        { ["--build-level", "data.json", "--seed", "7", "--out"], "--out needs a file name" },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void FlagsGoTogether(string[] args, string? error)
    {
        CommandLine options = CommandLine.Parse(args, out string? actual);

        Assert.Equal(error, actual);
        // Rows with an error leave the parsed options unchecked.
        if (error == null)
        {
            Assert.Equal(("data.json", "level.json"), (options.BuildLevel, options.Out));
        }
    }

    [Fact]
    public void CommandWritesTheLevelAndSaysWhatItLaid()
    {
        string data = BuilderContent.Data("cli", """
            { "Name": "Cli", "LevelRandomDatas": [
              { "Name": "Start", "LevelPresets": [{ "template": "test/Start" }] },
              { "Name": "Finish", "LevelPresets": [{ "template": "test/Finish" }] } ] }
            """);
        string output = Path.Combine(Path.GetDirectoryName(data)!, "Cli.level.json");
        var text = new StringWriter();

        int code = BuildLevelCommand.Run(data, 4, output, text, BuilderContent.Root);

        Assert.Equal(0, code);
        // The seed must match the run's 4, as the expected text comes from a second build of the
        // same data.
        Assert.Equal(new LevelBuilder(BuilderContent.Root).Build(data, 4), File.ReadAllText(output));
        Assert.Contains("Start: test/Start", text.ToString());
        Assert.Contains("wrote " + output, text.ToString());
    }

    [Theory]
    [InlineData("missing", 2, "no level data file")]
    [InlineData("broken", 1, "broken-cli.json")]
    public void CommandFailsWithAReasonAndWritesNothing(string kind, int expected, string message)
    {
        string data = kind == "missing" ? Path.Combine(Path.GetTempPath(), "no-such-level-data.json") : BuilderContent.Data("broken-cli", "{ \"Name\": 3 }");
        // The name carries the kind, so one case's output cannot satisfy or spoil the other's
        // check that no file exists.
        string output = Path.Combine(Path.GetDirectoryName(BuilderContent.Root)!, kind + ".level.json");
        var text = new StringWriter();

        Assert.Equal(expected, BuildLevelCommand.Run(data, 1, output, text, BuilderContent.Root));
        Assert.Contains(message, text.ToString());
        Assert.False(File.Exists(output));
    }
}
