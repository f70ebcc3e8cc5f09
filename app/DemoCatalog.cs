/*
 * Collects the demos through ProgramTypes and sorts them by name, for Main to list or to pick one
 * from.
 */
using Hearth;

namespace SnackStack.App;

/// <summary>Every <see cref="IDemo"/> in the program's assemblies, by name.</summary>
internal static class DemoCatalog
{
    public static IReadOnlyList<IDemo> All()
    {
        var demos = ProgramTypes.Instances<IDemo>();
        demos.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return demos;
    }

    /// <summary>
    /// Exact, case-sensitive match; null when no demo has the name, which Main reports.
    /// </summary>
    public static IDemo? Find(string name)
    {
        foreach (var demo in All())
        {
            if (demo.Name == name)
            {
                return demo;
            }
        }

        return null;
    }
}
