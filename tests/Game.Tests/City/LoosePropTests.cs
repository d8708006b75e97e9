/*
 * Rides a bike at a prop placed across its path and checks what the collision does to both. Each
 * test builds a small street in the `BikeRig.Start` callback, then hands the rig to `RideThrough`,
 * which returns the slowest speed and the furthest point. The ride runs towards negative Z, so a
 * smaller z means further along. Speeds are in metres per second and are multiplied by 3.6 for
 * messages in km/h.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Physics;
using CityPatrol.Game.City;
using CityPatrol.Game.Tests.Bikes;
using Xunit.Abstractions;

namespace CityPatrol.Game.Tests.City;

/// <summary>Bins, benches and hydrants are knocked aside by a bike; a lamp post is not.</summary>
public class LoosePropTests(ITestOutputHelper output)
{
    private const float Kmh = 30f;
    private const float PropZ = -40f;

    public static TheoryData<string, float> Props => new()
    {
        // The prop and its offset across the bike's line (metres): met square on and off-centre.
        { "Bin", 0f },
        { "Bin", 0.35f },
        { "Bench", 0f },
        { "Bench", -0.5f },
        { "Hydrant", 0f },
        { "Hydrant", 0.3f },
    };

    [Theory]
    [MemberData(nameof(Props))]
    public void A_bike_at_30_kmh_knocks_the_prop_aside_and_keeps_most_of_its_speed(string kind, float offset)
    {
        GameObject? model = null;
        var rig = BikeRig.Start(0, (ctx, _) =>
        {
            var root = ctx.Create("Street");
            var city = new CityBuild(ctx, new CityOptions(), root);
            var foot = new Vector3(offset, 0f, PropZ);
            switch (kind)
            {
                case "Bin": LooseProps.AddBin(city, root, foot); break;
                case "Bench": LooseProps.AddBench(city, root, foot, Vector3.UnitX); break;
                default: LooseProps.AddHydrant(city, root, foot); break;
            }

            // The kind doubles as the model's name prefix, so "Bin" looks up "Bin Model". A new
            // kind without its own case would get a hydrant, and this lookup would then miss it.
            model = root.FindChild($"{kind} Model");
        });
        Assert.NotNull(model);
        var (slowest, _) = RideThrough(rig);
        var moved = Vector3.Distance(model!.Transform.Position, new Vector3(offset, 0f, PropZ));
        output.WriteLine($"{kind} {offset} m off: slowest {slowest * 3.6f:F1} km/h, prop moved {moved:F2} m to {model.Transform.Position}");
        // 30 km/h is 8.33 m/s, so the bike must stay above 5 m/s (18 km/h).
        Assert.True(slowest > Kmh / 3.6f * 0.6f, $"The {kind} slowed the bike to {slowest * 3.6f:F1} km/h.");
        Assert.True(moved > 1f, $"The {kind} moved only {moved:F2} m.");
        Assert.True(rig.Position.Z < PropZ - 4f, "The bike did not get past the prop.");
    }

    [Fact]
    public void A_lamp_post_met_square_on_still_stops_the_bike()
    {
        var rig = BikeRig.Start(0, (ctx, _) =>
        {
            var root = ctx.Create("Street");
            var city = new CityBuild(ctx, new CityOptions(), root);
            StreetProps.AddLamp(city, root, new Vector3(0f, 0f, PropZ), Vector3.UnitX);
        });
        var (_, z) = RideThrough(rig);
        output.WriteLine($"lamp: stopped at z = {z:F2}, {rig.Controller.Speed * 3.6f:F1} km/h");
        // The furthest point must stay short of the lamp's own z of -40.
        Assert.True(z > PropZ, $"The bike went through the lamp to z = {z:F2}.");
        Assert.True(rig.Controller.Speed < 1f, $"Still riding at {rig.Controller.Speed * 3.6f:F1} km/h.");
    }

    /// <summary>Up to speed, then 2 s more with the throttle that holds it (no more), through the prop: the slowest speed on the way and the furthest point reached.</summary>
    private static (float Slowest, float Z) RideThrough(BikeRig rig)
    {
        var bike = rig.Controller;
        bike.PlayerControlled = false;
        var target = Kmh / 3.6f;
        rig.Host.RunUntil(() =>
        {
            // Full throttle until 0.5 m/s below the target, then easing off: 0.25 m/s below gives
            // 0.5, and at or above the target it is zero, without braking.
            bike.Drive(Math.Clamp((target - bike.Speed) * 2f, 0f, 1f), 0f, 0f);
            return rig.Position.Z < PropZ + 6f;
        }, 15f, "the bike near the prop");

        var slowest = float.MaxValue;
        var z = rig.Position.Z;
        // Unhindered, 2 s at 8.33 m/s covers about 16.7 m, from z = -34 to about -50, beyond the
        // -44 the prop test requires.
        for (var t = 0f; t < 2f; t += rig.Host.FrameSeconds)
        {
            bike.Drive(Math.Clamp((target - bike.Speed) * 2f, 0f, 1f), 0f, 0f);
            rig.Host.Step();
            // Keeping the minimum means a bike that bounces back still reports its furthest point.
            z = MathF.Min(z, rig.Position.Z);
            // Speed counts until 3 m beyond the prop (z = -43).
            if (rig.Position.Z > PropZ - 3f)
            {
                slowest = MathF.Min(slowest, bike.Speed);
            }
        }

        return (slowest, z);
    }
}
