/*
 * Checks how the navigation graph stores its edges and finds the node or edge nearest to a point.
 * A graph has two phases: nodes and edges are added first, then Freeze fixes them, after which
 * changes are refused and queries work. Each test builds its own graph in that order. Spatial
 * lookups are compared with a full scan on random graphs, and special cases such as long diagonals
 * and stacked lanes use positions whose answers can be worked out by hand.
 */
using System.Numerics;
using CityPatrol.Engine.Navigation;

namespace CityPatrol.Engine.Tests.Navigation;

public class NavGraphTests
{
    [Fact]
    public void Freeze_keeps_each_nodes_out_edges_in_insertion_order_with_length_as_default_cost()
    {
        var graph = new NavGraph();
        var a = graph.AddNode(new Vector3(0, 0, 0));
        var b = graph.AddNode(new Vector3(3, 0, 4));
        var c = graph.AddNode(new Vector3(3, 0, 0));
        // The edges are added with their sources mixed, so Freeze has to group them by source. The
        // grouped starts for a, b and c are 0, 2 and 3, and the entry one past the last node is 4,
        // the edge count.
        graph.AddEdge(c, a);
        graph.AddEdge(a, c);
        graph.AddEdge(a, b, 42f);
        graph.AddEdge(b, a);
        graph.Freeze();

        Assert.Equal(3, graph.NodeCount);
        Assert.Equal(4, graph.EdgeCount);
        Assert.Equal(graph.EdgeCount, graph.FirstEdge(graph.NodeCount));

        var fromA = OutEdges(graph, a);
        // Node a lists c before b because that is the order they were added in. The 3 is the
        // distance to c, and the 42 is the explicit cost replacing the length of 5.
        Assert.Equal([(c, 3f), (b, 42f)], fromA);
        Assert.Equal([(a, 5f)], OutEdges(graph, b));
        Assert.Equal([(a, 3f)], OutEdges(graph, c));
        for (var e = 0; e < graph.EdgeCount; e++)
        {
            var source = graph.EdgeSource(e);
            Assert.InRange(e, graph.FirstEdge(source), graph.FirstEdge(source + 1) - 1);
        }
    }

    [Fact]
    public void Heuristic_scale_drops_below_one_only_for_edges_cheaper_than_their_length()
    {
        var plain = new NavGraph();
        plain.AddNode(Vector3.Zero);
        plain.AddNode(new Vector3(10, 0, 0));
        plain.AddEdge(0, 1, 25f);
        plain.Freeze();
        // The edge costs 25 for a length of 10, a ratio of 2.5, but the scale stays at 1 at most.
        // A cost of 2.5 in the second graph gives 0.25. The bounds allow a value slightly below
        // but none above, since a larger scale could make the estimate exceed the real cost and
        // spoil the search.
        Assert.InRange(plain.HeuristicScale, 0.999f, 1f);

        var fast = new NavGraph();
        fast.AddNode(Vector3.Zero);
        fast.AddNode(new Vector3(10, 0, 0));
        fast.AddEdge(0, 1, 2.5f);
        fast.Freeze();
        Assert.InRange(fast.HeuristicScale, 0.2499f, 0.25f);
    }

    [Fact]
    public void A_frozen_graph_rejects_changes_and_a_building_graph_rejects_queries()
    {
        var graph = new NavGraph();
        graph.AddNode(Vector3.Zero);
        graph.AddNode(Vector3.UnitX);
        Assert.Throws<InvalidOperationException>(() => graph.NearestNode(Vector3.Zero));
        Assert.Throws<InvalidOperationException>(() => graph.FirstEdge(0));
        Assert.Throws<ArgumentException>(() => new PathFinder(graph));

        graph.Freeze();
        Assert.Throws<InvalidOperationException>(() => graph.AddNode(Vector3.One));
        Assert.Throws<InvalidOperationException>(() => graph.AddEdge(0, 1));
        Assert.Throws<InvalidOperationException>(() => graph.Freeze());
    }

    /// <summary>
    /// The nodes are 0 and 1, so the first two cases are out of range, the third joins a node to
    /// itself, and the rest have a negative or non-finite cost. ThrowsAny also accepts exceptions
    /// derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1f)]
    [InlineData(-1, 1, 1f)]
    [InlineData(0, 0, 1f)]
    [InlineData(0, 1, -1f)]
    [InlineData(0, 1, float.NaN)]
    [InlineData(0, 1, float.PositiveInfinity)]
    public void Bad_edges_are_refused(int from, int to, float cost)
    {
        var graph = new NavGraph();
        graph.AddNode(Vector3.Zero);
        graph.AddNode(Vector3.UnitX);
        Assert.ThrowsAny<ArgumentException>(() => graph.AddEdge(from, to, cost));
        Assert.Equal(0, graph.EdgeCount);
    }

    [Fact]
    public void Empty_graph_has_no_nearest_node_or_edge()
    {
        var graph = new NavGraph();
        graph.Freeze();
        Assert.Equal(-1, graph.NearestNode(Vector3.One));
        Assert.False(graph.NearestPointOnEdges(Vector3.One, out var from, out var to, out _));
        Assert.Equal((-1, -1), (from, to));
    }

    /// <summary>
    /// The cell sizes run from much finer than the node spacing of about 10 to one larger than the
    /// whole network. The answer may not depend on them, as the grid is there only to speed up the
    /// search.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0.7f)]
    [InlineData(3, 3f)]
    [InlineData(4, 500f)]
    public void Nearest_node_and_edge_match_a_brute_force_scan(int seed, float cellSize)
    {
        var graph = NavTestGraphs.RandomGrid(seed, 12);
        RebuildWithCellSize(ref graph, cellSize);
        var random = new Random(seed + 100);
        for (var q = 0; q < 400; q++)
        {
            // Queries inside the network and well outside it on every side.
            var p = new Vector3(
                ((float)random.NextDouble() * 200f) - 45f,
                ((float)random.NextDouble() * 6f) - 2f,
                ((float)random.NextDouble() * 200f) - 45f);

            var bestNode = float.PositiveInfinity;
            for (var n = 0; n < graph.NodeCount; n++)
            {
                bestNode = MathF.Min(bestNode, Vector3.Distance(p, graph.GetPosition(n)));
            }

            var node = graph.NearestNode(p);
            // Distances are compared instead of indexes, because two nodes or edges can be equally
            // near and either is a right answer.
            Assert.Equal(bestNode, Vector3.Distance(p, graph.GetPosition(node)), 4);

            var bestEdge = float.PositiveInfinity;
            for (var e = 0; e < graph.EdgeCount; e++)
            {
                bestEdge = MathF.Min(bestEdge, NavTestGraphs.DistanceToSegment(
                    p, graph.GetPosition(graph.EdgeSource(e)), graph.GetPosition(graph.EdgeTarget(e))));
            }

            Assert.True(graph.NearestPointOnEdges(p, out var from, out var to, out var t));
            Assert.InRange(t, 0f, 1f);
            // The returned pair must be a real edge in that direction, not just two nodes near
            // each other.
            Assert.True(graph.FindEdge(from, to) >= 0);
            var onEdge = Vector3.Lerp(graph.GetPosition(from), graph.GetPosition(to), t);
            Assert.Equal(bestEdge, Vector3.Distance(p, onEdge), 3);
        }
    }

    [Fact]
    public void Nearest_edge_finds_a_long_edge_passing_through_cells_that_hold_none_of_its_nodes()
    {
        var graph = new NavGraph();
        var a = graph.AddNode(new Vector3(0, 0, 0));
        var b = graph.AddNode(new Vector3(100, 0, 100));

        // Clutter far from the query so the grid is fine-grained, with the diagonal crossing many empty cells.
        for (var i = 0; i < 50; i++)
        {
            graph.AddNode(new Vector3(100 + i, 0, 0));
        }

        graph.AddEdge(a, b);
        graph.AddEdge(2, 3);
        graph.Freeze(2f);

        // The point projects onto the diagonal at (50, 0, 50), halfway along and about 1.4 away.
        // The short edge between nodes 2 and 3 is some 69 away, so returning it would mean the
        // cells along the diagonal were missed.
        Assert.True(graph.NearestPointOnEdges(new Vector3(51, 0, 49), out var from, out var to, out var t));
        Assert.Equal((a, b), (from, to));
        Assert.Equal(0.5f, t, 3);
    }

    [Fact]
    public void Of_two_stacked_lanes_the_nearer_in_height_wins()
    {
        var graph = new NavGraph();
        var groundA = graph.AddNode(new Vector3(0, 0, 0));
        var groundB = graph.AddNode(new Vector3(50, 0, 0));
        var bridgeA = graph.AddNode(new Vector3(25, 8, -25));
        var bridgeB = graph.AddNode(new Vector3(25, 8, 25));
        graph.AddEdge(groundA, groundB);
        graph.AddEdge(bridgeA, bridgeB);
        graph.Freeze();

        // Seen from above, the point lies on the bridge and 1 beside the ground lane, so a search
        // ignoring height would pick the bridge both times. In 3D, the bridge is 1 away and the
        // ground about 7.1 at height 7, while at height 1 it is 7 against about 1.4.
        Assert.True(graph.NearestPointOnEdges(new Vector3(25, 7, 1), out var from, out _, out _));
        Assert.Equal(bridgeA, from);
        Assert.True(graph.NearestPointOnEdges(new Vector3(25, 1, 1), out from, out _, out _));
        Assert.Equal(groundA, from);
    }

    [Fact]
    public void Nearest_point_lands_on_the_lane_on_the_queried_side_of_a_two_way_road()
    {
        var graph = RoadGridBuilder.Build(1, 1, 40f, 2f);

        // Lanes along the road z = 0: heading +X at z = +2, heading -X at z = -2.
        Assert.True(graph.NearestPointOnEdges(new Vector3(20, 0, 1.5f), out var from, out var to, out var t));
        Assert.True(graph.GetPosition(to).X > graph.GetPosition(from).X);
        Assert.Equal(2f, Vector3.Lerp(graph.GetPosition(from), graph.GetPosition(to), t).Z, 4);

        // At z = -0.5 the -X lane is 1.5 away and the +X lane 2.5, so the answer flips as soon as
        // the point crosses the middle of the road.
        Assert.True(graph.NearestPointOnEdges(new Vector3(20, 0, -0.5f), out from, out to, out _));
        Assert.True(graph.GetPosition(to).X < graph.GetPosition(from).X);
    }

    /// <summary>
    /// A node's edges run from its own first index up to the next node's. This works for the last
    /// node too, because FirstEdge accepts NodeCount and returns the edge count.
    /// </summary>
    private static List<(int Target, float Cost)> OutEdges(NavGraph graph, int node)
    {
        var list = new List<(int, float)>();
        for (var e = graph.FirstEdge(node); e < graph.FirstEdge(node + 1); e++)
        {
            list.Add((graph.EdgeTarget(e), graph.EdgeCost(e)));
        }

        return list;
    }

    /// <summary>
    /// Copies the graph under another cell size and hands it back through the ref parameter, since
    /// a frozen graph cannot be frozen again. Nodes are added in index order so edge endpoints keep
    /// their meaning, and costs are passed on explicitly, or each edge would fall back to its
    /// length.
    /// </summary>
    private static void RebuildWithCellSize(ref NavGraph graph, float cellSize)
    {
        var copy = new NavGraph();
        for (var n = 0; n < graph.NodeCount; n++)
        {
            copy.AddNode(graph.GetPosition(n));
        }

        for (var e = 0; e < graph.EdgeCount; e++)
        {
            copy.AddEdge(graph.EdgeSource(e), graph.EdgeTarget(e), graph.EdgeCost(e));
        }

        copy.Freeze(cellSize);
        if (cellSize > 0f)
        {
            // The graph may choose larger cells than requested but not smaller ones. A size of 0
            // asks for nothing specific, so there is nothing to compare.
            Assert.True(copy.CellSize >= cellSize);
        }

        graph = copy;
    }
}
