using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Nestbreaker.Engine;

/// <summary>Collects tree query results into a reused list without allocating.</summary>
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    public List<IDynamicTreeProxy> Items;

    public void Add(in IDynamicTreeProxy item) => Items.Add(item);
}
