/*
 * Tracks the components that want one per-frame callback, each component storing its own slot
 * number so that removal needs no search. Lifecycle adds and removes entries on enable and
 * disable, walks the slots by index and calls Compact after the walk, so slots stay put while
 * callbacks run. Removed entries stay as null slots, which a walk has to skip.
 */
namespace CityPatrol.Engine.Core;

/// <summary>
/// The enabled components that override one per-frame callback, in enable order. Removal leaves a hole that a
/// later pass compacts, so a component may disable itself or others during the walk.
/// </summary>
internal sealed class CallbackList
{
    private readonly List<Component?> _items = [];
    private readonly FrameCallbacks _kind;
    private int _holes;

    public CallbackList(FrameCallbacks kind) => _kind = kind;

    /// <summary>
    /// Includes the holes, so it bounds the slots to walk, not the live components.
    /// </summary>
    public int Count => _items.Count;

    public Component? this[int index] => _items[index];

    public void Add(Component component)
    {
        SetIndex(component, _items.Count);
        _items.Add(component);
    }

    public void Remove(Component component)
    {
        var index = GetIndex(component);
        // -1 means not listed, so removing a component that never joined does nothing.
        if (index < 0)
        {
            return;
        }

        _items[index] = null;
        SetIndex(component, -1);
        _holes++;
    }

    public void Compact()
    {
        // Waits until a quarter of the slots are holes: of 10 slots, 2 holes (8 < 10) are left and
        // 3 (12) are squeezed out.
        if (_holes == 0 || _holes * 4 < _items.Count)
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var c = _items[read];
            if (c is null)
            {
                continue;
            }

            SetIndex(c, write);
            _items[write++] = c;
        }

        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }

    public void Clear()
    {
        _items.Clear();
        _holes = 0;
    }

    private int GetIndex(Component c) => _kind switch
    {
        FrameCallbacks.FixedUpdate => c.FixedIndex,
        FrameCallbacks.Update => c.UpdateIndex,
        _ => c.LateIndex,
    };

    private void SetIndex(Component c, int index)
    {
        switch (_kind)
        {
            case FrameCallbacks.FixedUpdate:
                c.FixedIndex = index;
                break;
            case FrameCallbacks.Update:
                c.UpdateIndex = index;
                break;
            default:
                c.LateIndex = index;
                break;
        }
    }
}
