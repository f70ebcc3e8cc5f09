/*
 * Parses the flags, then serves the first one-shot request it finds (help, image check, content
 * check, level build, demo list) and exits. Otherwise it resolves the demo, the display and the
 * race session, in that order, and hands all to GameLoop. Here 2 means unusable arguments and 3 no
 * display; other codes come from the commands and the loop.
 */
using System.Globalization;
using Hearth;

namespace SnackStack.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Covers threads started later, the next line this one; numbers then print with a decimal
        // point on any system.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CommandLine options = CommandLine.Parse(args, out string? error);
        if (error != null)
        {
            Console.Error.WriteLine("SnackStack: " + error);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.CheckImage != null)
        {
            return ImageCheck.Run(options.CheckImage);
        }

        if (options.CheckContent)
        {
            return ContentCheckCommand.Run(options.ContentFolder, Console.Out);
        }

        if (options.BuildLevel != null)
        {
            // Parse has already refused --build-level without --seed and --out, so neither value
            // is null here.
            return BuildLevelCommand.Run(options.BuildLevel, options.Seed!.Value, options.Out!, Console.Out);
        }

        if (options.Demo == "list")
        {
            foreach (var demo in DemoCatalog.All())
            {
                Console.WriteLine($"  {demo.Name,-12} {demo.Description}");
            }

            return 0;
        }

        IDemo? chosen = null;
        if (options.Demo != null)
        {
            chosen = DemoCatalog.Find(options.Demo);
            if (chosen == null)
            {
                Console.Error.WriteLine($"SnackStack: no demo named '{options.Demo}' (try --demo list)");
                return 2;
            }
        }

        // Must precede the display test below, which would otherwise end the replay with 3.
        if (!options.Headless && options.Replay != null && DisplayCheck.Problem() != null)
        {
            // A replay needs no window: where there is none, it plays back headless.
            options = options with { Headless = true };
        }

        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"SnackStack: no display found ({noDisplay}): run it under xvfb-run, or pass --headless.");
            return 3;
        }

        // Built after the headless decision, so the session receives the final options.
        RaceSession? session = RaceSession.From(options, out string? sessionError);
        if (sessionError != null)
        {
            Console.Error.WriteLine("SnackStack: " + sessionError);
            return 2;
        }

        return new GameLoop(options, chosen, session).Run();
    }
}
