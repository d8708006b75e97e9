using System.Numerics;

namespace CityPatrol.Engine.Physics;

/// <summary>The nearest shape a ray met.</summary>
public readonly record struct RayHit(
    Vector3 Point,
    Vector3 Normal,
    float Distance,
    object? Owner,
    ShapeHandle Shape,
    BodyHandle Body);
