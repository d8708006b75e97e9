/*
 * Checks how a fleeing offender follows its waypoints, slows for the player, stops while the bike
 * holds the arrest zone, and is busted once the gauge is full. Each test builds its own
 * PursuitFixture, lets host time pass, moves the bike with the fixture's helpers and reads the
 * agent, zone, gauge and wheels. The agent's speed is 8 before the first waypoint, 10 after
 * reaching one, and 6 once the player has come near.
 */
using System.Numerics;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Mission;

public sealed class PursuitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the process-wide state is reset both before and
    /// after every one.
    /// </summary>
    public PursuitTests() => GameConstants.ResetProcessState();

    public void Dispose() => GameConstants.ResetProcessState();

    [Fact]
    public void The_route_advances_at_each_waypoint_and_wraps_to_the_first()
    {
        var f = PursuitFixture.Create();
        f.Host.RunUntil(() => f.RouteLog.Count() >= 5, 60f, "five waypoints");
        // The line logged on arrival carries the index of the next waypoint: reaching point 0 logs
        // 1, and after point 3 the index wraps to 0.
        Assert.Equal(["CurrentPoint: 1", "CurrentPoint: 2", "CurrentPoint: 3", "CurrentPoint: 0", "CurrentPoint: 1"], f.RouteLog.Take(5));
        Assert.Equal(10f, f.Agent.Speed);
    }

    [Fact]
    public void A_one_waypoint_route_keeps_aiming_at_it_at_speed_ten()
    {
        var f = PursuitFixture.Create(waypoints: [1]);
        f.Host.RunUntil(() => f.RouteLog.Any(), 30f, "the waypoint");
        // With a single waypoint the next index wraps from 0 straight back to 0, so the
        // destination stays the same while the speed still rises to 10.
        Assert.Equal("CurrentPoint: 0", f.RouteLog.Single());
        Assert.Equal(10f, f.Agent.Speed);
        Assert.Equal(new Vector3(PursuitFixture.Side, 0, 0), f.Agent.Destination);
    }

    [Fact]
    public void A_trigger_with_another_tag_changes_nothing()
    {
        var f = PursuitFixture.Create(extraTriggerTag: "Untagged");
        // The offender crosses the other trigger half way along the first side, before the first waypoint.
        f.Host.RunUntil(() => f.Offender.Transform.Position.X > PursuitFixture.Side * 0.75f, 20f, "passing the other trigger");
        Assert.Empty(f.RouteLog);
        // Still the starting speed; a trigger taken for a waypoint would have logged a line and
        // raised it to 10.
        Assert.Equal(8f, f.Agent.Speed);
        Assert.Equal(new Vector3(PursuitFixture.Side, 0, 0), f.Agent.Destination);
    }

    [Fact]
    public void The_player_near_drops_the_speed_to_six_until_the_next_waypoint()
    {
        var f = PursuitFixture.Create();
        f.Host.RunUntil(() => f.RouteLog.Any(), 30f, "first waypoint");
        Assert.Equal(10f, f.Agent.Speed);

        // Within 4 units but outside the arrest zone (which is 3 to each side).
        f.PlaceBike(f.Offender.Transform.Position + (f.Offender.Transform.Right * 3.6f));
        f.Host.Step();
        Assert.Equal(6f, f.Agent.Speed);
        f.BikeAway();
        // Distance alone does not restore the speed: it stays at 6 with the bike gone, until a
        // waypoint sets it to 10.
        f.Host.RunFor(0.5f);
        Assert.Equal(6f, f.Agent.Speed);
        // Counted first, so that the wait ends on a new arrival and not on a line already logged.
        var passed = f.RouteLog.Count();
        f.Host.RunUntil(() => f.RouteLog.Count() > passed, 30f, "next waypoint");
        Assert.Equal(10f, f.Agent.Speed);
    }

    [Fact]
    public void Holding_the_zone_stops_the_offender_and_its_wheels_and_releasing_starts_them()
    {
        var f = PursuitFixture.Create();
        f.Host.RunFor(1f);
        f.BikeIntoZone();
        Assert.True(f.Zone.stopAgent);
        Assert.True(f.Agent.IsStopped);
        Assert.All(f.Wheels, w => Assert.True(w.stop));
        // Taken once the stop is in force, so any later difference is movement during the hold.
        var held = f.Offender.Transform.Position;
        var wheelPose = f.Wheels[0].Transform.LocalRotation;
        f.Host.RunFor(0.5f);
        Assert.Equal(held, f.Offender.Transform.Position);
        Assert.Equal(wheelPose, f.Wheels[0].Transform.LocalRotation);

        f.BikeAway();
        Assert.False(f.Agent.IsStopped);
        Assert.All(f.Wheels, w => Assert.False(w.stop));
        f.Host.RunFor(0.5f);
        Assert.NotEqual(held, f.Offender.Transform.Position);
        Assert.NotEqual(wheelPose, f.Wheels[0].Transform.LocalRotation);
    }

    [Fact]
    public void The_gauge_fills_in_nine_tenths_of_a_second_and_stays_busted()
    {
        var f = PursuitFixture.Create();
        f.Host.RunFor(0.5f);
        f.BikeIntoZone();
        // Starts at 1 to count the frame in which the bike enters. The cap of 120 ends the loop if
        // the gauge never fills, and the range check below then fails.
        var frames = 1;
        while (!f.Zone.isBusted && frames < 120)
        {
            f.Host.Step();
            frames++;
        }

        // 0.9 s at 60 frames a second, give or take the rounding of the sum.
        Assert.InRange(frames, 54, 55);
        Assert.Equal(1f, f.Gauge.FillAmount);
        f.BikeAway();
        Assert.Equal(0f, f.Gauge.FillAmount);
        f.Host.RunFor(1f);
        Assert.True(f.Zone.isBusted);
    }

    [Fact]
    public void Leaving_early_empties_the_gauge_and_a_new_hold_starts_from_zero()
    {
        var f = PursuitFixture.Create();
        f.Host.RunFor(0.5f);
        f.BikeIntoZone();
        f.Host.RunFor(0.5f);
        // Half a second is 30 frames, or 31 with the entry frame, out of 54: about 0.56 to 0.57 of
        // the gauge.
        Assert.InRange(f.Gauge.FillAmount, 0.5f, 0.6f);
        f.BikeAway();
        Assert.Equal(0f, f.Gauge.FillAmount);

        f.BikeIntoZone();
        // Had the first half second been kept, 0.5 + 0.8 would pass 0.9 and bust here. From zero,
        // 0.8 s falls short and the next 0.15 s completes it.
        f.Host.RunFor(0.8f);
        Assert.False(f.Zone.isBusted);
        f.Host.RunFor(0.15f);
        Assert.True(f.Zone.isBusted);
    }

    [Fact]
    public void Another_collider_leaving_releases_the_hold_while_the_player_stays()
    {
        var f = PursuitFixture.Create();
        f.Host.RunFor(0.5f);
        f.BikeIntoZone();
        f.Host.RunFor(0.3f);

        // A car drives through the zone and out again.
        var car = f.Host.Runtime.CreateObject("PassingCar");
        // One unit from the offender, so inside the zone, which reaches 3 to each side.
        car.Transform.Position = f.Offender.Transform.Position + new Vector3(0, 0, 1);
        car.AddComponent<Engine.Physics.Rigidbody>().IsKinematic = true;
        car.AddComponent<Engine.Physics.BoxCollider>();
        f.Host.Step(2);
        car.Transform.Position = new Vector3(-300, 0, -300);
        f.Host.Step();

        Assert.Equal(0f, f.Gauge.FillAmount);
        Assert.False(f.Zone.stopAgent);
        // The zone's flag clears first; the agent is checked one step later, when it has acted on
        // it.
        f.Host.Step();
        Assert.False(f.Agent.IsStopped);
        // Longer than a full 0.9 s hold, so a bust would show if the bike, still inside, were
        // being counted again.
        f.Host.RunFor(1.5f);
        Assert.False(f.Zone.isBusted);
    }

    [Fact]
    public void Everything_stands_still_at_time_scale_zero()
    {
        var f = PursuitFixture.Create();
        f.Host.RunFor(1f);
        f.BikeIntoZone();
        f.Host.RunFor(0.3f);
        GameFreeze.Of(f.Host.Runtime).Hold(FreezeReasons.Pause);
        // Read after the freeze begins, so the two seconds that follow must leave both values
        // exactly as they are.
        var gauge = f.Gauge.FillAmount;
        var wheel = f.Wheels[0].Transform.LocalRotation;
        f.BikeAway();
        f.Host.RunFor(2f);

        // Not even the release is seen while physics is frozen.
        Assert.Equal(gauge, f.Gauge.FillAmount);
        Assert.Equal(wheel, f.Wheels[0].Transform.LocalRotation);
        Assert.True(f.Agent.IsStopped);
    }
}
