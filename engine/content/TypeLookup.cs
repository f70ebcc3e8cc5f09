using System.Collections.Concurrent;
using System.Reflection;

namespace Hearth;

/// <summary>Finds component and asset types by short or full name across the loaded assemblies.</summary>
public static class TypeLookup
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    public static Type? Find(string name) => Cache.GetOrAdd(name, Resolve);

    private static Type? Resolve(string name)
    {
        Type? shortMatch = null;
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
            {
                continue;
            }

            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }

            foreach (Type t in types)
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
}
