/*
 * Resolves a type name by scanning the assemblies loaded in the current AppDomain and remembers
 * each hit in a process-wide concurrent cache. Find asks the cache, then Search. Only if both come
 * up empty does LoadReferencedAssemblies pull in further references, and Search runs again only if
 * that loaded something. Misses are not cached, so an unknown name repeats the whole scan on the
 * next call.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Hearth;

/// <summary>Finds component and asset types by short or full name across the program's assemblies.</summary>
public static class TypeLookup
{
    private static readonly ConcurrentDictionary<string, Type> Cache = new(StringComparer.Ordinal);

    public static Type? Find(string name)
    {
        if (Cache.TryGetValue(name, out var cached))
        {
            return cached;
        }

        // Assemblies load lazily: a type named in content may live in one nothing has touched yet.
        Type? found = Search(name) ?? (LoadReferencedAssemblies() ? Search(name) : null);
        if (found != null)
        {
            Cache[name] = found;
        }

        return found;
    }

    private static Type? Search(string name)
    {
        // A short-name match is held back, because a later assembly may still hold an exact
        // full-name match, which wins at once. The first short match met is kept and must derive
        // from Component or Asset; a full-name match has no such limit.
        Type? shortMatch = null;
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
            {
                continue;
            }

            foreach (Type t in SafeTypes(assembly))
            {
                if (t.FullName == name)
                {
                    return t;
                }

                if (shortMatch == null && t.Name == name && (typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t)))
                {
                    shortMatch = t;
                }
            }
        }

        return shortMatch;
    }

    private static bool LoadReferencedAssemblies()
    {
        bool loadedAny = false;
        var known = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? string.Empty), StringComparer.Ordinal);
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic));
        while (queue.Count > 0)
        {
            foreach (var reference in queue.Dequeue().GetReferencedAssemblies())
            {
                string name = reference.Name ?? string.Empty;
                // Add returns false for a name already loaded or already tried, which ends the
                // walk on circular references and stops a failed load from being tried twice in
                // one call.
                if (name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) || !known.Add(name))
                {
                    continue;
                }

                try
                {
                    queue.Enqueue(Assembly.Load(reference));
                    loadedAny = true;
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // Optional references that are not shipped are simply not searched.
                }
            }
        }

        return loadedAny;
    }

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types holds null in the place of each type that failed to load; the others stay
            // searchable.
            return e.Types.Where(t => t != null)!;
        }
    }
}
