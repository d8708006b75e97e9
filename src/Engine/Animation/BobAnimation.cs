using System.Numerics;

namespace CityPatrol.Engine.Animation;

/// <summary>A smooth up-and-down float (pickups, markers): a sine offset along <see cref="Axis"/> in the parent's space.</summary>
public sealed class BobAnimation : ProceduralAnimation
{
    /// <summary>Largest offset from rest, in the parent's units.</summary>
    public float Amplitude { get; set; } = 0.1f;

    /// <summary>Full bobs per second.</summary>
    public float Frequency { get; set; } = 1f;

    /// <summary>Direction of the bob; local up by default.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    protected override void Evaluate(ref AnimationPose pose, double time, float weight)
    {
        // Sine starts at zero, so a bob leaves the rest pose smoothly.
        var wave = (float)Math.Sin(2d * Math.PI * Frequency * time);
        pose.Translate(Axis * (Amplitude * weight * wave));
    }
}
