using System.Numerics;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.City;

/// <summary>The meshes and measures of one vehicle body, shared by every vehicle of that kind.</summary>
internal sealed class VehicleShape
{
    public required Mesh Paint { get; init; }

    public required Mesh Trim { get; init; }

    public required Mesh Headlights { get; init; }

    public required Mesh Taillights { get; init; }

    public required Vector3[] WheelPositions { get; init; }

    public required float WheelRadius { get; init; }

    public Vector3 ColliderCenter { get; set; }

    public Vector3 ColliderSize { get; set; }
}
