using System.Reflection;
using Hearth;

namespace SnackStack.App;

/// <summary>Every <see cref="IDemo"/> in the program's assemblies, by name.</summary>
internal static class DemoCatalog
{
    public static IReadOnlyList<IDemo> All()
    {
        var demos = new List<IDemo>();
        foreach (var assembly in ProgramAssemblies())
        {
            foreach (var type in SafeTypes(assembly))
            {
                if (typeof(IDemo).IsAssignableFrom(type) && type is { IsAbstract: false, IsInterface: false } && type.GetConstructor(Type.EmptyTypes) != null)
                {
                    demos.Add((IDemo)Activator.CreateInstance(type)!);
                }
            }
        }

        demos.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return demos;
    }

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

    private static IEnumerable<Assembly> ProgramAssemblies()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        queue.Enqueue(typeof(DemoCatalog).Assembly);
        while (queue.Count > 0)
        {
            Assembly assembly = queue.Dequeue();
            if (!seen.Add(assembly.GetName().Name ?? string.Empty))
            {
                continue;
            }

            yield return assembly;
            foreach (var reference in assembly.GetReferencedAssemblies())
            {
                string name = reference.Name ?? string.Empty;
                if (name is "Hearth" or "Tamsel" || name.StartsWith("SnackStack", StringComparison.Ordinal))
                {
                    queue.Enqueue(Assembly.Load(reference));
                }
            }
        }
    }

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }
}
