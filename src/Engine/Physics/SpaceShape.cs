using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CityPatrol.Engine.Physics;

/// <summary>
/// The Jitter shape behind a <see cref="ShapeRecord"/>. Every shape is wrapped in a transformed shape
/// so that the local centre and rotation live in Jitter, and the back reference saves a lookup per pair.
/// </summary>
internal sealed class SpaceShape : TransformedShape
{
    public SpaceShape(RigidBodyShape inner, in JVector centre, in JMatrix rotation, ShapeRecord record)
        : base(inner, centre, rotation)
    {
        Record = record;
    }

    public ShapeRecord Record { get; }
}
