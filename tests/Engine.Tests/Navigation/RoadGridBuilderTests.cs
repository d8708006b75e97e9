/*
 * Checks the lane graph that RoadGridBuilder makes for a rectangular city: which side lanes lie
 * on, how junctions connect them, what curved turns cost and which inputs are refused. Lanes are
 * one-way edges between a node where a junction is left and a node where the next one is entered,
 * and turns are the edges inside a junction. The tests work out expected positions from the block
 * size, lane offset and junction size, then walk the edges of a node from FirstEdge onwards to
 * compare.
 */
using System.Numerics;
using CityPatrol.Engine.Navigation;

namespace CityPatrol.Engine.Tests.Navigation;

public class RoadGridBuilderTests
{
    private const float Block = 40f;
    private const float Offset = 2f;
    /// <summary>
    /// Lanes stop this far from the junction centre, so a 40 m block leaves 40 - 2 * 4 = 32 m of
    /// lane.
    /// </summary>
    private const float HalfJunction = 4f;

    [Fact]
    public void Traffic_keeps_right_with_y_up()
    {
        // Y up, right-handed: heading +X the right-hand side is +Z, heading +Z it is -X (the engine's +X is right
        // when facing -Z).
        Assert.Equal(Vector3.UnitZ, RoadGridBuilder.RightOf(Vector3.UnitX));
        Assert.Equal(-Vector3.UnitX, RoadGridBuilder.RightOf(Vector3.UnitZ));
        Assert.Equal(Vector3.UnitX, RoadGridBuilder.RightOf(-Vector3.UnitZ));

        var graph = RoadGridBuilder.Build(1, 1, Block, Offset);
        // In a single block the point (20, 0, 2) is halfway along the road at z = 0, on its +Z
        // side.
        var eastbound = LaneAt(graph, new Vector3(20, 0, Offset));
        Assert.True(eastbound.Direction.X > 0.99f, $"lane at z = +{Offset} heads {eastbound.Direction}");
        var northbound = LaneAt(graph, new Vector3(-Offset, 0, 20));
        Assert.True(northbound.Direction.Z > 0.99f, $"lane at x = -{Offset} heads {northbound.Direction}");
    }

    // From the centre junction of a 2 x 2 grid, arriving from the west (travelling +X): right is +Z (arm 2),
    // left is -Z (arm 3), straight on is +X (arm 0). Each curve is a quarter circle round its corner.
    [Theory]
    [InlineData(2, 2, 3f, 2f)]  // right turn: round the kerb corner, three segments, costed 3 m extra
    [InlineData(3, 3, 5f, 6f)] // left turn: wide round the centre, four segments, costed 5 m extra
    public void Curved_turns_follow_a_quarter_circle_and_carry_their_cost(int toArm, int interiorNodes, float extraCost, float radius)
    {
        var grid = RoadGridBuilder.BuildGrid(2, 2, Block, Offset, HalfJunction, RoadTurns.CurvedWithCosts(3f, 5f));
        var graph = grid.Graph;
        // Arm 1 is the western one, so the walk starts at (36, 0, 42), the end of the lane heading
        // +X into the junction centred on (40, 0, 40).
        var start = grid.EntryNode(1, 1, 1);
        var target = grid.ExitNode(1, 1, toArm);
        // The circle's centre is the junction square's corner between the two arms: (36, 0, 44)
        // for the right turn and (36, 0, 36) for the left. The entry node is 2 m from the first
        // and 6 m from the second, which gives the two radii.
        var corner = new Vector3(Block, 0, Block) + (new Vector3(-1, 0, 0) * HalfJunction)
            + ((toArm == 2 ? Vector3.UnitZ : -Vector3.UnitZ) * HalfJunction);

        // Walk the turn: from the entry, the one edge that does not go straight on or to the other turn.
        var path = new List<int> { start };
        var node = start;
        var cost = 0f;
        // A turn with n interior nodes has n + 1 edges, so the walk is cut off after that many and
        // a longer curve fails the target check below.
        for (var step = 0; step <= interiorNodes && node != target; step++)
        {
            var next = -1;
            for (var e = graph.FirstEdge(node); e < graph.FirstEdge(node) + graph.OutDegree(node); e++)
            {
                var candidate = graph.EdgeTarget(e);
                // Nodes of the chosen curve lie on its circle, while the first nodes of the other
                // ways out lie beyond it: the straight exit at (44, 0, 42) is 10 m from the left
                // turn's centre, against a radius of 6.
                if (Vector3.Distance(graph.GetPosition(candidate), corner) < radius + 0.01f || candidate == target)
                {
                    next = candidate;
                    cost += graph.EdgeCost(e);
                    break;
                }
            }

            Assert.True(next >= 0, $"the turn stops after {path.Count} nodes");
            path.Add(next);
            node = next;
        }

        Assert.Equal(target, node);
        Assert.Equal(interiorNodes + 2, path.Count);
        foreach (var p in path)
        {
            Assert.Equal(radius, Vector3.Distance(graph.GetPosition(p), corner), 3);
        }

        var arc = 0f;
        for (var k = 1; k < path.Count; k++)
        {
            arc += Vector3.Distance(graph.GetPosition(path[k - 1]), graph.GetPosition(path[k]));
        }

        // The length is the sum of the straight segments, not of the true arc. With three equal
        // segments the right turn measures about 3.106 m, not 3.142, so its cost is about 6.106.
        Assert.Equal(arc + extraCost, cost, 3);
    }

    [Fact]
    public void Every_lane_lies_right_of_its_road_centre_line()
    {
        var graph = RoadGridBuilder.Build(3, 2, Block, Offset);
        var lanes = 0;
        for (var e = 0; e < graph.EdgeCount; e++)
        {
            var a = graph.GetPosition(graph.EdgeSource(e));
            var b = graph.GetPosition(graph.EdgeTarget(e));
            // The longest way across a junction is 8 m and a lane is 32 m, so length alone tells
            // them apart.
            if (Vector3.Distance(a, b) < Block - (2f * HalfJunction) - 0.01f)
            {
                continue; // a turn inside a junction
            }

            lanes++;
            var direction = Vector3.Normalize(b - a);
            var middle = (a + b) * 0.5f;

            // The road's centre line runs through the nearest multiple of the block size across the lane.
            var centre = MathF.Abs(direction.X) > 0.5f
                ? new Vector3(middle.X, 0, MathF.Round(middle.Z / Block) * Block)
                : new Vector3(MathF.Round(middle.X / Block) * Block, 0, middle.Z);
            // The sign matters as well as the size. The lane at z = 38 heads -X, whose right is
            // -Z, and lies 2 m to the -Z side of z = 40, so the product is +2; a lane on the wrong
            // side would give -2.
            Assert.Equal(Offset, Vector3.Dot(middle - centre, RoadGridBuilder.RightOf(direction)), 4);
            Assert.Equal(Block - (2f * HalfJunction), Vector3.Distance(a, b), 4);
        }

        // 3 x 2 blocks: 3 * 3 roads along X and 2 * 4 along Z, two lanes each.
        Assert.Equal(2 * ((3 * 3) + (2 * 4)), lanes);
        // The 17 road pieces have two lanes with two end nodes each, 68 in all, so the plain Build
        // adds no nodes inside its junctions.
        Assert.Equal(4 * ((3 * 3) + (2 * 4)), graph.NodeCount);
    }

    [Fact]
    public void Junctions_join_each_incoming_lane_to_every_other_road_and_never_back()
    {
        var graph = RoadGridBuilder.Build(2, 2, Block, Offset);
        var centre = new Vector3(Block, 0, Block);

        // The inner junction has four incoming lanes, each going straight, left and right.
        var incoming = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var heading in incoming)
        {
            // Step back from the centre against the heading, then sideways to the lane: heading
            // +X, this gives (36, 0, 42).
            var end = centre - (heading * HalfJunction) + (RoadGridBuilder.RightOf(heading) * Offset);
            var node = graph.NearestNode(end);
            Assert.Equal(end, graph.GetPosition(node));
            Assert.Equal(3, graph.OutDegree(node));

            var headings = new List<Vector3>();
            for (var e = graph.FirstEdge(node); e < graph.FirstEdge(node + 1); e++)
            {
                var exitNode = graph.EdgeTarget(e);
                // The single edge out of an exit node is the lane itself, so following it shows
                // which road the turn leads to.
                Assert.Equal(1, graph.OutDegree(exitNode));
                var laneEnd = graph.GetPosition(graph.EdgeTarget(graph.FirstEdge(exitNode)));
                headings.Add(Vector3.Normalize(laneEnd - graph.GetPosition(exitNode)));
            }

            Assert.Contains(headings, h => Vector3.Dot(h, heading) > 0.99f);
            Assert.Contains(headings, h => Vector3.Dot(h, RoadGridBuilder.RightOf(heading)) > 0.99f);
            Assert.Contains(headings, h => Vector3.Dot(h, -RoadGridBuilder.RightOf(heading)) > 0.99f);
            Assert.DoesNotContain(headings, h => Vector3.Dot(h, heading) < -0.5f);
        }
    }

    /// <summary>
    /// Searches the graph from each node in turn. Lane ends are the only nodes, so if every search
    /// finds all of them, any lane can be driven to from any other and no car gets trapped.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(4, 4)]
    public void Every_lane_reaches_every_other_lane_without_u_turns(int blocksX, int blocksZ)
    {
        var graph = RoadGridBuilder.Build(blocksX, blocksZ, Block, Offset);
        var seen = new bool[graph.NodeCount];
        var stack = new Stack<int>();
        for (var start = 0; start < graph.NodeCount; start++)
        {
            // The array is reused between searches and must be cleared; the stack needs no
            // clearing because the inner loop runs until it is empty.
            Array.Clear(seen);
            seen[start] = true;
            stack.Push(start);
            var count = 1;
            while (stack.Count > 0)
            {
                var node = stack.Pop();
                // The edges of a node are stored in one run, so the next node's first edge marks
                // the end. This also holds for the last node, where the index equals NodeCount.
                for (var e = graph.FirstEdge(node); e < graph.FirstEdge(node + 1); e++)
                {
                    var next = graph.EdgeTarget(e);
                    if (!seen[next])
                    {
                        // Marking a node when it is pushed, not when it is popped, keeps it from
                        // being counted twice.
                        seen[next] = true;
                        count++;
                        stack.Push(next);
                    }
                }
            }

            Assert.True(count == graph.NodeCount, $"node {start} reaches {count} of {graph.NodeCount}");
        }
    }

    /// <summary>
    /// The cases are no blocks along X, lanes lying on the centre line, and an 8 m block whose two
    /// 4 m half junctions leave no length for a lane.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 40f, 2f)]
    [InlineData(1, 1, 40f, 0f)]
    [InlineData(1, 1, 8f, 2f)]
    public void Refuses_degenerate_grids(int blocksX, int blocksZ, float blockSize, float laneOffset)
    {
        // ThrowsAny also accepts types derived from ArgumentException, such as
        // ArgumentOutOfRangeException.
        Assert.ThrowsAny<ArgumentException>(() => RoadGridBuilder.Build(blocksX, blocksZ, blockSize, laneOffset));
    }

    private static (Vector3 Position, Vector3 Direction) LaneAt(NavGraph graph, Vector3 point)
    {
        Assert.True(graph.NearestPointOnEdges(point, out var from, out var to, out var t));
        var a = graph.GetPosition(from);
        var b = graph.GetPosition(to);
        var on = Vector3.Lerp(a, b, t);
        // The nearest edge is found however far away it is, so the point must lie within 1 mm of
        // it to count as being on that lane.
        Assert.True(Vector3.Distance(on, point) < 1e-3f, $"no lane through {point}, nearest {on}");
        return (on, Vector3.Normalize(b - a));
    }
}
