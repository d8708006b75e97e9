namespace CityPatrol.Game.City;

/// <summary>
/// The four directions a road lane can run in. North is -Z (an unrotated object's forward, the top of the
/// mini-map), East is +X. The numeric values follow the arm order of the engine's road grid builder.
/// </summary>
public enum RoadHeading
{
    East = 0,
    West = 1,
    South = 2,
    North = 3,
}
