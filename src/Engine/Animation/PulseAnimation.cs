using System.Numerics;

namespace CityPatrol.Engine.Animation;

/// <summary>A breathing scale (a button asking to be pressed): grows to 1 + <see cref="Amplitude"/> and back.</summary>
public sealed class PulseAnimation : ProceduralAnimation
{
    /// <summary>Extra scale at the top of a pulse, as a fraction of the rest scale.</summary>
    public float Amplitude { get; set; } = 0.08f;

    /// <summary>Pulses per second.</summary>
    public float Frequency { get; set; } = 1.5f;

    /// <summary>Which axes pulse; all three by default.</summary>
    public Vector3 Axes { get; set; } = Vector3.One;

    protected override void Evaluate(ref AnimationPose pose, double time, float weight)
    {
        // 0..1 and starting at 0: the pulse only grows from the rest scale, never shrinks under it.
        var wave = (float)(0.5d - (0.5d * Math.Cos(2d * Math.PI * Frequency * time)));
        pose.ScaleBy(Vector3.One + (Axes * (Amplitude * weight * wave)));
    }
}
