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
          --level N            start at level N (counting from 0) without touching the stored progress
          --seed S             the level's seed (any whole number but 0), for a race that repeats exactly
          --autoplay win|lose  a bot plays: to win, or recklessly to lose; headless, the run ends with the level
                               and its last line is "race: level=N result=win|lose time=... stack=... coins=..."
          --record FILE        write the level, its seed and every input frame of the run to FILE
          --replay FILE        play a recorded run back headless and check it matches the recording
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

    public bool Help { get; init; }

    public int? Level { get; init; }

    public int? Seed { get; init; }

    public AutoplayMode? Autoplay { get; init; }

    public string? Record { get; init; }

    public string? Replay { get; init; }

    /// <summary>A session that must leave the stored progress alone: another level, a bot, or a replay.</summary>
    public bool SessionOnly => Level != null || Seed != null || Autoplay != null || Replay != null;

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
                case "--level":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int level))
                    {
                        error = "--level needs a level number, counting from 0";
                        return result;
                    }

                    result = result with { Level = level };
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed) || seed == 0)
                    {
                        error = "--seed needs a whole number other than 0 (0 means: draw a new seed)";
                        return result;
                    }

                    result = result with { Seed = seed };
                    break;
                case "--autoplay":
                    string? mode = Next();
                    if (mode is not ("win" or "lose"))
                    {
                        error = "--autoplay needs 'win' or 'lose'";
                        return result;
                    }

                    result = result with { Autoplay = mode == "win" ? AutoplayMode.Win : AutoplayMode.Lose };
                    break;
                case "--record":
                    string? record = Next();
                    if (record == null)
                    {
                        error = "--record needs a file name";
                        return result;
                    }

                    result = result with { Record = record };
                    break;
                case "--replay":
                    string? replay = Next();
                    if (replay == null)
                    {
                        error = "--replay needs a file name";
                        return result;
                    }

                    result = result with { Replay = replay };
                    break;
                default:
                    error = $"unknown option '{arg}' (see --help)";
                    return result;
            }
        }

        if (result.Screenshot != null && result.Headless)
        {
            error = "--screenshot needs a window; drop --headless (use xvfb-run where there is no display)";
        }
        else if (result.Replay != null && (result.Autoplay != null || result.Record != null || result.Level != null || result.Seed != null))
        {
            error = "--replay plays a recording as it was: it takes no --autoplay, --record, --level or --seed";
        }
        else if (result.Replay != null && result.Demo != null)
        {
            error = "--replay plays the game, not a demo";
        }

        return result;
    }
}
