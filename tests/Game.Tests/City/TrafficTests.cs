/*
 * Runs ambient traffic in a headless city and checks that cars keep moving, yield, collide and
 * spin their wheels. Each test loads its own CityRig, which has already run one frame when it is
 * returned, then advances simulated time with RunFor or RunUntil and reads positions, speeds and
 * flags back from the cars. Tests that need an exact situation place their cars through the extra
 * callback while the scene loads; the others let TrafficSpawner place a given number.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Game.City;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.City;

public class TrafficTests
{
    [Fact]
    public void Thirty_cars_keep_driving_on_the_roads_for_a_minute()
    {
        var rig = CityRig.Load(traffic: 30);
        var cars = rig.Cars;
        Assert.Equal(30, cars.Count);
        Assert.All(cars, c => Assert.True(Vector3.Distance(c.Transform.Position, rig.Layout.PlayerSpawn.Position) >= 30f));

        // The positions are copied out as values, so this snapshot stays put while the cars drive
        // away from it.
        var start = cars.Select(c => c.Transform.Position).ToArray();
        rig.Host.RunFor(3f);
        Assert.All(cars, c => Assert.True(Vector3.Distance(c.Transform.Position, start[IndexOf(cars, c)]) > 3f, $"{c.Name} did not move"));

        // Sample every half second; sum up how far each car drove over the last twenty seconds.
        var last = cars.Select(c => c.Transform.Position).ToArray();
        // Adds up straight lines between half-second samples, so a bend counts slightly short.
        // Samples 40.5 to 60 are 40 steps, or 20 s, and the 20 m limit below therefore asks for an
        // average of just over 1 m/s.
        var lateDistance = new float[cars.Count];
        for (var t = 0.5f; t <= 60f; t += 0.5f)
        {
            rig.Host.RunFor(0.5f);
            for (var k = 0; k < cars.Count; k++)
            {
                var p = cars[k].Transform.Position;
                Assert.True(rig.Layout.IsOnRoad(p), $"{cars[k].Name} left the road at {p} after {t} s");
                // The sphere spans 0.2 to 1.8 m above the car's position. Only building, prop and
                // boundary tags are reported, so the car's own collider does not count as a hit.
                Assert.Empty(rig.SolidCityTagsNear(p + new Vector3(0, 1f, 0), 0.8f));
                if (t > 40f)
                {
                    lateDistance[k] += Vector3.Distance(p, last[k]);
                }

                // Updated on every sample, also before the late window opens, so the first late
                // step runs from 40 s to 40.5 s and not from the start.
                last[k] = p;
            }
        }

        Assert.All(lateDistance, d => Assert.True(d > 20f, $"a car drove only {d} m in the last twenty seconds"));
        // Integer division: with 30 cars at least 15 must be moving, which leaves room for cars
        // that are yielding at this moment.
        Assert.True(cars.Count(c => c.Agent!.CurrentSpeed > 0.5f) >= cars.Count / 2, "most cars stand still after a minute");
        Assert.True(cars.Sum(c => c.Trips) >= 5, "cars do not reach their destinations");
        Assert.DoesNotContain(rig.Host.LogEntries, e => e.Message.Contains("cannot be reached", StringComparison.Ordinal));
    }

    [Fact]
    public void A_car_stops_behind_a_stopped_car_in_its_lane_then_gives_up_and_drives_on()
    {
        TrafficCar? front = null;
        TrafficCar? back = null;
        var rig = CityRig.Load(extra: (ctx, layout) =>
        {
            // Both cars get the same lane, at 40 and 15 along it, so the second starts 25 behind
            // the first.
            front = TrafficSpawner.SpawnAt(ctx, layout, layout.LanePose(1, 1, RoadHeading.East, 40f), VehicleKind.Sedan, Color.Red, 1);
            back = TrafficSpawner.SpawnAt(ctx, layout, layout.LanePose(1, 1, RoadHeading.East, 15f), VehicleKind.Sedan, Color.Blue, 2);
        });
        var blocker = front!;
        var follower = back!;
        // The blocker is halted before its position is read, so held stays valid as the reference
        // for both the gap and the later pass.
        blocker.Agent!.IsStopped = true;
        var held = blocker.Transform.Position;

        rig.Host.RunUntil(() => follower.IsYielding && follower.Agent!.CurrentSpeed < 0.05f, 10f, "the follower stopping");
        // Centre distance less both half lengths is the space between the bumpers: centres 7 m
        // apart with half lengths of 2 m leave 3 m.
        var gap = Vector3.Distance(held, follower.Transform.Position) - blocker.HalfLength - follower.HalfLength;
        Assert.InRange(gap, 0.5f, 4f);

        // Stuck behind a car that never moves, it waits a few seconds and then goes on.
        rig.Host.RunUntil(() => Vector3.Dot(follower.Transform.Position - held, RoadHeading.East.Direction()) > 3f, 12f, "the follower passing");
    }

    [Fact]
    public void A_car_waits_behind_the_player_for_as_long_as_the_player_stays()
    {
        TrafficCar? car = null;
        GameObject? player = null;
        var rig = CityRig.Load(extra: (ctx, layout) =>
        {
            car = TrafficSpawner.SpawnAt(ctx, layout, layout.LanePose(2, 2, RoadHeading.South, 12f), VehicleKind.Van, Color.White, 3);
            player = ctx.Create("Bike");
            player.Tag = GameConstants.PlayerTagCompared;
            player.Layer = GameLayers.Player; // as the bike factory places the player's bike
            player.Transform.Position = layout.LanePoint(2, 2, RoadHeading.South, 36f) + new Vector3(0, 0.8f, 0);
            player.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.6f, 2.2f);
        });
        var van = car!;
        // Longer than the 12 s in which the follower behind a stopped car must have gone on, so a
        // van that treated the player the same way would fail here.
        rig.Host.RunFor(15f);
        var bike = player!.Transform.Position;
        Assert.True(van.IsYielding);
        Assert.True(van.Agent!.CurrentSpeed < 0.05f);
        // The bike was raised by 0.8, so its height is dropped to measure along the ground. Only
        // the van's half length is subtracted, so the gap runs to the bike's centre and not to its
        // tail.
        var gap = Vector3.Distance(bike with { Y = 0 }, van.Transform.Position) - van.HalfLength;
        Assert.InRange(gap, 1.5f, 5f);

        player.SetActive(false);
        rig.Host.RunFor(3f);
        // A positive dot product along the driving direction means the van's centre has passed the
        // spot where the bike stood.
        Assert.True(Vector3.Dot(van.Transform.Position - bike, RoadHeading.South.Direction()) > 0f, "the van did not drive on once the way was clear");
    }

    [Fact]
    public void Cars_carry_a_kinematic_solid_body_that_counts_for_triggers()
    {
        var rig = CityRig.Load(traffic: 3);
        foreach (var car in rig.Cars)
        {
            var body = car.GetComponent<Rigidbody>();
            Assert.NotNull(body);
            Assert.True(body.IsKinematic);
            var box = car.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            Assert.False(box.IsTrigger);
            Assert.Same(body, box.AttachedRigidbody);
            Assert.Equal(CityTags.Traffic, car.Tag);
            Assert.Contains(rig.CollidersNear(car.Transform.Position + new Vector3(0, 1f, 0), 0.3f), c => ReferenceEquals(c, box));
        }
    }

    [Fact]
    public void Wheels_turn_as_the_car_drives()
    {
        var rig = CityRig.Load(traffic: 1);
        var car = rig.Cars[0];
        var wheel = car.Model!.Wheels[0].Transform;
        var before = wheel.LocalRotation;
        rig.Host.RunFor(1f);
        Assert.NotEqual(before, wheel.LocalRotation);
        // A pure spin about X leaves the X axis where it is. The 0.999 limit allows a tilt of
        // about 2.5 degrees.
        var axle = Vector3.Transform(Vector3.UnitX, wheel.LocalRotation);
        Assert.True(Vector3.Dot(axle, Vector3.UnitX) > 0.999f, "the wheel wobbles off its axle");
    }

    /// <summary>
    /// Finds a car by reference, as IReadOnlyList has no IndexOf. A car not in the list gives -1,
    /// which would throw when used as an array index.
    /// </summary>
    private static int IndexOf(IReadOnlyList<TrafficCar> cars, TrafficCar car)
    {
        for (var k = 0; k < cars.Count; k++)
        {
            if (ReferenceEquals(cars[k], car))
            {
                return k;
            }
        }

        return -1;
    }
}
