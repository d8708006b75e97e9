using CityPatrol.Engine.Navigation;

namespace CityPatrol.Game.City;

/// <summary>
/// The lane graph of the city's road grid: the engine's road grid (junction (i, j) at (i * block, 0, j * block),
/// right-hand traffic, lane nodes on the edges of the junction squares, no U-turns) with turns that follow the
/// painted road, so cars stay on the asphalt instead of cutting across the sidewalk corner; addressed by
/// <see cref="RoadHeading"/>, whose values are the grid's arm numbers.
/// </summary>
internal sealed class LaneNetwork
{
    private static readonly RoadTurns Turns = RoadTurns.CurvedWithCosts(rightTurnCost: 6f, leftTurnCost: 9f);

    private readonly RoadGrid _grid;

    private LaneNetwork(RoadGrid grid) => _grid = grid;

    public NavGraph Graph => _grid.Graph;

    public int Columns => _grid.Columns;

    public int Rows => _grid.Rows;

    /// <summary>Builds and freezes the network.</summary>
    public static LaneNetwork Build(int blocksX, int blocksZ, float blockSize, float laneOffset, float junctionHalfSize) =>
        new(RoadGridBuilder.BuildGrid(blocksX, blocksZ, blockSize, laneOffset, junctionHalfSize, Turns));

    /// <summary>Node where the lane arriving at junction (i, j) along <paramref name="arm"/>'s road ends; -1 if there is no such road.</summary>
    public int EntryNode(int i, int j, RoadHeading arm) => _grid.EntryNode(i, j, (int)arm);

    /// <summary>Node where the lane leaving junction (i, j) towards <paramref name="arm"/> starts; -1 if there is no such road.</summary>
    public int ExitNode(int i, int j, RoadHeading arm) => _grid.ExitNode(i, j, (int)arm);

    public bool HasRoad(int i, int j, RoadHeading arm) => _grid.HasRoad(i, j, (int)arm);
}
