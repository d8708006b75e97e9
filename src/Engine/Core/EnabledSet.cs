namespace CityPatrol.Engine.Core;

/// <summary>
/// The enabled components of one type in a runtime, kept by the components themselves as they are switched on
/// and off, so something that needs them every frame (the renderer: mesh renderers, cameras, the sun) never
/// walks every object. The order is not kept: a removal moves the last item into the gap.
/// </summary>
public sealed class EnabledSet<T>
    where T : Component
{
    private readonly List<T> _items = new(64);
    private readonly Dictionary<T, int> _index = new(64);

    public IReadOnlyList<T> Items => _items;

    public int Count => _items.Count;

    /// <summary>Changes whenever a component joins or leaves the set.</summary>
    public int Version { get; private set; }

    /// <summary>Raised when a component leaves the set (disabled, deactivated or destroyed).</summary>
    public event Action<T>? Removed;

    /// <summary>The set of <paramref name="runtime"/>, made on first use.</summary>
    public static EnabledSet<T> Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.TryGetService<EnabledSet<T>>() is { } set)
        {
            return set;
        }

        set = new EnabledSet<T>();
        runtime.SetService(set);
        return set;
    }

    /// <summary>The first item, or null when the set is empty.</summary>
    public T? FirstOrDefault() => _items.Count > 0 ? _items[0] : null;

    internal void Add(T item)
    {
        if (_index.TryAdd(item, _items.Count))
        {
            _items.Add(item);
            Version++;
        }
    }

    internal void Remove(T item)
    {
        if (!_index.Remove(item, out var at))
        {
            return;
        }

        var last = _items.Count - 1;
        if (at != last)
        {
            var moved = _items[last];
            _items[at] = moved;
            _index[moved] = at;
        }

        _items.RemoveAt(last);
        Version++;
        Removed?.Invoke(item);
    }
}
