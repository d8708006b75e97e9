namespace CityPatrol.Game.City;

/// <summary>
/// Renderer layer bits of the city. Cameras draw every layer by default; the mini-map can leave out
/// <see cref="Props"/> (lamps, trees) to keep the map clean.
/// </summary>
public static class CityLayers
{
    public const int World = 1;
    public const int Props = 2;
}
