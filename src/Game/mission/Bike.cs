using CityPatrol.Engine.Core;
using CityPatrol.Game.Bikes;

namespace CityPatrol.Game.Mission;

/// <summary>One row of the bike registry: the rideable bike, its rider's pelvis, its guide arrow and light bar.</summary>
[Serializable]
public sealed class Bike
{
    public GameObject? BikeGO;

    public Transform? pelvis;

    public GameObject? arrow;

    public PoliceLights? bikeSiren;
}
