/*
 * Keeps the objects in a list for ordered iteration and in a set for quick membership tests; both
 * change together, so repeated adds and unknown removals do nothing.
 */
namespace CityPatrol.Engine.Core;

/// <summary>Every live, non-template object of the runtime, in creation order.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<GameObject> _objects = [];
    private readonly HashSet<GameObject> _set = [];

    public IReadOnlyList<GameObject> All => _objects;

    public void Add(GameObject go)
    {
        if (_set.Add(go))
        {
            _objects.Add(go);
        }
    }

    public void Remove(GameObject go)
    {
        if (_set.Remove(go))
        {
            _objects.Remove(go);
        }
    }
}
