/*
 * Measures how the first bike copes with tight turns, kerbs, walls and posts, and fails when a
 * figure leaves its allowed band. Most tests switch PlayerControlled off and call Drive before
 * every step, with a throttle computed from the speed error, so that the bike meets the obstacle
 * at a known speed. Slanted kerbs and walls share one geometry: a face through (0, 0, -8) and a
 * horizontal unit vector, outward, pointing from it towards the road. Dot products with that
 * vector give the distance from the face and split velocity into parts across and along it.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Game.Bikes;
using Xunit.Abstractions;

namespace CityPatrol.Game.Tests.Bikes;

/// <summary>
/// How the first bike handles where a new rider meets trouble: slow turns, kerbs at every angle, walls. The
/// measured figures go to the test output.
/// </summary>
public class HandlingTableTests(ITestOutputHelper output)
{
    private const float KerbHeight = 0.15f;

    /// <summary>Largest turning circle (diameter, metres) at full lock for each speed.</summary>
    [Theory]
    [InlineData(5f, 4f)]
    [InlineData(20f, 9f)]
    [InlineData(50f, 24f)]
    public void Full_lock_turns_a_tight_circle_at_walking_pace_and_a_wider_one_faster(float kmh, float widest)
    {
        var diameter = TurningCircle(kmh);
        output.WriteLine($"{kmh} km/h: turning circle {diameter:F2} m across");
        // The lower limit rejects a bike that merely spins on the spot, which would otherwise
        // count as a wonderfully tight circle.
        Assert.InRange(diameter, 0.5f, widest);
    }

    [Fact]
    public void Steering_authority_falls_smoothly_with_speed()
    {
        // Curvature at full lock (1 / radius) for speeds from a walk to the top: never rising, never jumping.
        var bike = BikeRig.Start().Controller;
        var top = bike.TopSpeed;
        var rate = BikeCatalog.Get(0).SteerRate;
        // float.MaxValue marks that there is no previous value yet: the first pass meets the first
        // assertion by itself and is let through the second explicitly.
        var previous = float.MaxValue;
        // The sweep starts at 0.5 m/s because curvature divides by speed and has no value at zero.
        for (var speed = 0.5f; speed <= top; speed += 0.25f)
        {
            // Curvature is yaw rate in radians per second over speed. A turn of 90 degrees per
            // second at 5 m/s gives 1.571 / 5 = 0.314 per metre, a radius of about 3.2 m.
            var curvature = MathUtil.ToRadians(rate * bike.SteerShare(speed, top)) / speed;
            Assert.True(curvature <= previous + 1e-4f, $"Turning gets tighter at {speed} m/s ({curvature} against {previous}).");
            Assert.True(previous == float.MaxValue || previous - curvature < 0.1f, $"Turning jumps at {speed} m/s ({previous} to {curvature}).");
            previous = curvature;
        }
    }

    [Fact]
    public void Full_lock_is_reached_within_a_tenth_and_a_half_of_a_second()
    {
        var rig = BikeRig.Start();
        rig.RideUpTo(5f);
        rig.Host.HoldKey(Key.D);
        var frames = 0;
        // The loop stops just short of 1 so that rounding, or an approach that only nears full
        // lock, cannot keep it running; the 60-frame cap covers steering that never builds up.
        while (rig.Controller.Steer < 0.999f)
        {
            rig.Host.Step();
            Assert.True(++frames < 60, "Never reached full lock.");
        }

        Assert.True(frames * rig.Host.FrameSeconds < 0.15f, $"Full lock took {frames} frames.");
    }

    [Fact]
    public void Brake_and_reverse_act_on_the_first_frame()
    {
        var rig = BikeRig.Start();
        rig.RideUpTo(10f);
        var before = rig.Controller.Speed;
        rig.Host.HoldKey(Key.S);
        rig.Host.Step();
        // Losing 0.2 m/s in a single frame equals 12 m/s² of braking, far more than coasting would
        // give, so the brake itself must have acted.
        Assert.True(rig.Controller.Speed < before - 0.2f, $"One frame of braking: {before} to {rig.Controller.Speed} m/s.");

        var still = BikeRig.Start();
        // Half a second of rest lets the bike settle on the ground first, so the next frame shows
        // the response to the key alone.
        still.Host.RunFor(0.5f);
        still.Host.HoldKey(Key.S);
        still.Host.Step();
        Assert.True(still.Controller.Speed < 0f, $"One frame of reverse from a standstill left {still.Controller.Speed} m/s.");
    }

    public static TheoryData<float, float> KerbCases()
    {
        var cases = new TheoryData<float, float>();
        foreach (var kmh in new[] { 10f, 40f })
        {
            foreach (var angle in new[] { 20f, 30f, 60f, 90f })
            {
                // The order is angle, then speed, to match the parameters of the test; both are
                // floats, so swapping them would compile and quietly test other cases.
                cases.Add(angle, kmh);
            }
        }

        return cases;
    }

    /// <summary>A raised sidewalk (a solid slab, as the city builds it) met at an angle to its kerb, going up and coming down.</summary>
    [Theory]
    [MemberData(nameof(KerbCases))]
    public void A_kerb_is_ridden_up_and_down_at_any_angle(float angle, float kmh)
    {
        foreach (var up in new[] { true, false })
        {
            // The kerb is a line through (0, 0, -8) at the given angle to the bike's heading (-Z).
            var yaw = MathUtil.ToRadians(90f - angle);
            var outward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
            var edge = new Vector3(0f, 0f, -8f);
            var rig = BikeRig.Start(0, (ctx, bike) =>
            {
                // The centre lies 20 m behind the edge, half of the slab's 40 m depth, which puts
                // its face exactly on the kerb line. Raising it by half its height leaves the
                // underside at 0 and the top at 0.15.
                var slab = BikeRig.AddBlock(ctx, "Sidewalk", edge - (outward * 20f) + (Vector3.UnitY * KerbHeight * 0.5f), new Vector3(60f, KerbHeight, 40f));
                slab.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
                if (!up)
                {
                    // On the sidewalk, riding off it the other way.
                    bike.Transform.SetPositionAndRotation(new Vector3(0f, KerbHeight, -16f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
                }
            });

            var bikeCtl = rig.Controller;
            bikeCtl.PlayerControlled = false;
            var target = kmh / 3.6f;
            // Signed distance from the kerb line: positive on the road, negative on the sidewalk.
            // Going up it must fall to -4, coming down it must rise to 4.
            float Side() => Vector3.Dot(rig.Position - edge, outward);
            var crossedBy = up ? -4f : 4f;
            var frames = 0;
            while (up ? Side() > crossedBy : Side() < crossedBy)
            {
                // The throttle is twice the missing speed, clamped to 0..1, so it is fully open
                // from 0.5 m/s below the target and closed at or above it.
                bikeCtl.Drive(Math.Clamp((target - bikeCtl.Speed) * 2f, 0f, 1f), 0f, 0f);
                rig.Host.Step();
                // The 20-second cap turns a bike stuck on the kerb into a failure with its
                // position instead of an endless loop.
                Assert.True(++frames < 60 * 20, $"{(up ? "Up" : "Down")} a kerb at {angle} degrees, {kmh} km/h: stuck at {rig.Position}, {bikeCtl.Speed} m/s.");
            }

            // The final height shows that the bike really stands on the surface it was sent to and
            // did not just slip past the line.
            Assert.Equal(up ? KerbHeight : 0f, rig.Position.Y, 0.03f);
            Assert.True(bikeCtl.Speed > target * 0.6f, $"{(up ? "Up" : "Down")} at {angle} degrees, {kmh} km/h: only {bikeCtl.Speed} m/s after the kerb.");
            output.WriteLine($"{(up ? "up  " : "down")} {angle,2} degrees at {kmh} km/h: over in {frames / 60f:F2} s, {bikeCtl.Speed * 3.6f:F1} km/h after");
        }
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(35f)]
    [InlineData(44f)]
    public void A_glancing_hit_on_a_wall_slides_along_it_and_keeps_most_of_the_speed(float angle)
    {
        var (rig, outward) = WallAhead(angle);
        var target = 20f / 3.6f;
        var bike = rig.Controller;
        bike.PlayerControlled = false;
        for (var frame = 0; frame < 60 * 4; frame++)
        {
            bike.Drive(Math.Clamp((target - bike.Speed) * 2f, 0f, 1f), 0f, 0f);
            rig.Host.Step();
            // Measures how far the bike's origin is from the wall face on each frame; a value near
            // zero or below would mean that it had sunk into the wall.
            Assert.True(Vector3.Dot(rig.Position - new Vector3(0f, 0f, -8f), outward) > 0.3f, $"Went into the wall at {rig.Position}.");
        }

        // Along the wall, the speed it had along it before the hit, nearly all of it.
        var velocity = bike.Body!.Velocity;
        // Drops the vertical part, then takes away the part pointing along outward, which leaves
        // only motion parallel to the wall.
        var along = new Vector3(velocity.X, 0f, velocity.Z) - (outward * Vector3.Dot(velocity, outward));
        output.WriteLine($"{angle} degrees at 20 km/h: {along.Length() * 3.6f:F1} km/h along the wall after the hit");
        // The speed along the wall before the hit is target times the cosine of the angle. At 35
        // degrees, 5.56 * 0.819 is 4.55 m/s, and 80% of that, 3.64 m/s, must remain.
        Assert.True(along.Length() > target * MathF.Cos(MathUtil.ToRadians(angle)) * 0.8f, $"Only {along.Length()} m/s along the wall.");
        // Hardly any speed may be left across the wall, in either direction: the bike neither
        // rebounds nor keeps pushing in.
        Assert.True(MathF.Abs(Vector3.Dot(velocity, outward)) < 0.5f, $"Bounced off: {velocity}.");
    }

    [Theory]
    [InlineData(Key.D)]
    [InlineData(Key.A)]
    public void Head_on_into_a_wall_stops_flat_and_throttle_with_steering_rides_away_along_it(Key steer)
    {
        var (rig, _) = WallAhead(90f);
        var wallFront = -8f;
        rig.Host.HoldKey(Key.W);
        rig.Host.RunUntil(() => rig.Controller.Speed >= 20f / 3.6f, 10f, "20 km/h");
        rig.Host.ReleaseKey(Key.W);
        var halfLength = rig.Bike.GetComponent<Engine.Physics.BoxCollider>()!.Size.Z * 0.5f;
        var highest = 0f;
        // Stays at float.MinValue until the nose first comes within 0.3 m of the wall, so the
        // range check after the loop also proves that the bike got there.
        var furthestBack = float.MinValue;
        for (var frame = 0; frame < 60 * 3; frame++)
        {
            rig.Host.HoldKey(Key.W);
            rig.Host.Step();
            highest = MathF.Max(highest, rig.Position.Y);
            Assert.True(rig.Position.Z - halfLength > wallFront - 0.15f, $"Through the wall at {rig.Position}.");
            if (rig.Position.Z - halfLength < wallFront + 0.3f)
            {
                furthestBack = MathF.Max(furthestBack, rig.Position.Z - halfLength - wallFront);
            }
        }

        Assert.True(highest < 0.05f, $"Jumped {highest} m into the air.");
        Assert.InRange(furthestBack, -0.15f, 0.3f);
        Assert.InRange(rig.Controller.Speed, -0.5f, 0.5f);

        // Pinned against the wall with the throttle open: a steering key turns it away and it rides on.
        var pinned = rig.Position;
        rig.Host.HoldKey(steer);
        var seconds = 0f;
        // Both conditions must be met: speed alone could be a brief twitch against the wall, and
        // distance alone could be a slow scrape.
        while (rig.Controller.Speed < 2f || Vector3.Distance(pinned, rig.Position) < 1.5f)
        {
            rig.Host.Step();
            seconds += rig.Host.FrameSeconds;
            Assert.True(seconds < 1f, $"Still pinned after 1 s holding W and {steer}: at {rig.Position}, {rig.Controller.Speed} m/s.");
        }

        output.WriteLine($"Head-on with {steer}: riding again after {seconds:F2} s");
    }

    /// <summary>
    /// All offsets make contact: half the bike's width plus the post's radius of 0.17 is 0.53 m. An
    /// offset of 0.45 overlaps by 0.08 m and one of 0.3 by 0.23 m.
    /// </summary>
    public static TheoryData<float, float> PostCases => new()
    {
        // Sideways offset of the post from the bike's line, metres (the bike is 0.72 m wide), and the speed.
        { 0.45f, 30f },
        { -0.45f, 30f },
        { 0.3f, 45f },
    };

    /// <summary>A lamp post or a tree trunk (a round post) clipped off-centre: the bike slides round it and rides on.</summary>
    [Theory]
    [MemberData(nameof(PostCases))]
    public void A_round_post_met_off_centre_is_slid_past(float offset, float kmh)
    {
        var rig = BikeRig.Start(0, (ctx, _) =>
        {
            var post = ctx.Create("Post");
            post.IsStatic = true;
            // The capsule is 6 m tall and centred at 3 m, so it stands on the ground and reaches
            // well above the bike.
            post.Transform.LocalPosition = new Vector3(offset, 3f, -40f);
            var capsule = post.AddComponent<Engine.Physics.CapsuleCollider>();
            capsule.Radius = 0.17f;
            capsule.Height = 6f;
        });
        var bike = rig.Controller;
        bike.PlayerControlled = false;
        var target = kmh / 3.6f;
        var slowest = float.MaxValue;
        // The condition does two jobs: it sets the throttle for the coming frame and reports when
        // the bike is 4 m beyond the post.
        rig.Host.RunUntil(() =>
        {
            // Up to speed on the way, then the throttle held open through the post.
            var closing = rig.Position.Z < -30f;
            bike.Drive(closing ? 1f : Math.Clamp((target - bike.Speed) * 2f, 0f, 1f), 0f, 0f);
            if (closing)
            {
                // The minimum is taken only from 10 m before the post, so the slow start from rest
                // does not count as a loss.
                slowest = MathF.Min(slowest, bike.Speed);
            }

            return rig.Position.Z < -44f;
        }, 10f, "the bike past the post");
        output.WriteLine($"post {offset} m off the line at {kmh} km/h: slowest {slowest * 3.6f:F1} km/h, past at x = {rig.Position.X:F2}");
        Assert.True(slowest > target * 0.6f, $"Slowed to {slowest * 3.6f:F1} km/h on the post.");
    }

    /// <summary>
    /// Brings the bike up to speed, holds full lock through one whole turn at a steady pace, and
    /// returns the width of the path it traced.
    /// </summary>
    private float TurningCircle(float kmh)
    {
        var rig = BikeRig.Start();
        var bike = rig.Controller;
        bike.PlayerControlled = false;
        var target = kmh / 3.6f;
        // The base throttle is the target's share of the top speed, and twice the speed error is
        // added to it. Without the base share the throttle would be zero at the target, and the
        // bike would sag below it.
        float Hold() => Math.Clamp((target / bike.TopSpeed) + ((target - bike.Speed) * 2f), 0f, 1f);
        rig.Host.RunUntil(() =>
        {
            bike.Drive(Hold(), 0f, 0f);
            return bike.Speed >= target - 0.05f;
        }, 20f, $"{kmh} km/h");

        // Starting from opposite extremes lets the first position set both corners of the box.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var turned = 0f;
        var last = rig.Heading;
        while (MathF.Abs(turned) < 360f)
        {
            // The brake works only above the target, as a counterpart to the throttle, while steer
            // stays at 1 for full lock.
            bike.Drive(Hold(), Math.Clamp((bike.Speed - target) * 2f, 0f, 1f), 1f);
            rig.Host.Step();
            // Adding up the small change of each frame lets the total reach 360; comparing with
            // the starting heading would lead back to zero after a full turn.
            turned += MathUtil.DeltaAngle(last, rig.Heading);
            last = rig.Heading;
            var p = new Vector2(rig.Position.X, rig.Position.Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            // The circle's width depends on speed, so a run that strays more than 10% from the
            // target would measure the wrong case.
            Assert.InRange(bike.Speed, target * 0.9f, target * 1.1f);
        }

        // For a closed circle both sides of the bounding box equal the diameter; the larger one is
        // the cautious choice if the path is slightly uneven.
        return MathF.Max(max.X - min.X, max.Y - min.Y);
    }

    /// <summary>A long wall whose face runs through (0, 0, -8) at <paramref name="angle"/> degrees to the bike's heading.</summary>
    private static (BikeRig Rig, Vector3 Outward) WallAhead(float angle)
    {
        var yaw = MathUtil.ToRadians(90f - angle);
        var outward = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var rig = BikeRig.Start(0, (ctx, _) =>
        {
            // The wall is 2 m thick and outward has length 1, so moving the centre back by outward
            // puts the face on the stated point. The rotation then turns the wall's local Z onto
            // outward.
            var wall = BikeRig.AddBlock(ctx, "Wall", new Vector3(0f, 2f, -8f) - outward, new Vector3(100f, 4f, 2f));
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        });
        return (rig, outward);
    }
}
