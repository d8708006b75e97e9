using System.Numerics;

namespace CityPatrol.Engine.Physics;

/// <summary>A sphere collider; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override ShapeDesc Describe(Vector3 scale, Vector3 centre)
    {
        var s = Vector3.Abs(scale);
        return ShapeDesc.Sphere(MathF.Max(Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 0.005f), centre);
    }
}
