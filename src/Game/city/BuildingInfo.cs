using System.Numerics;

namespace CityPatrol.Game.City;

/// <summary>
/// One building as generated: the centre of its footprint at street level, its footprint size (X, Z), its
/// height above the sidewalk and the block it stands in.
/// </summary>
public readonly record struct BuildingInfo(Vector3 Position, Vector2 Footprint, float Height, int BlockX, int BlockZ, BuildingStyle Style);
