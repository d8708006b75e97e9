using System.Numerics;

namespace CityPatrol.Engine.Navigation;

/// <summary>
/// A directed graph of points on the ground (road lanes): nodes have positions, edges have a cost
/// (their length unless given). Built incrementally, then <see cref="Freeze"/> packs it into flat arrays
/// (CSR adjacency: the out-edges of node n are the edge indices <c>FirstEdge(n)</c> .. <c>FirstEdge(n + 1) - 1</c>)
/// and builds a uniform grid for the nearest-node and nearest-edge queries. After freezing it is read-only.
/// </summary>
/// <remarks>
/// The spatial grid buckets by X and Z only (roads lie on the ground), but distances are measured in full 3D,
/// so of two lanes stacked on top of each other the one nearer in height wins.
/// Edge indices are assigned at <see cref="Freeze"/>, grouped by source node; within a node they keep the
/// order in which the edges were added.
/// </remarks>
public sealed class NavGraph
{
    private readonly List<Vector3> _buildPositions = [];
    private readonly List<PendingEdge> _buildEdges = [];

    private Vector3[] _positions = [];
    private int[] _firstEdge = [];
    private int[] _edgeSource = [];
    private int[] _edgeTarget = [];
    private float[] _edgeCost = [];
    private float _heuristicScale = 1f;

    private SpatialGrid _nodeGrid;
    private SpatialGrid _edgeGrid;

    public bool IsFrozen { get; private set; }

    public int NodeCount => IsFrozen ? _positions.Length : _buildPositions.Count;

    public int EdgeCount => IsFrozen ? _edgeTarget.Length : _buildEdges.Count;

    /// <summary>
    /// A factor (at most 1) such that <c>scale * distance(a, b)</c> never exceeds the cheapest path cost from a
    /// to b: the smallest cost-per-metre over all edges. 1 when every edge costs at least its length.
    /// </summary>
    public float HeuristicScale
    {
        get
        {
            RequireFrozen();
            return _heuristicScale;
        }
    }

    /// <summary>Side of a grid cell in metres, chosen at <see cref="Freeze"/>.</summary>
    public float CellSize
    {
        get
        {
            RequireFrozen();
            return _nodeGrid.CellSize;
        }
    }

    public int AddNode(Vector3 position)
    {
        RequireBuilding();
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            throw new ArgumentException("Node position must be finite.", nameof(position));
        }

        _buildPositions.Add(position);
        return _buildPositions.Count - 1;
    }

    /// <summary>Adds a one-way edge whose cost is its length.</summary>
    public void AddEdge(int from, int to)
    {
        RequireBuilding();
        CheckNode(from, nameof(from));
        CheckNode(to, nameof(to));
        AddEdge(from, to, Vector3.Distance(_buildPositions[from], _buildPositions[to]));
    }

    /// <summary>Adds a one-way edge with an explicit cost (for example length divided by a speed factor).</summary>
    public void AddEdge(int from, int to, float cost)
    {
        RequireBuilding();
        CheckNode(from, nameof(from));
        CheckNode(to, nameof(to));
        if (from == to)
        {
            throw new ArgumentException("An edge must join two different nodes.", nameof(to));
        }

        if (!float.IsFinite(cost) || cost < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(cost), cost, "Edge cost must be finite and not negative.");
        }

        _buildEdges.Add(new PendingEdge(from, to, cost));
    }

    /// <summary>Adds an edge each way, both costing the length.</summary>
    public void AddTwoWayEdge(int a, int b)
    {
        AddEdge(a, b);
        AddEdge(b, a);
    }

    /// <summary>
    /// Packs the graph for queries. <paramref name="cellSize"/> is the side of a spatial grid cell in metres;
    /// 0 picks one from the node density.
    /// </summary>
    public void Freeze(float cellSize = 0f)
    {
        RequireBuilding();
        if (!float.IsFinite(cellSize) || cellSize < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be 0 (automatic) or positive.");
        }

        var nodeCount = _buildPositions.Count;
        var edgeCount = _buildEdges.Count;
        _positions = [.. _buildPositions];

        // Counting sort by source keeps the insertion order of each node's edges.
        _firstEdge = new int[nodeCount + 1];
        foreach (var e in _buildEdges)
        {
            _firstEdge[e.From + 1]++;
        }

        for (var n = 0; n < nodeCount; n++)
        {
            _firstEdge[n + 1] += _firstEdge[n];
        }

        _edgeSource = new int[edgeCount];
        _edgeTarget = new int[edgeCount];
        _edgeCost = new float[edgeCount];
        var fill = new int[nodeCount];
        Array.Copy(_firstEdge, fill, nodeCount);
        var scale = 1f;
        foreach (var e in _buildEdges)
        {
            var slot = fill[e.From]++;
            _edgeSource[slot] = e.From;
            _edgeTarget[slot] = e.To;
            _edgeCost[slot] = e.Cost;
            var length = Vector3.Distance(_positions[e.From], _positions[e.To]);
            if (length > 1e-6f && e.Cost < length)
            {
                scale = MathF.Min(scale, e.Cost / length);
            }
        }

        // A hair below the true bound so float rounding in the search never makes the estimate overshoot.
        _heuristicScale = scale * (1f - 1e-5f);

        var size = cellSize > 0f ? cellSize : AutoCellSize();
        _nodeGrid = SpatialGrid.ForNodes(_positions, size);
        _edgeGrid = SpatialGrid.ForEdges(_positions, _edgeSource, _edgeTarget, _nodeGrid);

        _buildPositions.Clear();
        _buildPositions.TrimExcess();
        _buildEdges.Clear();
        _buildEdges.TrimExcess();
        IsFrozen = true;
    }

    public Vector3 GetPosition(int node) => IsFrozen ? _positions[node] : _buildPositions[node];

    /// <summary>Index of the first out-edge of <paramref name="node"/>; <c>FirstEdge(NodeCount)</c> is <see cref="EdgeCount"/>.</summary>
    public int FirstEdge(int node)
    {
        RequireFrozen();
        return _firstEdge[node];
    }

    public int OutDegree(int node)
    {
        RequireFrozen();
        return _firstEdge[node + 1] - _firstEdge[node];
    }

    public int EdgeSource(int edge)
    {
        RequireFrozen();
        return _edgeSource[edge];
    }

    public int EdgeTarget(int edge)
    {
        RequireFrozen();
        return _edgeTarget[edge];
    }

    public float EdgeCost(int edge)
    {
        RequireFrozen();
        return _edgeCost[edge];
    }

    /// <summary>Index of the cheapest edge from <paramref name="from"/> to <paramref name="to"/>, or -1.</summary>
    public int FindEdge(int from, int to)
    {
        RequireFrozen();
        var best = -1;
        for (var e = _firstEdge[from]; e < _firstEdge[from + 1]; e++)
        {
            if (_edgeTarget[e] == to && (best < 0 || _edgeCost[e] < _edgeCost[best]))
            {
                best = e;
            }
        }

        return best;
    }

    /// <summary>The node nearest to <paramref name="point"/> (3D distance), or -1 for an empty graph.</summary>
    public int NearestNode(Vector3 point)
    {
        RequireFrozen();
        return _nodeGrid.Nearest(point, _positions, _edgeSource, _edgeTarget, isEdges: false, out _, out _);
    }

    /// <summary>
    /// The point on any edge nearest to <paramref name="point"/>: the edge runs <paramref name="from"/> to
    /// <paramref name="to"/> and the point is at <c>Lerp(from, to, t)</c>. False (and -1s) when there are no edges.
    /// </summary>
    public bool NearestPointOnEdges(Vector3 point, out int from, out int to, out float t)
    {
        var edge = NearestEdge(point, out t, out _);
        if (edge < 0)
        {
            from = -1;
            to = -1;
            return false;
        }

        from = _edgeSource[edge];
        to = _edgeTarget[edge];
        return true;
    }

    /// <summary>
    /// Index of the edge nearest to <paramref name="point"/>, with the nearest point on it and its parameter
    /// along the edge (0 at the source, 1 at the target); -1 when there are no edges. Of the two lanes of a road
    /// the one on the side of the point wins.
    /// </summary>
    public int NearestEdge(Vector3 point, out float t, out Vector3 nearest)
    {
        RequireFrozen();
        var edge = _edgeGrid.Nearest(point, _positions, _edgeSource, _edgeTarget, isEdges: true, out t, out _);
        nearest = edge < 0 ? point : Vector3.Lerp(_positions[_edgeSource[edge]], _positions[_edgeTarget[edge]], t);
        return edge;
    }

    internal ReadOnlySpan<Vector3> Positions => _positions;

    internal ReadOnlySpan<int> FirstEdges => _firstEdge;

    internal ReadOnlySpan<int> EdgeTargets => _edgeTarget;

    internal ReadOnlySpan<float> EdgeCosts => _edgeCost;

    /// <summary>Parameter of the point on segment a..b nearest to p, in 0..1.</summary>
    internal static float ProjectOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return 0f;
        }

        return Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
    }

    private float AutoCellSize()
    {
        if (_positions.Length == 0)
        {
            return 1f;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in _positions)
        {
            var q = new Vector2(p.X, p.Z);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }

        // About one node per cell: few cells to visit, few items per cell.
        var extent = max - min;
        var area = extent.X * extent.Y;
        var longest = MathF.Max(extent.X, extent.Y);
        var size = area > 1e-6f ? MathF.Sqrt(area / _positions.Length) : longest / _positions.Length;
        return MathF.Max(size, 0.01f);
    }

    private void CheckNode(int node, string name)
    {
        if ((uint)node >= (uint)_buildPositions.Count)
        {
            throw new ArgumentOutOfRangeException(name, node, "No such node.");
        }
    }

    private void RequireBuilding()
    {
        if (IsFrozen)
        {
            throw new InvalidOperationException("The graph is frozen; it cannot change any more.");
        }
    }

    private void RequireFrozen()
    {
        if (!IsFrozen)
        {
            throw new InvalidOperationException("Freeze the graph before querying it.");
        }
    }

    private readonly record struct PendingEdge(int From, int To, float Cost);
}
