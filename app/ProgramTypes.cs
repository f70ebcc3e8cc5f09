/*
 * Walks the assembly reference graph breadth-first from this assembly, following only references
 * named Hearth, Tamsel or beginning with SnackStack, and hands out the types it meets. Instances
 * narrows that stream to classes it can construct and returns one new object of each. The walk is
 * lazy and nothing is cached, so referenced assemblies load while a caller enumerates, and each
 * call starts over.
 */
using System.Reflection;

namespace SnackStack.App;

/// <summary>The types of the program's own assemblies (app, game, framework, engine), for classes found by reflection.</summary>
internal static class ProgramTypes
{
    public static IEnumerable<Type> All()
    {
        foreach (var assembly in Assemblies())
        {
            foreach (var type in SafeTypes(assembly))
            {
                yield return type;
            }
        }
    }

    /// <summary>Public concrete classes implementing <typeparamref name="T"/> with a parameterless constructor, one instance each.</summary>
    public static List<T> Instances<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var type in All())
        {
            // GetConstructor finds public constructors only, but the class itself may be internal,
            // because GetTypes also returns non-public types.
            if (typeof(T).IsAssignableFrom(type) && type is { IsAbstract: false, IsInterface: false } && type.GetConstructor(Type.EmptyTypes) != null)
            {
                found.Add((T)Activator.CreateInstance(type)!);
            }
        }

        return found;
    }

    private static IEnumerable<Assembly> Assemblies()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        queue.Enqueue(typeof(ProgramTypes).Assembly);
        while (queue.Count > 0)
        {
            Assembly assembly = queue.Dequeue();
            // Names are marked on leaving the queue, so an assembly referenced by two others may
            // be queued twice but is yielded once.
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
            // The exception's Types array holds null where a type failed to load; dropping those
            // keeps the types that did load.
            return e.Types.Where(t => t != null)!;
        }
    }
}
