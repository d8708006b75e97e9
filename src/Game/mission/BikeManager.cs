using CityPatrol.Engine.Core;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Mission;

/// <summary>The gameplay scene's bikes, by the index stored under "VehicleSelected"; activates the equipped one.</summary>
public sealed class BikeManager : Component
{
    public Bike[] Bikes = [];

    protected override void Awake()
    {
        var selected = StoredValues.VehicleSelected(Runtime);
        Bikes[selected < Bikes.Length ? selected : 0].BikeGO!.SetActive(true);
    }
}
