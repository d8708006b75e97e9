using System.Numerics;

namespace CityPatrol.Engine.Physics;

/// <summary>
/// A collision primitive in its body's local frame. Boxes use half extents; capsules run along local Y and
/// <see cref="Height"/> is the full height including both caps (at least twice the radius).
/// </summary>
public readonly record struct ShapeDesc
{
    private readonly Quaternion _localRotation;

    public ShapeKind Kind { get; init; }

    /// <summary>Half size of a box along each local axis.</summary>
    public Vector3 HalfExtents { get; init; }

    /// <summary>Radius of a sphere or capsule.</summary>
    public float Radius { get; init; }

    /// <summary>Full height of a capsule, caps included.</summary>
    public float Height { get; init; }

    /// <summary>Offset of the shape's centre from the body origin, in body space.</summary>
    public Vector3 Centre { get; init; }

    /// <summary>Rotation of the shape relative to its body; identity when not set.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation == default ? Quaternion.Identity : _localRotation;
        init => _localRotation = value;
    }

    /// <summary>A trigger never pushes anything; the space reports what overlaps it.</summary>
    public bool IsTrigger { get; init; }

    /// <summary>The layer (0 to 31) that queries filter on with their layer mask.</summary>
    public int Layer { get; init; }

    public static ShapeDesc Box(Vector3 halfExtents, Vector3 centre = default) =>
        new() { Kind = ShapeKind.Box, HalfExtents = halfExtents, Centre = centre };

    public static ShapeDesc Sphere(float radius, Vector3 centre = default) =>
        new() { Kind = ShapeKind.Sphere, Radius = radius, Centre = centre };

    public static ShapeDesc Capsule(float radius, float height, Vector3 centre = default) =>
        new() { Kind = ShapeKind.Capsule, Radius = radius, Height = height, Centre = centre };

    public ShapeDesc AsTrigger(bool isTrigger = true) => this with { IsTrigger = isTrigger };

    public ShapeDesc OnLayer(int layer) => this with { Layer = layer & 31 };

    public ShapeDesc WithLocalRotation(Quaternion rotation) => this with { LocalRotation = rotation };
}
