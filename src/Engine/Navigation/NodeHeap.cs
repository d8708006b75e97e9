namespace CityPatrol.Engine.Navigation;

/// <summary>
/// Binary min-heap of node ids keyed by float, with each node's slot tracked so a key can be lowered in place.
/// Sized for every node up front, so it never grows.
/// </summary>
internal sealed class NodeHeap
{
    private readonly Entry[] _entries;
    private readonly int[] _slotOf;

    public NodeHeap(int capacity)
    {
        _entries = new Entry[capacity];
        _slotOf = new int[capacity];
        Array.Fill(_slotOf, -1);
    }

    public int Count { get; private set; }

    public bool Contains(int node) => _slotOf[node] >= 0;

    public void Clear()
    {
        for (var i = 0; i < Count; i++)
        {
            _slotOf[_entries[i].Node] = -1;
        }

        Count = 0;
    }

    public void Push(int node, float key)
    {
        SiftUp(Count++, new Entry(key, node));
    }

    /// <summary>Lowers the key of a node already in the heap; a higher key is ignored.</summary>
    public void DecreaseKey(int node, float key)
    {
        var slot = _slotOf[node];
        if (key < _entries[slot].Key)
        {
            SiftUp(slot, new Entry(key, node));
        }
    }

    public int Pop()
    {
        var top = _entries[0].Node;
        _slotOf[top] = -1;
        Count--;
        if (Count > 0)
        {
            SiftDown(0, _entries[Count]);
        }

        return top;
    }

    private void SiftUp(int slot, Entry entry)
    {
        while (slot > 0)
        {
            var parent = (slot - 1) >> 1;
            var above = _entries[parent];
            if (above.Key <= entry.Key)
            {
                break;
            }

            _entries[slot] = above;
            _slotOf[above.Node] = slot;
            slot = parent;
        }

        _entries[slot] = entry;
        _slotOf[entry.Node] = slot;
    }

    private void SiftDown(int slot, Entry entry)
    {
        var count = Count;
        while (true)
        {
            var child = (2 * slot) + 1;
            if (child >= count)
            {
                break;
            }

            if (child + 1 < count && _entries[child + 1].Key < _entries[child].Key)
            {
                child++;
            }

            var below = _entries[child];
            if (below.Key >= entry.Key)
            {
                break;
            }

            _entries[slot] = below;
            _slotOf[below.Node] = slot;
            slot = child;
        }

        _entries[slot] = entry;
        _slotOf[entry.Node] = slot;
    }

    private readonly record struct Entry(float Key, int Node);
}
