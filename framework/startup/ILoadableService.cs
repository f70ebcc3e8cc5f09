using Hearth;

namespace Tamsel;

/// <summary>A service that loads in the background while start-up waits for it.</summary>
public interface ILoadableService
{
    int Order { get; }

    /// <summary>Begins loading; <paramref name="caller"/> may run stepped routines for the service.</summary>
    void StartLoad(Component caller);

    bool IsLoaded();
}
