namespace CityPatrol.Game.Bikes;

/// <summary>What one bike of the garage is: its name, price, handling and looks.</summary>
/// <param name="Index">Its place in the catalogue, 0..7; also the "Bikes{index}" ownership key and "VehicleSelected" value.</param>
/// <param name="Name">Display name.</param>
/// <param name="Price">Coins to buy it; the first bike is free.</param>
/// <param name="TopSpeed">Most forward speed under full throttle, m/s.</param>
/// <param name="Acceleration">Pull from a standstill, m/s²; it tapers off towards the top speed.</param>
/// <param name="SteerRate">Turn rate at the best steering speed, degrees per second.</param>
/// <param name="Grip">How fast sideways slip dies away, per second; higher feels planted.</param>
/// <param name="Style">The body shape it is built with.</param>
/// <param name="Livery">Its colour scheme.</param>
public sealed record BikeStats(
    int Index,
    string Name,
    int Price,
    float TopSpeed,
    float Acceleration,
    float SteerRate,
    float Grip,
    BikeModelStyle Style,
    BikeLivery Livery)
{
    /// <summary>Top speed in km/h, for the garage and the speedometer.</summary>
    public float TopSpeedKmh => TopSpeed * 3.6f;
}
