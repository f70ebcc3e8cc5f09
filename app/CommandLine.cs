/*
 * Turns the argument array into one immutable options record, which Main and GameLoop then read.
 * Parse walks the arguments once, replacing the record with a changed copy for each flag, and
 * stops at the first flag it cannot accept. Combinations of flags are checked only after the walk,
 * so the order on the command line does not matter to them. Callers must look at the error text
 * before using the record, because a record comes back even on failure, filled only as far as
 * parsing got.
 */
using System.Globalization;

namespace SnackStack.App;

/// <summary>The desktop program's flags.</summary>
internal sealed record CommandLine
{
    /// <summary>
    /// Main prints this for --help. The indentation of the closing quotes is stripped from each
    /// line, so moving them shifts the printed text. A flag added to Parse needs its entry here by
    /// hand.
    /// </summary>
    public const string Usage = """
        Snack Stack Dash: a kitchen stack-runner racer.

        usage: SnackStack [options]
          --demo NAME          run a demo scene instead of the game (--demo list shows them)
          --headless           run without a window (simulated 60 fps time, as fast as the machine allows);
                               without --frames it runs until stopped (Ctrl-C or SIGTERM save the settings first)
          --frames N           quit after N frames
          --screenshot FILE    write a PNG of the last frame (needs a window)
          --window WxH         open the window at this size, e.g. 1920x1080 (default 960x540)
          --bench              measure: uncapped frame rate over 300 frames, printed as the last line
                               (with --headless: simulated frames, no drawing)
          --check-image FILE   exit 0 if FILE is a readable PNG that is not blank, 1 otherwise
          --check-content [DIR] read every content file, build every level headless; one line per fault, exit 1 on any
          --level N            start the game at level N (counting from 0) on a copy of the stored progress in memory:
                               nothing this run changes is saved (screenshots, bots, tests)
          --seed S             assemble every level with the seed S (a whole number, not 0), for runs that repeat
                               exactly; like --level, it leaves the stored progress as it is
          --autoplay win|lose  a bot plays: to win, or recklessly to lose; headless, the run ends with the level
                               and its last line is "race: level=N result=win|lose time=... stack=... rival=... coins=..."
          --record FILE        write the level, its seed and every input frame of the run to FILE
          --replay FILE        play a recorded run back (headless where there is no display) and check that it
                               reproduces the recorded race; a mismatch names the first differing frame, exit 1
          --build-level DATA --seed N --out FILE
                               lay a level from the track pieces of a level data file; the same data and seed
                               always write the same file
          --help               show this text

        Keys: F3 frame-rate overlay, F4 debug view. Without a display, run under xvfb-run or pass --headless.
        """;

    /// <summary>
    /// Holds the name as typed, including "list", which Main treats as a request to print the
    /// catalogue before it looks any demo up.
    /// </summary>
    public string? Demo { get; init; }

    public bool Headless { get; init; }

    /// <summary>
    /// Null means no limit: GameLoop then counts up to int.MaxValue. Parse lets only values from 1
    /// up through.
    /// </summary>
    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Bench { get; init; }

    /// <summary>The window's size at start, in pixels.</summary>
    public (int Width, int Height) Window { get; init; } = (960, 540);

    /// <summary>The smallest window the program allows (it keeps the window at least this size).</summary>
    public static (int Width, int Height) MinWindow => (320, 180);

    /// <summary>
    /// Inclusive upper limit in pixels for width and height alike; TryParseSize enforces it and the
    /// --window error text quotes it.
    /// </summary>
    private const int MaxWindow = 16384;

    public string? CheckImage { get; init; }

    public bool CheckContent { get; init; }

    /// <summary>The content folder --check-content reads; null for the one beside the program.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The level data file --build-level lays a level from.</summary>
    public string? BuildLevel { get; init; }

    /// <summary>Where --build-level writes the level template.</summary>
    public string? Out { get; init; }

    public bool Help { get; init; }

    /// <summary>The level to start at, counting from 0; null to play on from the stored progress.</summary>
    public int? Level { get; init; }

    /// <summary>The seed every level is assembled with; null for the stored one and the clock.</summary>
    public int? Seed { get; init; }

    public AutoplayMode? Autoplay { get; init; }

    /// <summary>
    /// Deliberately absent from ProgressInMemory below: recording alone does not put the run on a
    /// copy of the progress.
    /// </summary>
    public string? Record { get; init; }

    public string? Replay { get; init; }

    /// <summary>The run plays on a copy of the stored progress in memory and saves nothing: another level, a bot, a replay.</summary>
    public bool ProgressInMemory => Level != null || Seed != null || Autoplay != null || Replay != null;

    /// <summary>Parses the flags; unknown or incomplete flags give an error text instead.</summary>
    public static CommandLine Parse(string[] args, out string? error)
    {
        // Stays null unless a check fails, and null is the caller's only sign of success.
        error = null;
        var result = new CommandLine();
        // Next also advances i, so a flag's value is not read again as a flag. When a flag is
        // repeated, the later one wins.
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Takes the following argument as the current flag's value, or returns null without
            // moving on when there is none or it starts with two dashes. In "--demo --headless",
            // --demo gets null and --headless is still there to be parsed. A single dash is let
            // through, which is what makes "--seed -5" possible.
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
                    // NumberStyles.None admits digits only: no sign, spaces or separators. "0"
                    // parses but fails the range test, and "3000000000" fails because it overflows
                    // an int.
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

                    // The ending is compared without regard to case: "shot.PNG" passes, "shot.jpg"
                    // is refused here, before any window opens.
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes a PNG; give it a file name ending in .png, not '{file}'";
                        return result;
                    }

                    result = result with { Screenshot = file };
                    break;
                case "--window":
                    string? size = Next();
                    // A missing value arrives as null, which TryParseSize rejects like any
                    // malformed size, so one message serves both.
                    if (!TryParseSize(size, out (int, int) window))
                    {
                        error = $"--window needs a size from {MinWindow.Width}x{MinWindow.Height} to {MaxWindow}x{MaxWindow}, like 1280x720";
                        return result;
                    }

                    result = result with { Window = window };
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
                case "--level":
                    string? level = Next();
                    // Zero is valid here, unlike for --frames. "-1" gets past Next but fails to
                    // parse, since no sign is allowed. Whether the level exists is not checked.
                    if (level == null || !int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out int l))
                    {
                        error = "--level needs a whole number from 0 up (the first level is 0)";
                        return result;
                    }

                    result = result with { Level = l };
                    break;
                case "--seed":
                    string? seed = Next();
                    // The only number that may carry a sign: "-5" and "+5" both parse. Zero is
                    // refused because it is reserved as the mark for having no seed.
                    if (seed == null || !int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) || s == 0)
                    {
                        error = "--seed needs a whole number other than 0 (0 means \"no seed yet\"), from -2147483648 to 2147483647";
                        return result;
                    }

                    result = result with { Seed = s };
                    break;
                case "--check-content":
                    // The folder is optional, so a null from Next is no error: ContentFolder stays
                    // null and the check falls back to the folder beside the program.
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
                case "--out":
                    string? output = Next();
                    if (output == null)
                    {
                        error = "--out needs a file name";
                        return result;
                    }

                    result = result with { Out = output };
                    break;
                case "--autoplay":
                    string? mode = Next();
                    // The match is case-sensitive and also fails on null, so "Win" and a missing
                    // value get the same message. Past this point mode is one of the two words,
                    // and the conditional below needs no third case.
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
                    // Stray values land here too: in "--headless 5" nothing consumes the "5", so
                    // it is reported as an unknown option.
                    error = $"unknown option '{arg}' (see --help)";
                    return result;
            }
        }

        // ProgressInMemory is also true for --autoplay and --replay, so those clash with --demo as
        // well. There is no return, so a later check may replace this text: "--replay r --demo d"
        // ends with the message about replays from the last check.
        if (result.ProgressInMemory && result.Demo != null)
        {
            error = "--level and --seed start the game; drop --demo";
        }

        // --seed alone is a normal game option, so only --build-level or --out triggers this test;
        // then all three must be present. Main depends on it when it reads Seed and Out without
        // null checks.
        if ((result.BuildLevel != null || result.Out != null) && (result.BuildLevel == null || result.Seed == null || result.Out == null))
        {
            error = "--build-level, --seed and --out go together: --build-level DATA.json --seed N --out FILE";
            return result;
        }

        // At most one branch of this chain runs, so with several conflicts the user sees the first
        // that matches, in this order.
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

    /// <summary>
    /// Splits WIDTHxHEIGHT at the first x of either case and accepts it only if both numbers lie
    /// within MinWindow and MaxWindow, limits included. On false, size is left at (0, 0) and must
    /// not be used.
    /// </summary>
    private static bool TryParseSize(string? text, out (int Width, int Height) size)
    {
        size = default;
        // Null becomes -1, the same as text with no x, so the test below covers both.
        int x = text == null ? -1 : text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        // The order matters: x <= 0 is tested first, so slicing never sees null or a negative
        // length. "1280x720" gives x = 4, then 1280 and 720. "x720" stops at x = 0, "1280x" fails
        // on an empty height, and "1280x720x2" fails because "720x2" is not a number.
        if (x <= 0
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < MinWindow.Width || h < MinWindow.Height || w > MaxWindow || h > MaxWindow)
        {
            return false;
        }

        size = (w, h);
        return true;
    }
}
