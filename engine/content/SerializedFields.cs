/*
 * Reflects over a type, keeps the resulting field array in a cache shared by all callers, and
 * answers name lookups from it. Of fills the cache through Collect on the first request for a
 * type; Find scans that array and matches names exactly, case included.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Hearth;

/// <summary>
/// The designer-set fields of a type: public instance fields and non-public ones marked
/// <see cref="SerializeFieldAttribute"/>, base classes included, delegates and readonly fields excluded.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => Cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
        {
            if (f.Name == name)
            {
                return f;
            }
        }

        return null;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var result = new List<FieldInfo>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Goes from the most derived class upwards and stops before Component or Asset, so fields
        // declared on those two are not offered.
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Asset); t = t.BaseType)
        {
            // DeclaredOnly asks each class for its own fields, because reflection on a derived
            // type does not return the private fields of its bases.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute)) || IsDelegateLike(f.FieldType))
                {
                    continue;
                }

                bool wanted = f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute));
                // The derived field wins over a base field of the same name, but only a wanted
                // field claims its name.
                if (wanted && seen.Add(f.Name))
                {
                    result.Add(f);
                }
            }
        }

        return result.ToArray();
    }

    private static bool IsDelegateLike(Type type)
    {
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return true;
        }

        // Looks one level deep: Action[] and List<Action> count, Dictionary<string, Action> does
        // not.
        Type? element = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        return element != null && typeof(Delegate).IsAssignableFrom(element);
    }
}
