namespace CityPatrol.Game.City;

/// <summary>The vehicle bodies <see cref="VehicleModels"/> can build.</summary>
public enum VehicleKind
{
    Sedan,
    Van,
    Truck,
}
