using CityPatrol.Engine.Physics;

namespace CityPatrol.Game.Core;

/// <summary>
/// Object layers the physics queries filter on. The static city stays on layer 0; what moves on the roads
/// gets a layer of its own, so a car looking ahead tests only other road users, never kerbs or buildings.
/// </summary>
public static class GameLayers
{
    public const int Vehicles = 8;
    public const int Player = 9;

    public static readonly int RoadUsers = PhysicsLayers.Mask(Vehicles, Player);
}
