namespace CityPatrol.Game.City;

/// <summary>
/// Renderer layer bits of the city. Cameras draw every layer by default; the mini-map draws only
/// <see cref="World"/>.
/// </summary>
public static class CityLayers
{
    /// <summary>Ground, roads, buildings and vehicle bodies: what a map from above shows.</summary>
    public const int World = 1;

    /// <summary>Lamps and trees, left off the map to keep it clean.</summary>
    public const int Props = 2;

    /// <summary>
    /// Parts a map from straight above cannot show: windows and lights on upright faces, wheels under their
    /// body, and the rider's bike, which lies under the map's arrow.
    /// </summary>
    public const int Details = 4;
}
