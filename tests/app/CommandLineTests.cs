/*
 * Checks how CommandLine.Parse turns arguments into options or an error text, and that the demo
 * catalogue is usable by name. One table covers acceptance and the exact wording of refusals; the
 * smaller tests then check which values reach the options. Everything runs in the test process
 * without starting the program, so a failure here points at parsing and not at a run.
 */
using SnackStack.App;

namespace Tests.App;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row pairs the arguments with the exact error expected, where null means they are
    /// accepted. The rows sit near the limits: 320X180 is the smallest window and shows that a
    /// capital X works, while 200x100 is too small and 99999x720 too wide. 2147483648 is one more
    /// than an int holds, and "--seed --headless" shows that a following flag does not count as a
    /// value. Rewording a message in the parser means changing its rows here.
    /// </summary>
    public static TheoryData<string[], string?> Cases => new()
    {
        { [], null },
        { ["--demo", "busy", "--bench"], null },
        { ["--headless", "--frames", "120"], null },
        { ["--frames", "120", "--screenshot", "out/shot.png"], null },
        { ["--frames"], "--frames needs a positive whole number" },
        { ["--frames", "-3"], "--frames needs a positive whole number" },
        { ["--frames", "ten"], "--frames needs a positive whole number" },
        { ["--demo"], "--demo needs a name (try --demo list)" },
        { ["--screenshot"], "--screenshot needs a file name" },
        { ["--screenshot", "shot.jpg"], "--screenshot writes a PNG; give it a file name ending in .png, not 'shot.jpg'" },
        { ["--screenshot", "out/SHOT.PNG"], null },
        { ["--window", "2560x1440"], null },
        { ["--window", "320X180"], null },
        { ["--window"], "--window needs a size from 320x180 to 16384x16384, like 1280x720" },
        { ["--window", "1280"], "--window needs a size from 320x180 to 16384x16384, like 1280x720" },
        { ["--window", "x720"], "--window needs a size from 320x180 to 16384x16384, like 1280x720" },
        { ["--window", "1280x"], "--window needs a size from 320x180 to 16384x16384, like 1280x720" },
        { ["--window", "200x100"], "--window needs a size from 320x180 to 16384x16384, like 1280x720" },
        { ["--window", "-1280x720"], "--window needs a size from 320x180 to 16384x16384, like 1280x720" },
        { ["--window", "99999x720"], "--window needs a size from 320x180 to 16384x16384, like 1280x720" },
        { ["--headless", "--bench"], null },
        { ["--headless", "--screenshot", "a.png"], "--screenshot needs a window; drop --headless (use xvfb-run where there is no display)" },
        { ["--fly"], "unknown option '--fly' (see --help)" },
        { ["--check-content"], null },
        { ["--check-content", "content", "--headless"], null },
        { ["--level", "0"], null },
        { ["--level", "11", "--seed", "-42", "--headless"], null },
        { ["--level"], "--level needs a whole number from 0 up (the first level is 0)" },
        { ["--level", "-1"], "--level needs a whole number from 0 up (the first level is 0)" },
        { ["--level", "3rd"], "--level needs a whole number from 0 up (the first level is 0)" },
        { ["--level", "99999999999"], "--level needs a whole number from 0 up (the first level is 0)" },
        { ["--seed", "0"], "--seed needs a whole number other than 0 (0 means \"no seed yet\"), from -2147483648 to 2147483647" },
        { ["--seed", "--headless"], "--seed needs a whole number other than 0 (0 means \"no seed yet\"), from -2147483648 to 2147483647" },
        { ["--seed", "2147483648"], "--seed needs a whole number other than 0 (0 means \"no seed yet\"), from -2147483648 to 2147483647" },
        { ["--level", "1", "--demo", "busy"], "--level and --seed start the game; drop --demo" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FlagsParseOrSayWhatIsWrong(string[] args, string? error)
    {
        // The returned options are dropped, so a row with a null error proves only that the
        // arguments are accepted, not what they set.
        CommandLine.Parse(args, out string? actual);
        Assert.Equal(error, actual);
    }

    [Fact]
    public void ParsedValuesLandInTheOptions()
    {
        var options = CommandLine.Parse(["--demo", "busy", "--frames", "30", "--screenshot", "x.png", "--bench"], out _);
        // Headless is compared too, to show that a flag not given stays false. Comparing tuples
        // reports all five values in one failure.
        Assert.Equal(("busy", 30, "x.png", true, false), (options.Demo, options.Frames, options.Screenshot, options.Bench, options.Headless));
    }

    /// <summary>
    /// The first row passes no arguments and so pins the default size, 960 by 540. The last shows
    /// that a flag after the size does not disturb it.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 960, 540)]
    [InlineData(new[] { "--window", "1920x1080" }, 1920, 1080)]
    [InlineData(new[] { "--window", "800x450", "--frames", "5" }, 800, 450)]
    public void WindowSizeLandsInTheOptions(string[] args, int width, int height)
    {
        var options = CommandLine.Parse(args, out string? error);
        // Checked first, so that a refused size fails with its message rather than with a puzzling
        // size.
        Assert.Null(error);
        Assert.Equal((width, height), options.Window);
    }

    /// <summary>
    /// The folder may be left out: the flag alone still turns the check on and leaves ContentFolder
    /// null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--check-content" }, null)]
    [InlineData(new[] { "--check-content", "../content" }, "../content")]
    public void CheckContentTakesAnOptionalFolder(string[] args, string? folder)
    {
        var options = CommandLine.Parse(args, out _);
        Assert.Equal((true, folder), (options.CheckContent, options.ContentFolder));
    }

    [Fact]
    public void LevelAndSeedLandInTheOptions()
    {
        // The seed is the lowest int, so a parser that read the digits first and negated them
        // afterwards would overflow, as 2147483648 does not fit. The flags also come in the
        // opposite order to the table's row, so order must not matter.
        var options = CommandLine.Parse(["--seed", "-2147483648", "--level", "7"], out _);
        Assert.Equal((7, int.MinValue, true), (options.Level, options.Seed, options.ProgressInMemory));
        // Progress is kept in memory when a level and seed are given, but not on a plain start.
        Assert.False(CommandLine.Parse([], out _).ProgressInMemory);
    }

    [Fact]
    public void EveryDemoHasAUniqueNameAndTheDefaultOneExists()
    {
        var names = DemoCatalog.All().Select(d => d.Name).ToList();
        Assert.Contains("shapes", names);
        Assert.Contains("busy", names);
        // Distinct drops repeated names, so the counts agree only if no two demos share one.
        Assert.Equal(names.Count, names.Distinct().Count());
    }
}
