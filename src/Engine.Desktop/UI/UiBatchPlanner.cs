using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Desktop.UI;

/// <summary>
/// Orders interface draws so raylib switches textures as rarely as possible without changing what the player
/// sees. Each draw has a texture, a screen bounds and a segment (its canvas). A draw may move ahead of an
/// earlier one only when they do not overlap; draws that overlap keep their order. Segments never mix.
/// </summary>
/// <remarks>
/// Every draw gets a layer: one above each earlier overlapping draw with another texture, and at least the
/// layer of each earlier overlapping draw with the same texture. Inside a layer, draws with different textures
/// never overlap, so the layer can be drawn texture by texture. Quadratic in the draws of a segment, which is
/// cheap for an interface (a few hundred elements at most). Allocates only when it grows.
/// </remarks>
public sealed class UiBatchPlanner
{
    private const float OverlapSlack = 1f;

    private int[] _segment = new int[64];
    private uint[] _texture = new uint[64];
    private UiRect[] _bounds = new UiRect[64];
    private int[] _layer = new int[64];
    private int[] _order = new int[64];
    private readonly Comparison<int> _compare;

    // A cached delegate: sorting through an IComparer would wrap it in a new delegate on every call.
    public UiBatchPlanner() => _compare = new OrderComparer(this).Compare;

    public int Count { get; private set; }

    /// <summary>Draw indices in the order to draw them, after <see cref="Plan"/>.</summary>
    public ReadOnlySpan<int> Order => _order.AsSpan(0, Count);

    public uint TextureOf(int draw) => _texture[draw];

    public void Clear() => Count = 0;

    /// <summary>Adds a draw; segments must come in ascending order. Returns its index.</summary>
    public int Add(int segment, uint texture, UiRect bounds)
    {
        if (Count > 0 && segment < _segment[Count - 1])
        {
            throw new ArgumentException("Segments must be added in ascending order.", nameof(segment));
        }

        if (Count == _segment.Length)
        {
            var size = Count * 2;
            Array.Resize(ref _segment, size);
            Array.Resize(ref _texture, size);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _layer, size);
            Array.Resize(ref _order, size);
        }

        _segment[Count] = segment;
        _texture[Count] = texture;
        _bounds[Count] = bounds;
        return Count++;
    }

    /// <summary>Works out the order; returns how many texture batches it takes (a switch of texture starts one).</summary>
    public int Plan()
    {
        var segmentStart = 0;
        for (var i = 0; i < Count; i++)
        {
            if (_segment[i] != _segment[segmentStart])
            {
                segmentStart = i;
            }

            var layer = 0;
            var bounds = _bounds[i];
            for (var j = segmentStart; j < i; j++)
            {
                if (!Overlaps(bounds, _bounds[j]))
                {
                    continue;
                }

                var needed = _texture[j] == _texture[i] ? _layer[j] : _layer[j] + 1;
                if (needed > layer)
                {
                    layer = needed;
                }
            }

            _layer[i] = layer;
            _order[i] = i;
        }

        _order.AsSpan(0, Count).Sort(_compare);

        var batches = 0;
        for (var k = 0; k < Count; k++)
        {
            if (k == 0 || _texture[_order[k]] != _texture[_order[k - 1]])
            {
                batches++;
            }
        }

        return batches;
    }

    private static bool Overlaps(in UiRect a, in UiRect b) =>
        a.Left < b.Right + OverlapSlack && b.Left < a.Right + OverlapSlack
        && a.Top < b.Bottom + OverlapSlack && b.Top < a.Bottom + OverlapSlack;

    private sealed class OrderComparer(UiBatchPlanner planner)
    {
        public int Compare(int x, int y)
        {
            var p = planner;
            var c = p._segment[x].CompareTo(p._segment[y]);
            if (c != 0)
            {
                return c;
            }

            c = p._layer[x].CompareTo(p._layer[y]);
            if (c != 0)
            {
                return c;
            }

            c = p._texture[x].CompareTo(p._texture[y]);
            return c != 0 ? c : x.CompareTo(y);
        }
    }
}
