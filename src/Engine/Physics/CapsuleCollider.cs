using System.Numerics;

namespace CityPatrol.Engine.Physics;

/// <summary>A capsule along the local Y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    internal override ShapeDesc Describe(Vector3 scale, Vector3 centre)
    {
        var s = Vector3.Abs(scale);
        var radius = MathF.Max(Radius * MathF.Max(s.X, s.Z), 0.005f);
        var height = MathF.Max(Height * s.Y, 2f * radius);
        return ShapeDesc.Capsule(radius, height, centre);
    }
}
