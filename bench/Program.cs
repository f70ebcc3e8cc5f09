/*
 * Runs benchmarks from the command line: finds the bench classes in this assembly by reflection,
 * picks by name, and prints one summary line for each run. The exit code is 0 after a run or a
 * plain listing and 2 when no name matches. An exception from a bench is not caught here, so it
 * ends the whole run.
 */
using System.Globalization;
using System.Reflection;

namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var benches = Discover();
        bool quick = args.Contains("--quick");
        var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        if (names.Count == 0 || names[0] == "list" || args.Contains("--help"))
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench -- NAME [--quick]   (or: list, all)");
            foreach (var bench in benches)
            {
                Console.WriteLine($"  {bench.Name,-10} {bench.Description}");
            }

            return names.Count == 0 || names[0] == "list" ? 0 : 2;
        }

        var selected = names[0] == "all" ? benches : benches.Where(b => names.Contains(b.Name)).ToList();
        if (selected.Count == 0)
        {
            Console.Error.WriteLine($"bench: no benchmark named '{string.Join(' ', names)}'; try 'list'");
            return 2;
        }

        // One context serves the whole run. Its arguments are the plain words after the first:
        // "soak 30" passes just "30".
        var context = new BenchContext(quick, Console.Out) { Arguments = names.Skip(1).ToList() };
        foreach (var bench in selected)
        {
            string summary = bench.Run(context);
            Console.WriteLine($"{bench.Name}: {summary}");
        }

        return 0;
    }

    private static List<IBench> Discover()
    {
        // A new bench needs no registration, only a concrete IBench class with a public
        // parameterless constructor.
        return typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
    }
}
