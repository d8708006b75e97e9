/*
 * Holds the proportions that fix where a bike's wheels, fork, seat, bars and rider go, one preset
 * per body style. For picks the preset, and the computed properties turn it into axle,
 * steering-head and seat-end positions, so parts that must meet are placed from the same numbers.
 */
using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Game.Bikes;

/// <summary>Proportions of one body shape, in metres and degrees (model space: ground y = 0, forward -Z).</summary>
internal sealed record BikeGeometry(
    float WheelRadius,
    float TyreWidth,
    float Wheelbase,
    float Rake,
    float ForkLength,
    float SeatHeight,
    float SeatZ,
    float SeatLength,
    float TankHeight,
    float BarRise,
    float BarReach,
    float BarWidth,
    float FootZ,
    float FootHeight,
    float TorsoLean,
    float MaxLean)
{
    /// <summary>
    /// Arguments are positional, in the record's parameter order. The last row serves Hyper, which
    /// has no case here, and also an undefined style value, so the lookup does not throw.
    /// </summary>
    public static BikeGeometry For(BikeModelStyle style) => style switch
    {
        BikeModelStyle.Commuter => new(0.29f, 0.10f, 1.30f, 26f, 0.72f, 0.78f, 0.18f, 0.62f, 0.16f, 0.16f, 0.12f, 0.66f, -0.06f, 0.30f, 6f, 34f),
        BikeModelStyle.Trail => new(0.37f, 0.12f, 1.48f, 27f, 0.86f, 0.92f, 0.14f, 0.72f, 0.20f, 0.17f, 0.08f, 0.80f, 0.02f, 0.40f, 8f, 36f),
        BikeModelStyle.Cruiser => new(0.33f, 0.17f, 1.66f, 32f, 0.86f, 0.66f, 0.30f, 0.50f, 0.22f, 0.28f, 0.30f, 0.86f, -0.50f, 0.32f, -6f, 30f),
        BikeModelStyle.Tourer => new(0.32f, 0.15f, 1.56f, 26f, 0.76f, 0.80f, 0.22f, 0.74f, 0.22f, 0.17f, 0.18f, 0.74f, 0.04f, 0.34f, 6f, 34f),
        BikeModelStyle.Naked => new(0.31f, 0.16f, 1.42f, 24f, 0.72f, 0.82f, 0.20f, 0.56f, 0.22f, 0.11f, 0.09f, 0.74f, 0.12f, 0.36f, 16f, 40f),
        BikeModelStyle.Sport => new(0.31f, 0.17f, 1.40f, 23f, 0.70f, 0.84f, 0.24f, 0.42f, 0.20f, -0.01f, 0.05f, 0.62f, 0.22f, 0.42f, 38f, 44f),
        BikeModelStyle.Interceptor => new(0.32f, 0.16f, 1.50f, 25f, 0.74f, 0.82f, 0.22f, 0.64f, 0.22f, 0.09f, 0.10f, 0.70f, 0.12f, 0.36f, 20f, 40f),
        _ => new(0.31f, 0.19f, 1.46f, 23f, 0.70f, 0.85f, 0.25f, 0.40f, 0.20f, -0.03f, 0.04f, 0.60f, 0.24f, 0.44f, 44f, 46f),
    };

    public Vector3 FrontAxle => new(0f, WheelRadius, -Wheelbase * 0.5f);

    public Vector3 RearAxle => new(0f, WheelRadius, Wheelbase * 0.5f);

    /// <summary>
    /// A positive angle about +X swings +Y towards +Z, so the fork's top leans back to the rider.
    /// For Commuter, 0.72 m at 26 degrees puts SteeringHead at about y 0.94, z -0.33.
    /// </summary>
    public Quaternion ForkTilt => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathUtil.ToRadians(Rake));

    /// <summary>Top of the fork, where the steering turns: up the raked axis from the front axle.</summary>
    public Vector3 SteeringHead => FrontAxle + Vector3.Transform(new Vector3(0f, ForkLength, 0f), ForkTilt);

    /// <summary>
    /// Forward is -Z, so the front end has the smaller z: Commuter gives 0.18 - 0.31 = -0.13.
    /// </summary>
    public float SeatFront => SeatZ - (SeatLength * 0.5f);

    public float SeatBack => SeatZ + (SeatLength * 0.5f);
}
