/*
 * Works out by reflection which contact callbacks a component type overrides and returns them as
 * bit flags. Results are cached by type, including 0 for none, so later calls skip the reflection.
 */
using System.Reflection;

namespace Hearth;

/// <summary>Which contact hooks a component type overrides, so callbacks skip components that listen to none.</summary>
internal static class ContactHooks
{
    public const int Collision = 1;
    public const int Trigger = 2;

    private static readonly Dictionary<Type, int> Cache = [];

    public static int Of(Type type)
    {
        if (Cache.TryGetValue(type, out int flags))
        {
            return flags;
        }

        // One override of the three sets the bit: a type with just OnTriggerExit gives 2, one with
        // both families 3.
        flags = 0;
        if (Overrides(type, nameof(Component.OnCollisionEnter)) || Overrides(type, nameof(Component.OnCollisionStay)) ||
            Overrides(type, nameof(Component.OnCollisionExit)))
        {
            flags |= Collision;
        }

        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerStay)) ||
            Overrides(type, nameof(Component.OnTriggerExit)))
        {
            flags |= Trigger;
        }

        Cache[type] = flags;
        return flags;
    }

    private static bool Overrides(Type type, string name)
    {
        // Inherited overrides count too, since DeclaringType is then the overriding base class,
        // not Component.
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method != null && method.DeclaringType != typeof(Component);
    }
}
