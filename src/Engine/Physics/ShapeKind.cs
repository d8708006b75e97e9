namespace CityPatrol.Engine.Physics;

/// <summary>The primitive a <see cref="ShapeDesc"/> describes.</summary>
public enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}
