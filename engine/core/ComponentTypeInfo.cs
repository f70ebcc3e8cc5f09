/*
 * Uses reflection to learn which per-frame hooks a component type overrides and its execution
 * order; Component.Attach calls For, which examines a type on first sight and afterwards serves
 * the cached, immutable result.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Hearth;

/// <summary>What a component type overrides, found once per type so that empty hooks cost nothing per frame.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasLateUpdate = Overrides(type, "LateUpdate");
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
    }

    public bool HasUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool HasLateUpdate { get; }

    public int Order { get; }

    /// <summary>
    /// Racing threads may build an entry twice, but GetOrAdd hands them all the one that was
    /// stored.
    /// </summary>
    public static ComponentTypeInfo For(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    public bool Has(HookKind kind) => kind switch
    {
        HookKind.Update => HasUpdate,
        HookKind.FixedUpdate => HasFixedUpdate,
        _ => HasLateUpdate,
    };

    private static bool Overrides(Type type, string name)
    {
        // The base definition must be Component's own method, so a hook hidden with "new" does not
        // count: a virtual call would not reach it.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
