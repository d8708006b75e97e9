using System.Numerics;
using CityPatrol.Engine.Navigation;

namespace CityPatrol.Game.City;

/// <summary>
/// The lane graph of the city's road grid, laid out as the engine's <see cref="RoadGridBuilder"/> does
/// (junction (i, j) at (i * block, 0, j * block), right-hand traffic, lane nodes on the edges of the
/// junction squares, no U-turns) but with turns that follow the painted road: a right turn hugs the kerb
/// corner, a left turn sweeps wide round the junction's centre, each on a quarter circle through a few
/// nodes, so cars stay on the asphalt instead of cutting across the sidewalk corner.
/// </summary>
internal sealed class LaneNetwork
{
    private const float RightTurnCost = 6f;
    private const float LeftTurnCost = 9f;

    private readonly int[] _entry;
    private readonly int[] _exit;

    private LaneNetwork(NavGraph graph, int columns, int rows, int[] entry, int[] exit)
    {
        Graph = graph;
        Columns = columns;
        Rows = rows;
        _entry = entry;
        _exit = exit;
    }

    public NavGraph Graph { get; }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>Builds and freezes the network.</summary>
    public static LaneNetwork Build(int blocksX, int blocksZ, float blockSize, float laneOffset, float junctionHalfSize)
    {
        var graph = new NavGraph();
        var columns = blocksX + 1;
        var rows = blocksZ + 1;
        var entry = new int[columns * rows * 4];
        var exit = new int[columns * rows * 4];
        Array.Fill(entry, -1);
        Array.Fill(exit, -1);

        for (var j = 0; j < rows; j++)
        {
            for (var i = 0; i < columns; i++)
            {
                var centre = new Vector3(i * blockSize, 0f, j * blockSize);
                foreach (var arm in RoadHeadings.All)
                {
                    if (!HasNeighbour(i, j, arm, columns, rows))
                    {
                        continue;
                    }

                    var d = arm.Direction();
                    var side = arm.KeepSide() * laneOffset;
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
                var centre = new Vector3(i * blockSize, 0f, j * blockSize);
                foreach (var arm in RoadHeadings.All)
                {
                    var slot = Slot(i, j, arm, columns);
                    if (exit[slot] < 0)
                    {
                        continue;
                    }

                    var (di, dj) = arm.Step();
                    graph.AddEdge(exit[slot], entry[Slot(i + di, j + dj, arm.Opposite(), columns)]);
                    AddTurns(graph, centre, i, j, arm, columns, entry, exit, junctionHalfSize);
                }
            }
        }

        graph.Freeze();
        return new LaneNetwork(graph, columns, rows, entry, exit);
    }

    /// <summary>Node where the lane arriving at junction (i, j) along <paramref name="arm"/>'s road ends; -1 if there is no such road.</summary>
    public int EntryNode(int i, int j, RoadHeading arm) => InGrid(i, j) ? _entry[Slot(i, j, arm, Columns)] : -1;

    /// <summary>Node where the lane leaving junction (i, j) towards <paramref name="arm"/> starts; -1 if there is no such road.</summary>
    public int ExitNode(int i, int j, RoadHeading arm) => InGrid(i, j) ? _exit[Slot(i, j, arm, Columns)] : -1;

    public bool HasRoad(int i, int j, RoadHeading arm) => InGrid(i, j) && HasNeighbour(i, j, arm, Columns, Rows);

    private bool InGrid(int i, int j) => i >= 0 && j >= 0 && i < Columns && j < Rows;

    // The incoming lane of arm `from` drives on to every other arm's outgoing lane.
    private static void AddTurns(NavGraph graph, Vector3 centre, int i, int j, RoadHeading from, int columns, int[] entry, int[] exit, float h)
    {
        var start = entry[Slot(i, j, from, columns)];
        var heading = from.Opposite();
        foreach (var to in RoadHeadings.All)
        {
            var target = exit[Slot(i, j, to, columns)];
            if (to == from || target < 0)
            {
                continue;
            }

            if (to == heading)
            {
                graph.AddEdge(start, target);
                continue;
            }

            // The arc is centred on the corner between the two arms: the kerb corner for a right turn,
            // the far corner for a left turn; both ends meet their lanes tangentially.
            var corner = centre + (from.Direction() * h) + (to.Direction() * h);
            var u = graph.GetPosition(start) - corner;
            var v = graph.GetPosition(target) - corner;
            var right = to == heading.TurnRight();
            var segments = right ? 3 : 4;
            var previous = start;
            for (var s = 1; s < segments; s++)
            {
                var angle = 0.5f * MathF.PI * s / segments;
                var node = graph.AddNode(corner + (u * MathF.Cos(angle)) + (v * MathF.Sin(angle)));
                var length = Vector3.Distance(graph.GetPosition(previous), graph.GetPosition(node));

                // Turning costs a little extra, so of two equally long routes the one with fewer turns wins
                // and cars do not zigzag across town.
                graph.AddEdge(previous, node, s == 1 ? length + (right ? RightTurnCost : LeftTurnCost) : length);
                previous = node;
            }

            graph.AddEdge(previous, target);
        }
    }

    private static bool HasNeighbour(int i, int j, RoadHeading arm, int columns, int rows) => arm switch
    {
        RoadHeading.East => i + 1 < columns,
        RoadHeading.West => i > 0,
        RoadHeading.South => j + 1 < rows,
        _ => j > 0,
    };

    private static int Slot(int i, int j, RoadHeading arm, int columns) => (((j * columns) + i) * 4) + (int)arm;
}
