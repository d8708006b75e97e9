namespace CityPatrol.Engine.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyKind
{
    /// <summary>Never moves by simulation; the scene may still move it with <see cref="PhysicsSpace.SetPose"/>.</summary>
    Static,

    /// <summary>Moved by code (pose or velocity); pushes dynamic bodies but is never pushed.</summary>
    Kinematic,

    /// <summary>Fully simulated: gravity, forces and contacts move it.</summary>
    Dynamic,
}
