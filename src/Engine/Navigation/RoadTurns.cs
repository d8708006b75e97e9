namespace CityPatrol.Engine.Navigation;

/// <summary>
/// How lanes join inside a junction. Straight: one edge from each incoming lane end to each other outgoing lane
/// start. Curved: turns follow the painted road on a quarter circle through a few nodes (a right turn hugs the
/// kerb corner, a left turn sweeps round the junction's centre), and each turn costs a little extra, so of two
/// equally long routes the one with fewer turns wins.
/// </summary>
public sealed record RoadTurns
{
    public static readonly RoadTurns Straight = new();

    public bool Curved { get; init; }

    /// <summary>Extra cost of a right turn, in metres of route.</summary>
    public float RightTurnCost { get; init; }

    public float LeftTurnCost { get; init; }

    public static RoadTurns CurvedWithCosts(float rightTurnCost, float leftTurnCost) =>
        new() { Curved = true, RightTurnCost = rightTurnCost, LeftTurnCost = leftTurnCost };
}
