using System.Globalization;

namespace SnackStack.App;

/// <summary>The desktop program's flags.</summary>
internal sealed record CommandLine
{
    public const string Usage = """
        Snack Stack Dash: a kitchen stack-runner racer.

        usage: SnackStack [options]
          --demo NAME          run a demo scene instead of the game (--demo list shows them)
          --headless           run without a window (simulated 60 fps time, as fast as the machine allows);
                               without --frames it runs until stopped (Ctrl-C or SIGTERM save the settings first)
          --frames N           quit after N frames
          --screenshot FILE    write a PNG of the last frame (needs a window)
          --bench              measure: uncapped frame rate over 300 frames, printed as the last line
                               (with --headless: simulated frames, no drawing)
          --check-image FILE   exit 0 if FILE is a readable PNG that is not blank, 1 otherwise
          --check-content [DIR] read every content file, build every level headless; one line per fault, exit 1 on any
          --build-level DATA --seed N --out FILE
                               lay a level from the track pieces of a level data file; the same data and seed
                               always write the same file
          --help               show this text

        Keys: F3 frame-rate overlay, F4 debug view. Without a display, run under xvfb-run or pass --headless.
        """;

    public string? Demo { get; init; }

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Bench { get; init; }

    public string? CheckImage { get; init; }

    public bool CheckContent { get; init; }

    /// <summary>The content folder --check-content reads; null for the one beside the program.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The level data file --build-level lays a level from.</summary>
    public string? BuildLevel { get; init; }

    public int? Seed { get; init; }

    public string? Out { get; init; }

    public bool Help { get; init; }

    /// <summary>Parses the flags; unknown or incomplete flags give an error text instead.</summary>
    public static CommandLine Parse(string[] args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? Next()
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return args[++i];
                }

                return null;
            }

            switch (arg)
            {
                case "--help" or "-h":
                    result = result with { Help = true };
                    break;
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--bench":
                    result = result with { Bench = true };
                    break;
                case "--demo":
                    string? demo = Next();
                    if (demo == null)
                    {
                        error = "--demo needs a name (try --demo list)";
                        return result;
                    }

                    result = result with { Demo = demo };
                    break;
                case "--frames":
                    string? frames = Next();
                    if (frames == null || !int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = "--frames needs a positive whole number";
                        return result;
                    }

                    result = result with { Frames = n };
                    break;
                case "--screenshot":
                    string? file = Next();
                    if (file == null)
                    {
                        error = "--screenshot needs a file name";
                        return result;
                    }

                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes a PNG; give it a file name ending in .png, not '{file}'";
                        return result;
                    }

                    result = result with { Screenshot = file };
                    break;
                case "--check-image":
                    string? image = Next();
                    if (image == null)
                    {
                        error = "--check-image needs a file name";
                        return result;
                    }

                    result = result with { CheckImage = image };
                    break;
                case "--check-content":
                    result = result with { CheckContent = true, ContentFolder = Next() };
                    break;
                case "--build-level":
                    string? data = Next();
                    if (data == null)
                    {
                        error = "--build-level needs a level data file";
                        return result;
                    }

                    result = result with { BuildLevel = data };
                    break;
                case "--seed":
                    string? seed = Next();
                    if (seed == null || !int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                    {
                        error = "--seed needs a whole number";
                        return result;
                    }

                    result = result with { Seed = s };
                    break;
                case "--out":
                    string? output = Next();
                    if (output == null)
                    {
                        error = "--out needs a file name";
                        return result;
                    }

                    result = result with { Out = output };
                    break;
                default:
                    error = $"unknown option '{arg}' (see --help)";
                    return result;
            }
        }

        bool anyBuildFlag = result.BuildLevel != null || result.Seed != null || result.Out != null;
        if (anyBuildFlag && (result.BuildLevel == null || result.Seed == null || result.Out == null))
        {
            error = "--build-level, --seed and --out go together: --build-level DATA.json --seed N --out FILE";
        }

        if (result.Screenshot != null && result.Headless)
        {
            error = "--screenshot needs a window; drop --headless (use xvfb-run where there is no display)";
        }

        return result;
    }
}
