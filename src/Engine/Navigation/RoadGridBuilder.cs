using System.Numerics;

namespace CityPatrol.Engine.Navigation;

/// <summary>
/// Builds the lane graph of a regular grid of two-way roads. Junction (i, j) sits at
/// <c>(i * blockSize, 0, j * blockSize)</c> for i in 0..blocksX and j in 0..blocksZ; a road joins each pair of
/// neighbouring junctions.
/// </summary>
/// <remarks>
/// Traffic keeps to the right: a lane heading along direction d lies <c>laneOffset</c> metres from the road's
/// centre line towards <see cref="RightOf"/>(d). With Y up and the engine's right-handed axes that puts a lane
/// heading +X on the +Z side of its road, and a lane heading +Z on the -X side.
/// Each road has one lane per direction, running between the edges of the junction squares (half-size
/// <c>junctionHalfSize</c>). Inside a junction every incoming lane end is joined to the start of the outgoing
/// lane of each other road (straight on, left and right), directly or along a curve (<see cref="RoadTurns"/>);
/// there are no U-turns.
/// </remarks>
public static class RoadGridBuilder
{
    private static readonly Vector3[] ArmDirections = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ];

    /// <summary>The side traffic keeps to when heading along <paramref name="direction"/>: horizontal, unit length.</summary>
    public static Vector3 RightOf(Vector3 direction)
    {
        var right = Vector3.Cross(direction, Vector3.UnitY);
        var length = right.Length();
        return length < 1e-6f ? Vector3.Zero : right / length;
    }

    /// <summary>A frozen lane graph with junction squares of half-size twice the lane offset.</summary>
    public static NavGraph Build(int blocksX, int blocksZ, float blockSize, float laneOffset) =>
        Build(blocksX, blocksZ, blockSize, laneOffset, 2f * laneOffset);

    public static NavGraph Build(int blocksX, int blocksZ, float blockSize, float laneOffset, float junctionHalfSize)
    {
        var graph = new NavGraph();
        AddTo(graph, blocksX, blocksZ, blockSize, laneOffset, junctionHalfSize);
        graph.Freeze();
        return graph;
    }

    /// <summary>The frozen grid with its lane ends, joined inside junctions as <paramref name="turns"/> says.</summary>
    public static RoadGrid BuildGrid(int blocksX, int blocksZ, float blockSize, float laneOffset, float junctionHalfSize, RoadTurns turns)
    {
        ArgumentNullException.ThrowIfNull(turns);
        var graph = new NavGraph();
        var (entry, exit) = AddLanes(graph, blocksX, blocksZ, blockSize, laneOffset, junctionHalfSize, turns);
        graph.Freeze();
        return new RoadGrid(graph, blocksX + 1, blocksZ + 1, entry, exit);
    }

    /// <summary>Adds the grid's lanes to a graph still being built, for callers that add more roads before freezing.</summary>
    public static void AddTo(NavGraph graph, int blocksX, int blocksZ, float blockSize, float laneOffset, float junctionHalfSize) =>
        AddLanes(graph, blocksX, blocksZ, blockSize, laneOffset, junctionHalfSize, RoadTurns.Straight);

    private static (int[] Entry, int[] Exit) AddLanes(
        NavGraph graph, int blocksX, int blocksZ, float blockSize, float laneOffset, float junctionHalfSize, RoadTurns turns)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentOutOfRangeException.ThrowIfLessThan(blocksX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(blocksZ, 1);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(laneOffset);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(junctionHalfSize);
        if (!(2f * junctionHalfSize < blockSize))
        {
            throw new ArgumentException("Blocks must be longer than two junction half-sizes.", nameof(blockSize));
        }

        var columns = blocksX + 1;
        var rows = blocksZ + 1;

        // Per junction and arm: the node where the incoming lane ends and the node where the outgoing lane starts.
        var entry = new int[columns * rows * 4];
        var exit = new int[columns * rows * 4];
        Array.Fill(entry, -1);
        Array.Fill(exit, -1);
        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < columns; i++)
            {
                var centre = new Vector3(i * blockSize, 0f, j * blockSize);
                for (var arm = 0; arm < 4; arm++)
                {
                    if (!HasNeighbour(i, j, arm, columns, rows))
                    {
                        continue;
                    }

                    var d = ArmDirections[arm];
                    var side = RightOf(d) * laneOffset;
                    var slot = Slot(i, j, arm, columns);
                    exit[slot] = graph.AddNode(centre + (d * junctionHalfSize) + side);
                    entry[slot] = graph.AddNode(centre + (d * junctionHalfSize) - side);
                }
            }
        }

        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < columns; i++)
            {
                for (var arm = 0; arm < 4; arm++)
                {
                    var slot = Slot(i, j, arm, columns);
                    if (exit[slot] < 0)
                    {
                        continue;
                    }

                    // The lane leaving along this arm ends at the neighbour's arm pointing back here.
                    var d = ArmDirections[arm];
                    var ni = i + (int)d.X;
                    var nj = j + (int)d.Z;
                    graph.AddEdge(exit[slot], entry[Slot(ni, nj, Opposite(arm), columns)]);

                    var centre = new Vector3(i * blockSize, 0f, j * blockSize);
                    for (var other = 0; other < 4; other++)
                    {
                        var otherSlot = Slot(i, j, other, columns);
                        if (other == arm || exit[otherSlot] < 0)
                        {
                            continue;
                        }

                        if (turns.Curved && other != Opposite(arm))
                        {
                            AddCurvedTurn(graph, centre, arm, other, entry[slot], exit[otherSlot], junctionHalfSize, turns);
                        }
                        else
                        {
                            graph.AddEdge(entry[slot], exit[otherSlot]);
                        }
                    }
                }
            }
        }

        return (entry, exit);
    }

    // The arc is centred on the corner between the two arms: the kerb corner for a right turn, the far corner for
    // a left turn; both ends meet their lanes tangentially.
    private static void AddCurvedTurn(NavGraph graph, Vector3 centre, int from, int to, int start, int target, float h, RoadTurns turns)
    {
        var corner = centre + (ArmDirections[from] * h) + (ArmDirections[to] * h);
        var u = graph.GetPosition(start) - corner;
        var v = graph.GetPosition(target) - corner;
        var travelling = -ArmDirections[from];
        var right = Vector3.Dot(ArmDirections[to], RightOf(travelling)) > 0.5f;
        var segments = right ? 3 : 4;
        var previous = start;
        for (var s = 1; s < segments; s++)
        {
            var angle = 0.5f * MathF.PI * s / segments;
            var node = graph.AddNode(corner + (u * MathF.Cos(angle)) + (v * MathF.Sin(angle)));
            var length = Vector3.Distance(graph.GetPosition(previous), graph.GetPosition(node));
            graph.AddEdge(previous, node, s == 1 ? length + (right ? turns.RightTurnCost : turns.LeftTurnCost) : length);
            previous = node;
        }

        graph.AddEdge(previous, target);
    }

    internal static bool HasNeighbour(int i, int j, int arm, int columns, int rows) => arm switch
    {
        0 => i + 1 < columns,
        1 => i > 0,
        2 => j + 1 < rows,
        _ => j > 0,
    };

    private static int Opposite(int arm) => arm ^ 1;

    internal static int Slot(int i, int j, int arm, int columns) => ((((j * columns) + i) * 4) + arm);
}
