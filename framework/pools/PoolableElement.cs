/*
 * Passes a copy's return and removal to its pool, giving false while no pool is set, and relays
 * the pool's activation callbacks to event subscribers.
 */
using Hearth;

namespace Tamsel;

/// <summary>Added by a pool to each of its copies.</summary>
public sealed class PoolableElement : Component, IPoolable
{
    public IPool? Pool { get; set; }

    public event Action? OnActivatedEvent;

    public event Action? OnDeactivatedEvent;

    public bool Return() => Pool != null && Pool.Return(SceneObject);

    public bool Remove() => Pool != null && Pool.Remove(SceneObject);

    public void _OnActivated() => OnActivatedEvent?.Invoke();

    public void _OnDeactivated() => OnDeactivatedEvent?.Invoke();
}
