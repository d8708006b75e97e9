using System.Numerics;
using Jitter2.Dynamics;

namespace CityPatrol.Engine.Physics;

/// <summary>
/// What the space knows about one body. It outlives the Jitter body: disabling a body removes the Jitter
/// body from the world and this record keeps pose, velocities and settings to rebuild it.
/// </summary>
internal sealed class BodyRecord
{
    public BodyRecord(PhysicsSpace space, int id, BodyKind kind)
    {
        Space = space;
        Id = id;
        Kind = kind;
    }

    public PhysicsSpace Space { get; }

    public int Id { get; }

    public BodyKind Kind { get; set; }

    /// <summary>The live Jitter body; null while disabled and after removal.</summary>
    public RigidBody? Body { get; set; }

    public List<ShapeRecord> Shapes { get; } = [];

    public bool Enabled { get; set; } = true;

    public bool Removed { get; set; }

    public float Mass { get; set; } = 1f;

    public bool RotationFrozen { get; set; }

    public bool UseGravity { get; set; } = true;

    public bool ContinuousCollision { get; set; }

    public float Friction { get; set; }

    public float Restitution { get; set; }

    public float LinearDamping { get; set; }

    public float AngularDamping { get; set; }

    // Pose and velocities while the body is disabled (the Jitter body holds them otherwise).
    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Velocity { get; set; }

    public Vector3 AngularVelocity { get; set; }

    // Continuous force and torque for the next step.
    public Vector3 PendingForce { get; set; }

    public Vector3 PendingTorque { get; set; }

    public bool QueuedForForce { get; set; }

    // Pose a kinematic body should reach by the end of the next step.
    public Vector3 TargetPosition { get; set; }

    public Quaternion TargetRotation { get; set; }

    public bool QueuedForTarget { get; set; }
}
