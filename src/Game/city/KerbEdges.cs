namespace CityPatrol.Game.City;

/// <summary>Which edges of a sidewalk slab face a road and get a kerb.</summary>
[Flags]
internal enum KerbEdges
{
    None = 0,
    MinX = 1,
    MaxX = 2,
    MinZ = 4,
    MaxZ = 8,
    All = MinX | MaxX | MinZ | MaxZ,
}
