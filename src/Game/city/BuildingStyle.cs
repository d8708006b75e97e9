namespace CityPatrol.Game.City;

/// <summary>How a building is dressed: flats with single windows, offices with window bands, or a glass tower.</summary>
public enum BuildingStyle
{
    Residential,
    Office,
    Tower,
}
