namespace CityPatrol.Engine.Navigation;

/// <summary>
/// A road grid's frozen lane graph with the lane ends of every junction: for junction (i, j) and arm a (0 +X,
/// 1 -X, 2 +Z, 3 -Z), the node where the lane arriving along that arm's road ends and the node where the lane
/// leaving along it starts.
/// </summary>
public sealed class RoadGrid
{
    private readonly int[] _entry;
    private readonly int[] _exit;

    internal RoadGrid(NavGraph graph, int columns, int rows, int[] entry, int[] exit)
    {
        Graph = graph;
        Columns = columns;
        Rows = rows;
        _entry = entry;
        _exit = exit;
    }

    public NavGraph Graph { get; }

    /// <summary>Junctions along X (blocks + 1).</summary>
    public int Columns { get; }

    /// <summary>Junctions along Z (blocks + 1).</summary>
    public int Rows { get; }

    /// <summary>Node where the lane arriving at junction (i, j) along <paramref name="arm"/>'s road ends; -1 if there is none.</summary>
    public int EntryNode(int i, int j, int arm) => InGrid(i, j, arm) ? _entry[RoadGridBuilder.Slot(i, j, arm, Columns)] : -1;

    /// <summary>Node where the lane leaving junction (i, j) along <paramref name="arm"/> starts; -1 if there is none.</summary>
    public int ExitNode(int i, int j, int arm) => InGrid(i, j, arm) ? _exit[RoadGridBuilder.Slot(i, j, arm, Columns)] : -1;

    /// <summary>Whether a road leaves junction (i, j) along <paramref name="arm"/>.</summary>
    public bool HasRoad(int i, int j, int arm) => InGrid(i, j, arm) && RoadGridBuilder.HasNeighbour(i, j, arm, Columns, Rows);

    private bool InGrid(int i, int j, int arm) => i >= 0 && j >= 0 && i < Columns && j < Rows && arm is >= 0 and < 4;
}
