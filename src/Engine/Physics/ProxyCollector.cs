using Jitter2.Collision;
using Jitter2.DataStructures;

namespace CityPatrol.Engine.Physics;

/// <summary>Gathers tree query hits into a reused list; a struct sink keeps the query allocation-free.</summary>
internal readonly struct ProxyCollector : ISink<IDynamicTreeProxy>
{
    private readonly List<IDynamicTreeProxy> _items;

    public ProxyCollector(List<IDynamicTreeProxy> items) => _items = items;

    public void Add(in IDynamicTreeProxy item) => _items.Add(item);
}
