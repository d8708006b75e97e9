using System.Numerics;
using CityPatrol.Engine.Navigation;

namespace CityPatrol.Game.Bot;

/// <summary>
/// The riding bot's own copy of the lane graph: the lanes cut into short pieces and moved a little towards the
/// centre line, with links across the road between the lanes wherever they face each other, so a route may
/// turn round mid-block the way a rider can (the traffic lanes have no U-turns). One search from the rider
/// gives the cost to every node, so many goals can be weighed at once. Arrays are sized once; a warm search
/// allocates nothing.
/// </summary>
public sealed class RoadMap
{
    private const float CellSize = 10f;

    private readonly Vector3[] _positions;
    private readonly int[] _firstOut;
    private readonly int[] _outTarget;
    private readonly float[] _outCost;
    private readonly float[] _cost;
    private readonly int[] _previous;
    private readonly PriorityQueue<int, float> _open;
    private readonly List<int> _chain;
    private readonly Vector2 _gridMin;
    private readonly int _gridColumns;
    private readonly int _gridRows;
    private readonly int[] _cellFirst;
    private readonly int[] _cellNodes;

    private RoadMap(Vector3[] positions, List<(int From, int To, float Cost)> edges)
    {
        _positions = positions;
        var n = positions.Length;
        _firstOut = new int[n + 1];
        foreach (var e in edges)
        {
            _firstOut[e.From + 1]++;
        }

        for (var i = 0; i < n; i++)
        {
            _firstOut[i + 1] += _firstOut[i];
        }

        _outTarget = new int[edges.Count];
        _outCost = new float[edges.Count];
        var fill = new int[n];
        Array.Copy(_firstOut, fill, n);
        foreach (var e in edges)
        {
            var slot = fill[e.From]++;
            _outTarget[slot] = e.To;
            _outCost[slot] = e.Cost;
        }

        EdgeCount = edges.Count;
        _cost = new float[n];
        _previous = new int[n];
        Array.Fill(_cost, float.PositiveInfinity);
        Array.Fill(_previous, -1);
        // A node goes in again each time its cost drops: room for one entry per edge keeps the queue from growing.
        _open = new PriorityQueue<int, float>(edges.Count + n + 1);
        _chain = new List<int>(n);

        // A uniform grid over the nodes for nearest-node queries.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }

        if (n == 0)
        {
            min = max = Vector2.Zero;
        }

        _gridMin = min;
        _gridColumns = Math.Max(1, (int)((max.X - min.X) / CellSize) + 1);
        _gridRows = Math.Max(1, (int)((max.Y - min.Y) / CellSize) + 1);
        _cellFirst = new int[(_gridColumns * _gridRows) + 1];
        _cellNodes = new int[n];
        for (var i = 0; i < n; i++)
        {
            _cellFirst[CellOf(positions[i]) + 1]++;
        }

        for (var c = 0; c < _gridColumns * _gridRows; c++)
        {
            _cellFirst[c + 1] += _cellFirst[c];
        }

        var cellFill = new int[_gridColumns * _gridRows];
        Array.Copy(_cellFirst, cellFill, cellFill.Length);
        for (var i = 0; i < n; i++)
        {
            _cellNodes[cellFill[CellOf(positions[i])]++] = i;
        }
    }

    public int NodeCount => _positions.Length;

    public int EdgeCount { get; }

    public Vector3 Position(int node) => _positions[node];

    /// <summary>Cost of the cheapest way from the rider of the last <see cref="Solve"/> to the node; infinity if none.</summary>
    public float CostTo(int node) => _cost[node];

    /// <summary>
    /// Builds the map from a frozen lane graph. Lanes longer than <paramref name="spacing"/> are cut into
    /// equal pieces no longer than it; every node moves <paramref name="keepLeft"/> metres to the left of its
    /// direction of travel (nearer the centre line on a straight, wider round a right-hand corner); and every
    /// two nodes closer than <paramref name="crossReach"/> that no lane joins are linked both ways at their
    /// distance plus <paramref name="crossCost"/> (turning round, changing lanes, cutting across a junction).
    /// </summary>
    public static RoadMap FromLanes(NavGraph lanes, float spacing = 8f, float crossReach = 5.2f, float crossCost = 10f, float keepLeft = 0f)
    {
        ArgumentNullException.ThrowIfNull(lanes);
        if (!lanes.IsFrozen)
        {
            throw new ArgumentException("Freeze the lane graph first.", nameof(lanes));
        }

        var travel = new Vector3[lanes.NodeCount];
        for (var e = 0; e < lanes.EdgeCount; e++)
        {
            var d = lanes.GetPosition(lanes.EdgeTarget(e)) - lanes.GetPosition(lanes.EdgeSource(e));
            d.Y = 0f;
            if (d.LengthSquared() > 1e-6f)
            {
                d = Vector3.Normalize(d);
                travel[lanes.EdgeSource(e)] += d;
                travel[lanes.EdgeTarget(e)] += d;
            }
        }

        var positions = new List<Vector3>(lanes.NodeCount * 2);
        for (var i = 0; i < lanes.NodeCount; i++)
        {
            var p = lanes.GetPosition(i);
            var t = travel[i];
            if (keepLeft != 0f && t.LengthSquared() > 1e-6f)
            {
                t = Vector3.Normalize(t);
                p += new Vector3(t.Z, 0f, -t.X) * keepLeft;
            }

            positions.Add(p);
        }

        var edges = new List<(int From, int To, float Cost)>(lanes.EdgeCount * 3);
        for (var e = 0; e < lanes.EdgeCount; e++)
        {
            var from = lanes.EdgeSource(e);
            var to = lanes.EdgeTarget(e);
            var a = positions[from];
            var b = positions[to];
            var length = Vector3.Distance(a, b);
            var cost = MathF.Max(lanes.EdgeCost(e), length);
            var pieces = Math.Max(1, (int)MathF.Ceiling(length / spacing));
            var previous = from;
            for (var k = 1; k < pieces; k++)
            {
                positions.Add(Vector3.Lerp(a, b, k / (float)pieces));
                var node = positions.Count - 1;
                edges.Add((previous, node, cost / pieces));
                previous = node;
            }

            edges.Add((previous, to, cost / pieces));
        }

        var joined = new HashSet<long>(edges.Count * 2);
        foreach (var e in edges)
        {
            joined.Add(Key(e.From, e.To));
            joined.Add(Key(e.To, e.From));
        }

        var reach2 = crossReach * crossReach;
        for (var i = 0; i < positions.Count; i++)
        {
            for (var j = i + 1; j < positions.Count; j++)
            {
                var d2 = Vector3.DistanceSquared(positions[i], positions[j]);
                if (d2 > reach2 || d2 < 1e-4f || joined.Contains(Key(i, j)))
                {
                    continue;
                }

                var cost = MathF.Sqrt(d2) + crossCost;
                edges.Add((i, j, cost));
                edges.Add((j, i, cost));
            }
        }

        return new RoadMap([.. positions], edges);
    }

    /// <summary>
    /// Costs from a rider at <paramref name="from"/> facing <paramref name="forward"/> to every node. The rider
    /// joins the map at any node within <paramref name="radius"/> that <paramref name="reachable"/> allows, at
    /// the distance to it plus a turning charge of up to <paramref name="turnCharge"/> for a node straight
    /// behind; at the nearest node when none qualifies. False when the map is empty.
    /// </summary>
    public bool Solve(Vector3 from, Vector3 forward, float radius, float turnCharge, Func<Vector3, Vector3, bool>? reachable)
    {
        Array.Fill(_cost, float.PositiveInfinity);
        Array.Fill(_previous, -1);
        _open.Clear();
        var r2 = radius * radius;
        for (var i = 0; i < _positions.Length; i++)
        {
            var offset = _positions[i] - from;
            offset.Y = 0f;
            var d2 = offset.LengthSquared();
            if (d2 > r2)
            {
                continue;
            }

            var d = MathF.Sqrt(d2);
            var cosine = d > 1e-3f ? Vector3.Dot(offset, forward) / d : 1f;
            var cost = d + (turnCharge * 0.5f * (1f - cosine));
            if (cost < _cost[i] && (reachable is null || reachable(from, _positions[i])))
            {
                _cost[i] = cost;
                _open.Enqueue(i, cost);
            }
        }

        if (_open.Count == 0)
        {
            var nearest = NearestNode(from);
            if (nearest < 0)
            {
                return false;
            }

            _cost[nearest] = FlatDistance(_positions[nearest], from);
            _open.Enqueue(nearest, _cost[nearest]);
        }

        while (_open.TryDequeue(out var node, out var key))
        {
            if (key > _cost[node])
            {
                continue;
            }

            for (var e = _firstOut[node]; e < _firstOut[node + 1]; e++)
            {
                var target = _outTarget[e];
                var candidate = key + _outCost[e];
                if (candidate < _cost[target])
                {
                    _cost[target] = candidate;
                    _previous[target] = node;
                    _open.Enqueue(target, candidate);
                }
            }
        }

        return true;
    }

    /// <summary>After <see cref="Solve"/>: appends the nodes from where the rider joins the map to <paramref name="node"/>.</summary>
    public void AppendRouteTo(int node, List<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        _chain.Clear();
        for (var n = node; n >= 0 && _chain.Count < _positions.Length; n = _previous[n])
        {
            _chain.Add(n);
        }

        for (var i = _chain.Count - 1; i >= 0; i--)
        {
            path.Add(_positions[_chain[i]]);
        }
    }

    /// <summary>The node nearest to a point on the ground, or -1 for an empty map.</summary>
    public int NearestNode(Vector3 point)
    {
        if (_positions.Length == 0)
        {
            return -1;
        }

        var cx = Math.Clamp((int)((point.X - _gridMin.X) / CellSize), 0, _gridColumns - 1);
        var cz = Math.Clamp((int)((point.Z - _gridMin.Y) / CellSize), 0, _gridRows - 1);
        var best = -1;
        var bestD2 = float.PositiveInfinity;
        var rings = Math.Max(_gridColumns, _gridRows);
        for (var ring = 0; ring <= rings; ring++)
        {
            // Past this ring nothing can beat what was found.
            var reach = (ring - 1) * CellSize;
            if (best >= 0 && reach > 0f && reach * reach > bestD2)
            {
                break;
            }

            for (var z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= _gridRows)
                {
                    continue;
                }

                for (var x = cx - ring; x <= cx + ring; x++)
                {
                    if (x < 0 || x >= _gridColumns || (Math.Abs(x - cx) != ring && Math.Abs(z - cz) != ring))
                    {
                        continue;
                    }

                    var cell = (z * _gridColumns) + x;
                    for (var k = _cellFirst[cell]; k < _cellFirst[cell + 1]; k++)
                    {
                        var node = _cellNodes[k];
                        var d2 = FlatDistanceSquared(_positions[node], point);
                        if (d2 < bestD2)
                        {
                            bestD2 = d2;
                            best = node;
                        }
                    }
                }
            }
        }

        return best;
    }

    private int CellOf(Vector3 p)
    {
        var x = Math.Clamp((int)((p.X - _gridMin.X) / CellSize), 0, _gridColumns - 1);
        var z = Math.Clamp((int)((p.Z - _gridMin.Y) / CellSize), 0, _gridRows - 1);
        return (z * _gridColumns) + x;
    }

    private static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz);
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt(FlatDistanceSquared(a, b));
}
