using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.City;
using CityPatrol.Game.Tests.City;
using Xunit.Abstractions;

namespace CityPatrol.Game.Tests.Bikes;

/// <summary>
/// Right-angle turns at the real city's junctions, pressed as a person presses: the throttle held, the steering
/// key held from the moment the bike enters the junction's square until it faces the new street, and from 60 km/h
/// the brake held for half a second just before the square. The bike has to stay on the asphalt, touch nothing,
/// and leave along the new street with most of its speed.
/// </summary>
public class JunctionTurnTests(ITestOutputHelper output)
{
    private const float BrakeSeconds = 0.5f;

    // A person lets go of the steering key when the bike looks straight along the new street.
    private const float LetGoWithin = 10f;

    public static TheoryData<string, bool, float> Turns()
    {
        var cases = new TheoryData<string, bool, float>();
        foreach (var kind in new[] { "four-way", "T" })
        {
            foreach (var right in new[] { false, true })
            {
                foreach (var kmh in new[] { 30f, 45f, 60f })
                {
                    cases.Add(kind, right, kmh);
                }
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_turn_with_the_key_held_from_the_entry_stays_on_the_road_and_leaves_along_the_new_street(string kind, bool right, float kmh)
    {
        GameObject? bikeObject = null;
        var rig = CityRig.Load(extra: (ctx, layout) =>
        {
            bikeObject = BikeFactory.Create(ctx.Runtime, 0);
            bikeObject.GetComponent<BikeController>()!.Streets = layout;
        });
        var layout = rig.Layout;
        var bike = bikeObject!.GetComponent<BikeController>()!;
        var (i, j, arriving) = FindJunction(layout, kind == "T");
        var leaving = right ? arriving.TurnRight() : arriving.TurnLeft();
        var centre = layout.JunctionPosition(i, j);
        var half = layout.JunctionHalfSize;

        var speed = kmh / 3.6f;
        var braking = kmh >= 60f;
        var start = half + 2f + (braking ? (speed * BrakeSeconds) - (0.5f * bike.BrakeDeceleration * BrakeSeconds * BrakeSeconds) : 0f);
        bike.PlaceAt(layout.ApproachPoint(i, j, arriving, start), arriving.Rotation());
        bike.Body!.Velocity = arriving.Direction() * speed;
        rig.Host.Step();

        var steerKey = right ? Key.D : Key.A;
        rig.Host.HoldKey(braking ? Key.S : Key.W);
        var clock = 0f;
        var entered = false;
        var letGo = false;
        var exitDirection = leaving.Direction();
        var frames = 0;
        var outSpeed = float.NaN;
        var what = $"{kind} junction ({i}, {j}) heading {arriving}, {(right ? "right" : "left")} at {kmh} km/h";
        while (Vector3.Dot(bike.Transform.Position - centre, exitDirection) < half + 12f)
        {
            var position = bike.Transform.Position;
            if (braking && clock >= BrakeSeconds)
            {
                braking = false;
                rig.Host.ReleaseKey(Key.S);
                rig.Host.HoldKey(Key.W);
            }

            if (!entered && Vector3.Dot(position - centre, arriving.Direction()) >= -half)
            {
                entered = true;
                rig.Host.HoldKey(steerKey);
            }

            if (entered && !letGo && AngleTo(bike.Transform.Forward, exitDirection) < LetGoWithin)
            {
                letGo = true;
                rig.Host.ReleaseKey(steerKey);
            }

            rig.Host.Step();
            clock += rig.Host.FrameSeconds;
            if (float.IsNaN(outSpeed) && Vector3.Dot(bike.Transform.Position - centre, exitDirection) >= half)
            {
                outSpeed = bike.Speed;
            }

            Assert.True(++frames < 60 * 6, $"{what}: never left along the new street; at {bike.Transform.Position}, heading {bike.Heading:F0}, {bike.Speed * 3.6f:F0} km/h.");
            OnTheRoadAndTouchingNothing(rig, bike, what);
        }

        var across = Vector3.Dot(bike.Transform.Position - centre, RightOf(exitDirection));
        output.WriteLine($"{what}: out of the square at {outSpeed * 3.6f:F1} km/h ({outSpeed * 3.6f / kmh:P0}); 12 m on {across:F2} m right of the centre line, {AngleTo(bike.Transform.Forward, exitDirection):F1} degrees off, {clock:F2} s from the start");
        Assert.True(outSpeed >= 0.6f * speed, $"{what}: left the junction at {outSpeed * 3.6f:F1} km/h.");
        Assert.True(AngleTo(bike.Transform.Forward, exitDirection) < 15f, $"{what}: leaving {AngleTo(bike.Transform.Forward, exitDirection):F0} degrees off the street.");
        Assert.True(MathF.Abs(across) < (layout.RoadWidth * 0.5f) - 0.5f, $"{what}: {across:F2} m off the new street's centre line.");
    }

    public static TheoryData<float, float> LetGo => new()
    {
        { 30f, 0.1f },
        { 45f, 0.1f },
        { 60f, 0.15f },
    };

    /// <summary>
    /// Down a street with the throttle held, a short press of the steering key and then none: within half a second
    /// the bike is upright and runs straight, and over the next two seconds it keeps to where it is across the road.
    /// </summary>
    [Theory]
    [MemberData(nameof(LetGo))]
    public void Let_go_mid_lean_the_bike_straightens_within_half_a_second_and_holds_its_line(float kmh, float press)
    {
        GameObject? bikeObject = null;
        var rig = CityRig.Load(extra: (ctx, layout) =>
        {
            bikeObject = BikeFactory.Create(ctx.Runtime, 0);
            bikeObject.GetComponent<BikeController>()!.Streets = layout;
        });
        var layout = rig.Layout;
        var bike = bikeObject!.GetComponent<BikeController>()!;
        var pose = layout.LanePose(1, 1, RoadHeading.South, 10f);
        bike.PlaceAt(pose.Position, pose.Rotation);
        bike.Body!.Velocity = pose.Heading.Direction() * (kmh / 3.6f);
        rig.Host.HoldKey(Key.W);
        rig.Host.Step();
        rig.Host.HoldKey(Key.A);
        rig.Host.RunFor(press);
        rig.Host.ReleaseKey(Key.A);
        var leant = bike.LeanAngle;
        var crooked = bike.Heading - MathUtil.ToDegrees(MathF.Atan2(-pose.Heading.Direction().X, -pose.Heading.Direction().Z));
        rig.Host.RunFor(0.5f);

        float Across() => Vector3.Dot(bike.Transform.Position, RightOf(pose.Heading.Direction()));
        var heading = bike.Heading;
        var across = Across();
        var lean = bike.LeanAngle;
        rig.Host.RunFor(2f);
        var drift = Across() - across;
        output.WriteLine($"{kmh} km/h, {press} s press: lean {leant:F1} and {crooked:F1} degrees off the street at the let-go, {lean:F1} half a second on; then {bike.Heading - heading:F1} degrees and {drift:F2} m across in 2 s");
        Assert.True(MathF.Abs(leant) > 3f, $"The press leant the bike only {leant:F1} degrees.");
        Assert.True(MathF.Abs(lean) < 2f, $"Still leaning {lean:F1} degrees half a second after letting go.");
        Assert.True(MathF.Abs(bike.Heading - heading) < 2f, $"Turned {bike.Heading - heading:F1} degrees with no key held.");
        Assert.True(MathF.Abs(drift) < 0.5f, $"Drifted {drift:F2} m across the road with no key held.");
        Assert.True(layout.IsOnRoad(bike.Transform.Position), $"Off the road at {bike.Transform.Position}.");
    }

    /// <summary>Every corner of the bike's footprint is on the asphalt and nothing solid of the city is against it.</summary>
    private static void OnTheRoadAndTouchingNothing(CityRig rig, BikeController bike, string what)
    {
        var t = bike.Transform;
        var forward = new Vector3(t.Forward.X, 0f, t.Forward.Z);
        var side = RightOf(Vector3.Normalize(forward));
        foreach (var (ahead, aside) in new[] { (1f, 0.35f), (1f, -0.35f), (-1f, 0.35f), (-1f, -0.35f) })
        {
            var corner = t.Position + (forward * ahead) + (side * aside);
            Assert.True(rig.Layout.IsOnRoad(corner), $"{what}: off the road at {corner}.");
        }

        var touching = rig.SolidCityTagsNear(t.Position + (Vector3.UnitY * 0.8f), 1.1f);
        Assert.True(touching.Count == 0, $"{what}: against {string.Join(", ", touching)}.");
    }

    /// <summary>
    /// A junction of the kind away from the city's corners, and the heading to arrive on: any way in for a four-way
    /// junction, up the stem for a T (so both turns lead into a street).
    /// </summary>
    private static (int I, int J, RoadHeading Arriving) FindJunction(CityLayout layout, bool tee)
    {
        for (var j = 1; j < layout.BlocksZ; j++)
        {
            for (var i = 0; i <= layout.BlocksX; i++)
            {
                var arms = RoadHeadings.All.Where(h => layout.HasRoad(i, j, h)).ToList();
                if (!tee && arms.Count == 4)
                {
                    return (i, j, RoadHeading.North);
                }

                if (tee && arms.Count == 3)
                {
                    var missing = RoadHeadings.All.First(h => !layout.HasRoad(i, j, h));
                    return (i, j, missing);
                }
            }
        }

        throw new InvalidOperationException($"No {(tee ? "T" : "four-way")} junction in the city.");
    }

    private static float AngleTo(Vector3 a, Vector3 b)
    {
        var flat = Vector3.Normalize(new Vector3(a.X, 0f, a.Z));
        return MathUtil.ToDegrees(MathF.Acos(Math.Clamp(Vector3.Dot(flat, b), -1f, 1f)));
    }

    private static Vector3 RightOf(Vector3 forward) => new(-forward.Z, 0f, forward.X);
}
