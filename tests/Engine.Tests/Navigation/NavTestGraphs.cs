using System.Numerics;
using CityPatrol.Engine.Navigation;

namespace CityPatrol.Engine.Tests.Navigation;

/// <summary>Random graphs and slow reference answers to check the navigation code against.</summary>
internal static class NavTestGraphs
{
    /// <summary>
    /// A jittered size x size lattice with random one-way and two-way edges to neighbours and some diagonals,
    /// followed by a separate island of three nodes (the last three).
    /// Costs are usually above the edge length, sometimes well below it (a fast road), so the search cannot rely
    /// on cost being at least the distance. Some nodes end up unreachable from others.
    /// </summary>
    public static NavGraph RandomGrid(int seed, int size, float spacing = 10f)
    {
        var random = new Random(seed);
        var graph = new NavGraph();
        for (var z = 0; z < size; z++)
        {
            for (var x = 0; x < size; x++)
            {
                var jitter = new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f) * spacing * 0.6f;
                var height = (float)random.NextDouble() * 2f;
                graph.AddNode(new Vector3(x * spacing, height, z * spacing) + jitter);
            }
        }

        void Connect(int a, int b)
        {
            var roll = random.NextDouble();
            if (roll < 0.15)
            {
                return;
            }

            var length = Vector3.Distance(graph.GetPosition(a), graph.GetPosition(b));
            float Cost() => random.NextDouble() < 0.1 ? length * 0.3f : length * (1f + (float)random.NextDouble());
            if (roll < 0.35)
            {
                graph.AddEdge(a, b, Cost());
            }
            else if (roll < 0.55)
            {
                graph.AddEdge(b, a, Cost());
            }
            else
            {
                graph.AddEdge(a, b, Cost());
                graph.AddEdge(b, a, Cost());
            }
        }

        for (var z = 0; z < size; z++)
        {
            for (var x = 0; x < size; x++)
            {
                var n = (z * size) + x;
                if (x + 1 < size)
                {
                    Connect(n, n + 1);
                }

                if (z + 1 < size)
                {
                    Connect(n, n + size);
                }

                if (x + 1 < size && z + 1 < size && random.NextDouble() < 0.3)
                {
                    Connect(n, n + size + 1);
                }
            }
        }

        // An island of three nodes nothing else connects to, away from the lattice.
        var island = graph.AddNode(new Vector3(size * spacing * 2f, 0f, 0f));
        graph.AddNode(new Vector3((size * spacing * 2f) + spacing, 0f, 0f));
        graph.AddNode(new Vector3(size * spacing * 2f, 0f, spacing));
        graph.AddTwoWayEdge(island, island + 1);
        graph.AddEdge(island + 1, island + 2);
        graph.AddEdge(island + 2, island);

        graph.Freeze();
        return graph;
    }

    /// <summary>Plain Dijkstra over a frozen graph with a linear scan for the next node; infinity where unreachable.</summary>
    public static double[] Dijkstra(NavGraph graph, int start)
    {
        var n = graph.NodeCount;
        var distance = new double[n];
        Array.Fill(distance, double.PositiveInfinity);
        var done = new bool[n];
        distance[start] = 0;
        for (var round = 0; round < n; round++)
        {
            var best = -1;
            for (var i = 0; i < n; i++)
            {
                if (!done[i] && !double.IsPositiveInfinity(distance[i]) && (best < 0 || distance[i] < distance[best]))
                {
                    best = i;
                }
            }

            if (best < 0)
            {
                break;
            }

            done[best] = true;
            for (var e = graph.FirstEdge(best); e < graph.FirstEdge(best + 1); e++)
            {
                var next = graph.EdgeTarget(e);
                var candidate = distance[best] + graph.EdgeCost(e);
                if (candidate < distance[next])
                {
                    distance[next] = candidate;
                }
            }
        }

        return distance;
    }

    /// <summary>Cost of a node path using the cheapest edge between each pair; NaN if a step has no edge.</summary>
    public static double PathCost(NavGraph graph, IReadOnlyList<int> nodes)
    {
        double total = 0;
        for (var i = 0; i + 1 < nodes.Count; i++)
        {
            var edge = graph.FindEdge(nodes[i], nodes[i + 1]);
            if (edge < 0)
            {
                return double.NaN;
            }

            total += graph.EdgeCost(edge);
        }

        return total;
    }

    public static float DistanceToPolyline(ReadOnlySpan<Vector3> corners, Vector3 point)
    {
        if (corners.Length == 1)
        {
            return Vector3.Distance(corners[0], point);
        }

        var best = float.PositiveInfinity;
        for (var i = 0; i + 1 < corners.Length; i++)
        {
            best = MathF.Min(best, DistanceToSegment(point, corners[i], corners[i + 1]));
        }

        return best;
    }

    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-12f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + (ab * t));
    }
}
