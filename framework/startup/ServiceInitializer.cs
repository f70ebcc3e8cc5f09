using Hearth;

namespace Tamsel;

/// <summary>Base of the service initializers stored as templates; start-up copies each and waits until it has loaded.</summary>
public abstract class ServiceInitializer : Component, ILoadableService
{
    [SerializeField]
    protected int order;

    public virtual int Order => order;

    public abstract void StartLoad(Component caller);

    public abstract bool IsLoaded();
}
