namespace CityPatrol.Engine.Physics;

/// <summary>How a force or torque is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous, over the next physics step, scaled by mass (newtons, newton-metres).</summary>
    Force,

    /// <summary>Continuous, ignoring mass (an acceleration).</summary>
    Acceleration,

    /// <summary>An instant change of momentum.</summary>
    Impulse,

    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange,
}
