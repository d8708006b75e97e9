using System.Numerics;

namespace CityPatrol.Engine.Physics;

/// <summary>A box collider; <see cref="Size"/> is its full size in local units.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override ShapeDesc Describe(Vector3 scale, Vector3 centre) =>
        ShapeDesc.Box(Vector3.Max(Vector3.Abs(Size * scale) * 0.5f, new Vector3(0.005f)), centre);
}
