using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Hearth;

/// <summary>Collects tree query results into a reused list without allocating.</summary>
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    public List<IDynamicTreeProxy> Items;

    public readonly void Add(in IDynamicTreeProxy item) => Items.Add(item);
}
