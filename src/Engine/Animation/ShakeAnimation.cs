using System.Numerics;
using System.Runtime.CompilerServices;
using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Animation;

/// <summary>
/// A jitter of position and rotation around the rest pose (a refused button, a hit). The motion is smooth
/// noise that changes direction about <see cref="Frequency"/> times a second, so it reads as a shake rather
/// than as a flicker between two frames.
/// </summary>
/// <remarks>
/// The default moves only the rotation, which needs no unit; set <see cref="PositionAmplitude"/> in the
/// units of whatever is shaken (metres in the world, pixels on an interface).
/// </remarks>
public sealed class ShakeAnimation : ProceduralAnimation
{
    [NonSerialized]
    private readonly uint _seed;

    public ShakeAnimation() => _seed = (uint)RuntimeHelpers.GetHashCode(this);

    /// <summary>Largest offset from the rest position per axis, in the parent's units.</summary>
    public Vector3 PositionAmplitude { get; set; } = Vector3.Zero;

    /// <summary>Largest turn from the rest rotation per axis, in degrees (pitch X, yaw Y, roll Z).</summary>
    public Vector3 RotationAmplitude { get; set; } = new(0f, 0f, 5f);

    /// <summary>Changes of direction per second.</summary>
    public float Frequency { get; set; } = 20f;

    protected override void Evaluate(ref AnimationPose pose, double time, float weight)
    {
        var t = time * Frequency;
        if (PositionAmplitude != Vector3.Zero)
        {
            var n = new Vector3(Noise(t, 0), Noise(t, 1), Noise(t, 2));
            pose.Translate(PositionAmplitude * n * weight);
        }

        if (RotationAmplitude != Vector3.Zero)
        {
            var n = new Vector3(Noise(t, 3), Noise(t, 4), Noise(t, 5));
            pose.Rotate(MathUtil.FromEulerDegrees(RotationAmplitude * n * weight));
        }
    }

    /// <summary>Smooth value noise in -1..1: random values at whole ticks, eased in between.</summary>
    private float Noise(double t, uint channel)
    {
        var floor = Math.Floor(t);
        var tick = (long)floor;
        var f = (float)(t - floor);
        var eased = f * f * (3f - (2f * f));
        var a = Hash(tick, channel);
        var b = Hash(tick + 1, channel);
        return a + ((b - a) * eased);
    }

    private float Hash(long tick, uint channel)
    {
        unchecked
        {
            var h = (uint)tick ^ (uint)(tick >> 32);
            h ^= _seed * 0x9E3779B9u;
            h ^= channel * 0x85EBCA6Bu;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return ((h & 0xFFFFFF) / (float)0xFFFFFF * 2f) - 1f;
        }
    }
}
