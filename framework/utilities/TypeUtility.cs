/*
 * Finds a type by its simple name, searching assemblies in the order given and stopping at the
 * first match. The public overload supplies the assemblies loaded at the time of the call, and
 * nothing is cached.
 */
using System.Reflection;
using Hearth;

namespace Tamsel;

public static class TypeUtility
{
    /// <summary>The first loaded type whose simple name is exactly <paramref name="name"/>, or none.</summary>
    public static Type? GetTypeByName(string name) => GetTypeByName(name, AppDomain.CurrentDomain.GetAssemblies());

    /// <summary>
    /// Namespaces are not compared, so when two types share a name, the earlier assembly wins.
    /// </summary>
    internal static Type? GetTypeByName(string name, IEnumerable<Assembly> assemblies)
    {
        foreach (Assembly assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (Exception e) when (e is ReflectionTypeLoadException or NotSupportedException or FileLoadException or FileNotFoundException)
            {
                // One unlistable assembly is logged and skipped whole, so the search still reaches
                // the rest.
                Log.Error($"Types of '{assembly.GetName().Name}' cannot be listed: {e.Message}");
                continue;
            }

            foreach (Type type in types)
            {
                if (string.Equals(type.Name, name, StringComparison.Ordinal))
                {
                    return type;
                }
            }
        }

        return null;
    }
}
