/*
 * Checks the path search between nodes and between free points. Node queries are compared with
 * hand-worked routes and with a plain Dijkstra search on random graphs. Point queries run on road
 * grids, where the route starts and ends on the nearest lane points and passes through graph nodes
 * in between. The finder needs a frozen graph, fills the list given by the caller, and leaves the
 * cost and the number of expanded nodes of its latest search to be read afterwards.
 */
using System.Numerics;
using CityPatrol.Engine.Navigation;

namespace CityPatrol.Engine.Tests.Navigation;

public class PathFinderTests
{
    /// <summary>
    /// <code>
    ///   3 &lt;-- 4 &lt;-- 5        z = 10      6: alone at (30, 0, 30)
    ///   |            ^                    7 (0, 0, 100): fast detour, edges costing 1
    ///   v            |
    ///   0 &lt;-&gt; 1 &lt;-&gt; 2        z = 0       0 -&gt; 2 also directly, cost 100
    /// </code>
    /// </summary>
    private static NavGraph HandMade()
    {
        // AddNode hands out indexes in order from 0, so the literal numbers in the edges below
        // match the nodes in the drawing.
        var graph = new NavGraph();
        graph.AddNode(new Vector3(0, 0, 0));
        graph.AddNode(new Vector3(10, 0, 0));
        graph.AddNode(new Vector3(20, 0, 0));
        graph.AddNode(new Vector3(0, 0, 10));
        graph.AddNode(new Vector3(10, 0, 10));
        graph.AddNode(new Vector3(20, 0, 10));
        graph.AddNode(new Vector3(30, 0, 30));
        graph.AddNode(new Vector3(0, 0, 100));
        graph.AddTwoWayEdge(0, 1);
        graph.AddTwoWayEdge(1, 2);
        graph.AddEdge(0, 2, 100f);
        graph.AddEdge(2, 5);
        graph.AddEdge(5, 4);
        graph.AddEdge(4, 3);
        graph.AddEdge(3, 0);
        // Nodes 4 and 7 are about 90.6 apart, yet the edge costs 1. An estimate taken from plain
        // distance would rate this way far too high and miss the cheapest route.
        graph.AddEdge(4, 7, 1f);
        graph.AddEdge(7, 0, 1f);
        graph.Freeze();
        return graph;
    }

    /// <summary>
    /// Each row holds a name, start, goal, expected nodes and cost, with null where no route
    /// exists. From 5 to 1, the way by 7 costs 10 + 1 + 1 + 10 = 22, while the way by 3 costs 40.
    /// </summary>
    public static TheoryData<string, int, int, int[]?, float> HandMadeCases => new()
    {
        { "direct", 0, 1, [0, 1], 10f },
        { "detour beats an expensive direct edge", 0, 2, [0, 1, 2], 20f },
        { "one-way edges force the long way round", 5, 1, [5, 4, 7, 0, 1], 22f },
        { "one-way edge taken only forwards", 2, 5, [2, 5], 10f },
        { "far-away cheap edges win over the straight-line estimate", 4, 0, [4, 7, 0], 2f },
        { "unreachable", 0, 6, null, 0f },
        { "nothing leads into 6", 6, 0, null, 0f },
        { "start is goal", 3, 3, [3], 0f },
    };

    [Theory]
    [MemberData(nameof(HandMadeCases))]
    public void Finds_the_cheapest_path_on_a_hand_made_graph(string name, int start, int goal, int[]? expected, float cost)
    {
        var finder = new PathFinder(HandMade());
        // The list starts with leftovers so the test notices if the finder appends to it or leaves
        // it untouched on failure.
        var path = new List<int> { 99, 98 };
        var found = finder.FindPath(start, goal, path);

        // This reads as (expected is not null) == found, so a route must be found exactly when one
        // is expected.
        Assert.True(expected is not null == found, name);
        if (expected is null)
        {
            Assert.Empty(path);
            return;
        }

        Assert.Equal(expected, path);
        Assert.Equal(cost, finder.LastPathCost, 3);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    public void Agrees_with_plain_Dijkstra_on_random_graphs(int seed)
    {
        var graph = NavTestGraphs.RandomGrid(seed, 14);
        var finder = new PathFinder(graph);
        var random = new Random(seed);
        var path = new List<int>();
        var reachable = 0;
        var unreachable = 0;

        // One finder for every query: stale search state from an earlier query would show up here.
        for (var start = 0; start < graph.NodeCount - 3; start += 7)
        {
            var reference = NavTestGraphs.Dijkstra(graph, start);
            for (var q = 0; q < 12; q++)
            {
                // The last nodes form a separate island: every start also asks for one of them.
                var goal = q == 0 ? graph.NodeCount - 1 - (start % 3) : random.Next(graph.NodeCount);
                var found = finder.FindPath(start, goal, path);
                if (double.IsPositiveInfinity(reference[goal]))
                {
                    Assert.False(found);
                    Assert.Empty(path);
                    unreachable++;
                    continue;
                }

                Assert.True(found);
                reachable++;
                Assert.Equal(start, path[0]);
                Assert.Equal(goal, path[^1]);
                // PathCost returns NaN when two neighbours in the path share no edge, so the
                // comparison below also fails for a path with a gap.
                var walked = NavTestGraphs.PathCost(graph, path);
                // The allowed error grows with the cost, about 0.1 for a route of 100, because
                // edge costs are floats and rounding adds up along a longer path. The second check
                // does the same for the cost the finder itself reports.
                Assert.Equal(reference[goal], walked, 1e-3 * (1 + reference[goal]));
                Assert.Equal(reference[goal], finder.LastPathCost, 1e-3 * (1 + reference[goal]));
            }
        }

        // The random graphs must exercise both outcomes to mean anything.
        Assert.True(reachable > 50 && unreachable > 0, $"reachable {reachable}, unreachable {unreachable}");
    }

    [Fact]
    public void Euclidean_estimate_keeps_a_straight_query_from_spreading_over_the_grid()
    {
        var graph = RoadGridBuilder.Build(10, 10, 50f, 2f);
        var finder = new PathFinder(graph);
        // Both points lie at the ends of the road z = 250, five blocks up in a grid ten blocks
        // wide, so the cheap route runs straight along it with equal room for wasted search on
        // either side.
        var start = graph.NearestNode(new Vector3(0, 0, 250));
        var goal = graph.NearestNode(new Vector3(500, 0, 250));
        var path = new List<int>();
        Assert.True(finder.FindPath(start, goal, path));

        // Straight along one road: a blind search would sweep a diamond over most of the grid first.
        Assert.True(finder.LastExpandedCount < graph.NodeCount / 4, $"{finder.LastExpandedCount} of {graph.NodeCount}");
        Assert.Equal(NavTestGraphs.Dijkstra(graph, start)[goal], finder.LastPathCost, 2);
    }

    [Fact]
    public void Point_query_enters_and_leaves_at_the_nearest_lane_points()
    {
        var graph = RoadGridBuilder.Build(2, 2, 40f, 2f);
        var finder = new PathFinder(graph);
        var corners = new List<Vector3>();

        // From beside the +X lane of road z = 0 to beside the +Z lane of road x = 40 (lane at x = 38).
        var from = new Vector3(12, 0, 3f);
        var to = new Vector3(37, 0.5f, 25);
        Assert.True(finder.FindPath(from, to, corners));

        Assert.Equal(new Vector3(12, 0, 2), corners[0]);
        Assert.Equal(new Vector3(38, 0, 25), corners[^1]);
        Assert.True(corners.Count >= 4);
        // The first and last corners are points along a lane, while those between are graph nodes.
        // The edge check therefore starts at the second inner corner, as the first has no node
        // before it.
        for (var i = 1; i < corners.Count - 1; i++)
        {
            var node = graph.NearestNode(corners[i]);
            Assert.Equal(corners[i], graph.GetPosition(node));
            if (i > 1)
            {
                Assert.True(graph.FindEdge(graph.NearestNode(corners[i - 1]), node) >= 0, $"no edge into corner {i}");
            }
        }

        // A right turn at junction (40, 0): along z = 2 to x = 36, then onto the lane x = 38 heading +Z.
        Assert.Equal(new Vector3(36, 0, 2), corners[1]);
        Assert.Equal(new Vector3(38, 0, 4), corners[2]);
        // The cost covers the route on the lanes: 24 to the junction, about 2.8 across it and 21
        // up the next lane, some 47.8 in all. The short steps from the query points to the lanes
        // are left out.
        Assert.Equal(PolylineLength(corners), finder.LastPathCost, 3);
    }

    [Fact]
    public void Point_query_on_one_lane_goes_straight_ahead_or_round_the_block_when_the_goal_is_behind()
    {
        var graph = RoadGridBuilder.Build(2, 2, 40f, 2f);
        var finder = new PathFinder(graph);
        var corners = new List<Vector3>();

        // Both points are on the same lane with the goal ahead, so the route is just the two
        // points and passes no node.
        Assert.True(finder.FindPath(new Vector3(10, 0, 2), new Vector3(30, 0, 2), corners));
        Assert.Equal([new Vector3(10, 0, 2), new Vector3(30, 0, 2)], corners);
        Assert.Equal(20f, finder.LastPathCost, 3);

        // The goal behind on the same one-way lane: no U-turns, so round the block by right turns, along its far side (lane z = 38).
        Assert.True(finder.FindPath(new Vector3(30, 0, 2), new Vector3(10, 0, 2), corners));
        Assert.Equal(new Vector3(30, 0, 2), corners[0]);
        Assert.Equal(new Vector3(10, 0, 2), corners[^1]);
        Assert.Contains(corners, c => c.Z > 37f);
        // A lane between two junctions is 32 long, from 4 to 36. Going round the block takes at
        // least the three other sides, so a cost of 96 or less would mean a forbidden turn was
        // taken.
        Assert.True(finder.LastPathCost > 3 * 32f, $"cost {finder.LastPathCost}");
        Assert.Equal(PolylineLength(corners), finder.LastPathCost, 3);
    }

    [Fact]
    public void Point_query_with_no_route_returns_false_and_an_empty_list()
    {
        var graph = new NavGraph();
        graph.AddNode(new Vector3(0, 0, 0));
        graph.AddNode(new Vector3(10, 0, 0));
        graph.AddNode(new Vector3(50, 0, 0));
        graph.AddNode(new Vector3(60, 0, 0));
        graph.AddEdge(0, 1);
        graph.AddEdge(2, 3);
        graph.Freeze();
        // The list starts with one corner, which a failed search must remove so the caller cannot
        // mistake it for a route.
        var corners = new List<Vector3> { Vector3.One };

        Assert.False(new PathFinder(graph).FindPath(new Vector3(5, 0, 1), new Vector3(55, 0, 1), corners));
        Assert.Empty(corners);
    }

    /// <summary>
    /// Adds up the straight pieces between neighbouring corners, as an independent check on the
    /// cost the finder reports. An empty list or a single corner gives 0.
    /// </summary>
    private static float PolylineLength(List<Vector3> corners)
    {
        var length = 0f;
        for (var i = 0; i + 1 < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i], corners[i + 1]);
        }

        return length;
    }
}
