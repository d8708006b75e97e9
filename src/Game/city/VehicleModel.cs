using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Game.City;

/// <summary>
/// A built vehicle: the root (at ground level, facing -Z like every object), the body under it and the
/// wheels, each a pivot on its axle that turns about its local X; rolling forward is a negative turn.
/// <see cref="ColliderCenter"/> and <see cref="ColliderSize"/> give a box round the body in root space.
/// </summary>
public sealed record VehicleModel(
    GameObject Root,
    GameObject Body,
    IReadOnlyList<GameObject> Wheels,
    VehicleKind Kind,
    float WheelRadius,
    Vector3 ColliderCenter,
    Vector3 ColliderSize)
{
    /// <summary>Half the vehicle's length, nose to tail.</summary>
    public float HalfLength => ColliderSize.Z * 0.5f;
}
