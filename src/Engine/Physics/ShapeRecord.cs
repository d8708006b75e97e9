using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityPatrol.Engine.Physics;

/// <summary>What the space knows about one shape, kept while its body is disabled.</summary>
internal sealed class ShapeRecord
{
    // Jitter rejects zero sizes; a flat collider becomes a very thin one.
    private const float MinSize = 1e-3f;

    public ShapeRecord(int id, BodyRecord body, in ShapeDesc desc, object? owner)
    {
        Id = id;
        Body = body;
        Desc = desc;
        Owner = owner;
        IsTrigger = desc.IsTrigger;
        LayerBit = 1 << (desc.Layer & 31);
        var rotation = JMatrix.CreateFromQuaternion(Quaternion.Normalize(desc.LocalRotation));
        JVector centre = desc.Centre;
        Shape = new SpaceShape(CreatePrimitive(desc), centre, rotation, this);
    }

    public int Id { get; }

    public BodyRecord Body { get; }

    public ShapeDesc Desc { get; }

    public SpaceShape Shape { get; }

    public object? Owner { get; set; }

    public bool IsTrigger { get; set; }

    /// <summary>The shape's layer as a mask bit.</summary>
    public int LayerBit { get; }

    public bool Enabled { get; set; } = true;

    /// <summary>True while the Jitter shape is attached to a live Jitter body (so it is in the tree).</summary>
    public bool Attached { get; set; }

    public bool Removed { get; set; }

    /// <summary>Shapes this trigger currently overlaps; null until the shape first acts as a trigger.</summary>
    public List<ShapeRecord>? Overlaps { get; set; }

    private static RigidBodyShape CreatePrimitive(in ShapeDesc desc)
    {
        switch (desc.Kind)
        {
            case ShapeKind.Box:
                var size = Vector3.Max(Vector3.Abs(desc.HalfExtents) * 2f, new Vector3(MinSize));
                return new BoxShape(size.X, size.Y, size.Z);
            case ShapeKind.Sphere:
                return new SphereShape(MathF.Max(MathF.Abs(desc.Radius), MinSize));
            case ShapeKind.Capsule:
                var radius = MathF.Max(MathF.Abs(desc.Radius), MinSize);
                // Jitter's length is the straight part only; ours is the full height like the editor's.
                var length = MathF.Max(MathF.Abs(desc.Height) - 2f * radius, 0f);
                return new CapsuleShape(radius, length);
            default:
                throw new ArgumentOutOfRangeException(nameof(desc), desc.Kind, "Unknown shape kind.");
        }
    }
}
