using System.Numerics;

namespace CityPatrol.Engine.Navigation;

/// <summary>
/// A* shortest paths over a frozen <see cref="NavGraph"/>, with the straight-line distance (times
/// <see cref="NavGraph.HeuristicScale"/>) as the estimate, so paths are optimal for any non-negative costs.
/// All per-search state lives in arrays sized once for the graph; a search stamps the nodes it touches with a
/// generation number instead of clearing, so a warm query allocates nothing. The open set is the standard
/// priority queue with stale entries skipped when they come out (it has no way to lower a key in place). One
/// finder per thread.
/// </summary>
public sealed class PathFinder
{
    private readonly NavGraph _graph;
    private readonly NodeState[] _state;
    private readonly PriorityQueue<int, float> _open;
    // A path visits each node once at most: sized for that, it never grows in the middle of play.
    private readonly List<int> _scratchNodes;
    private int _generation;

    public PathFinder(NavGraph graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        if (!graph.IsFrozen)
        {
            throw new ArgumentException("Freeze the graph before searching it.", nameof(graph));
        }

        _graph = graph;
        var n = graph.NodeCount;
        _state = new NodeState[n];
        // A node goes in again each time its cost drops: room for one entry per edge keeps the queue from growing.
        _open = new PriorityQueue<int, float>(graph.EdgeCount + n + 1);
        _scratchNodes = new List<int>(n);
    }

    public NavGraph Graph => _graph;

    /// <summary>Cost of the path found by the last successful query (including partial edges for the point query).</summary>
    public float LastPathCost { get; private set; }

    /// <summary>Nodes taken off the open set by the last query; for tuning.</summary>
    public int LastExpandedCount { get; private set; }

    /// <summary>
    /// Fills <paramref name="pathNodes"/> with the cheapest node sequence from <paramref name="start"/> to
    /// <paramref name="goal"/>, both included. False, with the list left empty, if the goal cannot be reached.
    /// </summary>
    public bool FindPath(int start, int goal, List<int> pathNodes)
    {
        ArgumentNullException.ThrowIfNull(pathNodes);
        pathNodes.Clear();
        if ((uint)start >= (uint)_state.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(start), start, "No such node.");
        }

        if ((uint)goal >= (uint)_state.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(goal), goal, "No such node.");
        }

        if (!Search(start, goal, 0f))
        {
            return false;
        }

        for (var n = goal; n >= 0; n = _state[n].Parent)
        {
            pathNodes.Add(n);
        }

        pathNodes.Reverse();
        return true;
    }

    /// <summary>
    /// Path between two arbitrary points near the network: enters at the nearest point on any edge to
    /// <paramref name="from"/>, drives on along that edge's direction, and leaves at the nearest point on any edge
    /// to <paramref name="to"/>. <paramref name="corners"/> gets the entry point, the nodes in between and the exit
    /// point (consecutive duplicates dropped). False, with the list left empty, if no such path exists.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        var startEdge = _graph.NearestEdge(from, out var startT, out var entry);
        var goalEdge = _graph.NearestEdge(to, out var goalT, out var exit);
        if (startEdge < 0 || goalEdge < 0)
        {
            return false;
        }

        var startCost = _graph.EdgeCosts[startEdge];
        var goalCost = _graph.EdgeCosts[goalEdge];

        // Both points on one lane, the exit ahead: no need to go round the block.
        if (startEdge == goalEdge && goalT >= startT)
        {
            corners.Add(entry);
            AddCorner(corners, exit);
            LastPathCost = (goalT - startT) * startCost;
            LastExpandedCount = 0;
            return true;
        }

        var startNode = _graph.EdgeTarget(startEdge);
        var goalNode = _graph.EdgeSource(goalEdge);
        if (!FindPath(startNode, goalNode, _scratchNodes))
        {
            return false;
        }

        LastPathCost += ((1f - startT) * startCost) + (goalT * goalCost);
        corners.Add(entry);
        var positions = _graph.Positions;
        foreach (var n in _scratchNodes)
        {
            AddCorner(corners, positions[n]);
        }

        AddCorner(corners, exit);
        _scratchNodes.Clear();
        return true;
    }

    private static void AddCorner(List<Vector3> corners, Vector3 point)
    {
        if (corners.Count == 0 || Vector3.DistanceSquared(corners[^1], point) > 1e-8f)
        {
            corners.Add(point);
        }
    }

    private bool Search(int start, int goal, float startCost)
    {
        NextGeneration();
        var positions = _graph.Positions;
        var firstEdge = _graph.FirstEdges;
        var targets = _graph.EdgeTargets;
        var costs = _graph.EdgeCosts;
        var scale = _graph.HeuristicScale;
        var goalPosition = positions[goal];
        var expanded = 0;

        _open.Clear();
        var first = startCost + (scale * Vector3.Distance(positions[start], goalPosition));
        _state[start] = new NodeState(startCost, -1, _generation, first, true);
        _open.Enqueue(start, first);
        while (_open.TryDequeue(out var node, out var key))
        {
            ref var current = ref _state[node];

            // Left behind by a cheaper way in, or already expanded at this estimate.
            if (!current.Open || key > current.Estimate)
            {
                continue;
            }

            current.Open = false;
            expanded++;
            if (node == goal)
            {
                LastPathCost = _state[goal].Cost;
                LastExpandedCount = expanded;
                return true;
            }

            var g = current.Cost;
            for (var e = firstEdge[node]; e < firstEdge[node + 1]; e++)
            {
                var next = targets[e];
                var candidate = g + costs[e];
                ref var state = ref _state[next];
                if (state.Stamp == _generation && candidate >= state.Cost)
                {
                    continue;
                }

                // A node already expanded goes back into the open set: rounding can break consistency by a hair.
                var estimate = candidate + (scale * Vector3.Distance(positions[next], goalPosition));
                state = new NodeState(candidate, node, _generation, estimate, true);
                _open.Enqueue(next, estimate);
            }
        }

        LastExpandedCount = expanded;
        return false;
    }

    private void NextGeneration()
    {
        _generation++;
        if (_generation == int.MaxValue)
        {
            // Once in two billion queries: start the stamps over.
            Array.Clear(_state);
            _generation = 1;
        }
    }

    // Valid only where Stamp equals the current search's generation. Estimate is the key the node's latest entry
    // in the open set carries; Open says that entry is still to be expanded.
    private record struct NodeState(float Cost, int Parent, int Stamp, float Estimate, bool Open);
}
