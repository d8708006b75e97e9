/*
 * Drives a PathFollower in fixed 1/60 s steps and checks where it ends up, how fast it goes and
 * how far it strays from its path. The junction tests take their corners from PathOn, which
 * searches a shared road grid, and pass them to Car, which places, aims and starts the follower;
 * the others write short paths by hand. A test calls Update itself when it must look at every
 * step, and Run when the end state is enough. Loops that wait for arrival are capped in simulated
 * seconds, so a follower that never arrives fails an assertion instead of hanging.
 */
using System.Numerics;
using CityPatrol.Engine.Navigation;

namespace CityPatrol.Engine.Tests.Navigation;

public class PathFollowerTests
{
    private const float Step = 1f / 60f;

    // The cars below cut corners by at most their PathTolerance (0.3 m); lanes are 4 m apart.
    private const float LaneTolerance = 0.35f;

    /// <summary>
    /// Two by two blocks of 40 m put the road centre lines at 0, 40 and 80 on both axes, with lanes
    /// 2 m either side. The trip coordinates depend on these numbers.
    /// </summary>
    private static readonly NavGraph Grid = RoadGridBuilder.Build(2, 2, 40f, 2f);

    /// <summary>
    /// Traffic keeps right, so the lane at z = 2 heads +X, x = 38 heads +Z and x = 42 heads -Z.
    /// Each point lies on a lane: (12, 0, 2) to (38, 0, 25) drives +X and turns right before the
    /// centre line at x = 40. In the last trip the goal is 20 m behind on a one-way lane, which
    /// forces a detour.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Trips => new()
    {
        { "right turn", new Vector3(12, 0, 2), new Vector3(38, 0, 25) },
        { "left turn", new Vector3(12, 0, 42), new Vector3(42, 0, 20) },
        { "right turn mid-grid", new Vector3(12, 0, 42), new Vector3(38, 0, 60) },
        { "straight across", new Vector3(12, 0, 2), new Vector3(60, 0, 2) },
        { "two junctions", new Vector3(-2, 0, 10), new Vector3(70, 0, 42) },
        { "goal behind, round the block", new Vector3(30, 0, 2), new Vector3(10, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void Reaches_the_destination_across_junctions_without_leaving_the_lane(string name, Vector3 from, Vector3 to)
    {
        var corners = PathOn(from, to);
        var follower = Car(corners);
        var worst = 0f;
        var time = 0f;
        while (!follower.ReachedDestination && time < 120f)
        {
            follower.Update(Step);
            time += Step;
            // The largest distance over the whole drive is kept, because a car that cuts a corner
            // is back on its lane by the time it arrives.
            worst = MathF.Max(worst, NavTestGraphs.DistanceToPolyline(follower.Corners, follower.Position));
            Assert.InRange(follower.Speed, 0f, follower.MaxSpeed);
        }

        Assert.True(follower.ReachedDestination, $"{name}: not there after {time} s, {follower.RemainingDistance} m to go");
        Assert.True(Vector3.Distance(corners[^1], follower.Position) < 0.02f, $"{name}: stopped at {follower.Position}");
        Assert.True(worst <= LaneTolerance, $"{name}: strayed {worst} m from the lane");
        Assert.Equal(0f, follower.Speed);

        // Arrival must not take absurdly long: at most three times the time at top speed, plus a start.
        Assert.True(time < (3f * PathLength(corners) / follower.MaxSpeed) + 3f, $"{name}: took {time} s");
    }

    [Fact]
    public void Speeds_up_no_faster_than_its_acceleration_and_brakes_to_the_stopping_distance()
    {
        var follower = new PathFollower(Vector3.Zero, 0f)
        {
            MaxSpeed = 10f,
            Acceleration = 4f,
            StoppingDistance = 3f,
        };
        // The goal is 100 m away and the stopping distance 3 m, so the follower should halt at z =
        // -97.
        follower.SetPath([Vector3.Zero, new Vector3(0, 0, -100)]);
        var previous = 0f;
        var time = 0f;
        var topSpeed = 0f;
        while (!follower.ReachedDestination && time < 60f)
        {
            follower.Update(Step);
            time += Step;
            // Only gains in speed are limited here, to 4 / 60 = 0.067 m/s per step plus rounding;
            // the braking rate is covered by the total time below.
            Assert.True(follower.Speed - previous <= (4f * Step) + 1e-4f, $"speed jumped {previous} -> {follower.Speed}");
            Assert.True(follower.Speed <= 10f);
            topSpeed = MathF.Max(topSpeed, follower.Speed);
            previous = follower.Speed;
        }

        Assert.True(follower.ReachedDestination);
        Assert.Equal(3f, follower.RemainingDistance, 1);
        Assert.Equal(-97f, follower.Position.Z, 1);
        Assert.Equal(10f, topSpeed, 2);

        // 97 m with 4 m/s^2 each way and a 10 m/s cap: 2.5 s up, 2.5 s down, 72 m cruising at 10 m/s.
        Assert.InRange(time, 12.0f, 12.6f);
    }

    [Fact]
    public void Stopped_stands_still_and_keeps_the_path_then_drives_on()
    {
        var corners = PathOn(new Vector3(12, 0, 2), new Vector3(42, 0, 60));
        var follower = Car(corners);
        Run(follower, 2f);
        Assert.True(follower.Speed > 1f);

        follower.Stopped = true;
        // Setting Stopped is followed by one Update before the state is recorded, so the values
        // compared below are those of a follower that has already halted.
        follower.Update(Step);
        var position = follower.Position;
        var remaining = follower.RemainingDistance;
        var corner = follower.CornerIndex;
        Assert.Equal(0f, follower.Speed);
        Assert.Equal(Vector3.Zero, follower.Velocity);
        // ReachedDestination stays false while stopped, so Run uses up the full 3 s.
        Run(follower, 3f);
        Assert.Equal(position, follower.Position);
        Assert.Equal(remaining, follower.RemainingDistance);
        Assert.Equal(corner, follower.CornerIndex);
        Assert.True(follower.HasPath);
        Assert.False(follower.ReachedDestination);

        follower.Stopped = false;
        follower.Update(Step);
        // One step at 6 m/s^2 gives at most 0.1 m/s, which shows that the car starts again from
        // rest and does not jump back to its earlier speed.
        Assert.True(follower.Speed > 0f && follower.Speed <= (follower.Acceleration * Step) + 1e-4f);
        Run(follower, 60f);
        Assert.True(follower.ReachedDestination);
        Assert.True(Vector3.Distance(corners[^1], follower.Position) < 0.02f);
    }

    [Fact]
    public void Zero_time_step_changes_nothing_even_mid_turn()
    {
        var follower = Car(PathOn(new Vector3(12, 0, 2), new Vector3(38, 0, 25)));
        // Corner index 2 puts the car past the first corners of the turn, where heading and speed
        // are both in play.
        while (follower.CornerIndex < 2)
        {
            follower.Update(Step);
        }

        var before = Snapshot(follower);
        for (var i = 0; i < 10; i++)
        {
            follower.Update(0f);
        }

        // The tuples are compared field by field without tolerance, so even a tiny drift over the
        // ten empty updates fails.
        Assert.Equal(before, Snapshot(follower));
        // A car at rest would pass the comparison trivially, so it must still be moving.
        Assert.True(before.Speed > 0f);
    }

    [Fact]
    public void A_corner_right_beside_a_fast_agent_is_reached_instead_of_circled()
    {
        var follower = new PathFollower(Vector3.Zero, 0f) { MaxSpeed = 15f, Acceleration = 10f, AngularSpeed = 90f };
        follower.SetPath([Vector3.Zero, new Vector3(0, 0, -200)]);
        // Top speed takes 15 / 10 = 1.5 s to reach, so after 3 s the agent is at full speed with
        // most of the 200 m still ahead.
        Run(follower, 3f);
        Assert.Equal(15f, follower.Speed, 2);

        // At 15 m/s and 90 deg/s the turning circle has a radius near 10 m; the target is 2 m to the right.
        var target = follower.Position + new Vector3(2, 0, 0);
        // The new path replaces the old one while the agent is moving. Its only corner lies well
        // inside the turning circle, so steering at full speed would orbit it; the agent has to
        // slow down to get there.
        follower.SetPath([target]);
        var time = Run(follower, 20f);
        Assert.True(follower.ReachedDestination, $"still {follower.RemainingDistance} m away");
        Assert.True(time < 6f, $"took {time} s");
    }

    [Fact]
    public void A_u_turn_in_the_path_is_taken_on_the_spot_without_wandering_off()
    {
        // The way back runs almost on top of the way out, a turn of nearly 180 degrees. At 12 m/s
        // and 120 deg/s the turning radius is about 5.7 m, so keeping within 0.5 m rules out
        // taking it at speed.
        var corners = new[] { Vector3.Zero, new Vector3(0, 0, -30), new Vector3(0.5f, 0, 0) };
        var follower = new PathFollower(Vector3.Zero, 0f) { MaxSpeed = 12f, Acceleration = 6f, AngularSpeed = 120f };
        follower.SetPath(corners);
        var worst = 0f;
        var time = 0f;
        while (!follower.ReachedDestination && time < 30f)
        {
            follower.Update(Step);
            time += Step;
            worst = MathF.Max(worst, NavTestGraphs.DistanceToPolyline(corners, follower.Position));
        }

        Assert.True(follower.ReachedDestination);
        Assert.True(worst < 0.5f, $"strayed {worst} m");
    }

    [Fact]
    public void Heading_matches_the_engine_rotation_and_faces_the_way_it_drives()
    {
        var follower = new PathFollower(Vector3.Zero, 0f);
        // Yaw 0 faces -Z, the convention that the Rotation check below relies on too.
        Assert.Equal(-Vector3.UnitZ, follower.Forward);

        follower.FaceTowards(new Vector3(5, 0, 0));
        Assert.True(Vector3.Distance(Vector3.UnitX, follower.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(follower.Forward, Vector3.Transform(-Vector3.UnitZ, follower.Rotation)) < 1e-5f);

        // Facing +X, sent to +Z: it turns left (positive yaw) and then drives at the target.
        var target = new Vector3(0, 0, 20);
        follower.SetPath([target]);
        Run(follower, 2f);
        // The follower has to be under way, or the velocity check at the end would compare two
        // zero vectors. The checks look at the final heading, not at the side it turned to.
        Assert.True(follower.Speed > 1f);
        var bearing = Vector3.Normalize(target - follower.Position);
        Assert.True(Vector3.Dot(bearing, follower.Forward) > 0.999f, $"forward {follower.Forward}, target bearing {bearing}");
        Assert.True(Vector3.Distance(follower.Velocity, follower.Forward * follower.Speed) < 1e-4f);
    }

    [Fact]
    public void Follows_the_height_of_the_path()
    {
        // A yaw of pi faces +Z, straight along the path, so no time goes into turning first.
        var follower = new PathFollower(Vector3.Zero, MathF.PI) { MaxSpeed = 5f };
        follower.SetPath([Vector3.Zero, new Vector3(0, 4, 20), new Vector3(0, 4, 30)]);
        var time = 0f;
        while (follower.Position.Z < 10f && time < 20f)
        {
            follower.Update(Step);
            time += Step;
        }

        // The first leg climbs 4 m over 20 m, so at z = 10 the height should be 2. The loop can
        // overshoot by one step, 5 / 60 = 0.08 m, which adds less than 0.02 m of height and
        // vanishes in the rounding to one decimal.
        Assert.Equal(2f, follower.Position.Y, 1);
        Run(follower, 20f);
        Assert.True(follower.ReachedDestination);
        // This comparison is exact: the follower must end on the last corner itself, not just near
        // it.
        Assert.Equal(new Vector3(0, 4, 30), follower.Position);
    }

    [Fact]
    public void Without_a_path_it_stays_put()
    {
        var follower = new PathFollower(new Vector3(1, 2, 3), 0.5f);
        Run(follower, 1f);
        Assert.Equal(new Vector3(1, 2, 3), follower.Position);
        Assert.False(follower.HasPath);
        Assert.Equal(0f, follower.RemainingDistance);

        follower.SetPath([new Vector3(1, 2, -10)]);
        // No Update runs between SetPath and ResetPath, so any movement afterwards would come from
        // a path that was not dropped.
        follower.ResetPath();
        Run(follower, 1f);
        Assert.Equal(new Vector3(1, 2, 3), follower.Position);
    }

    /// <summary>
    /// Fails the test at once when no route exists, so a badly placed trip is not mistaken for a
    /// fault in the follower.
    /// </summary>
    private static List<Vector3> PathOn(Vector3 from, Vector3 to)
    {
        var corners = new List<Vector3>();
        Assert.True(new PathFinder(Grid).FindPath(from, to, corners));
        return corners;
    }

    /// <summary>
    /// Needs at least two corners: the car is placed on the first and turned towards the second
    /// before the path is set, so it starts in line with its lane.
    /// </summary>
    private static PathFollower Car(List<Vector3> corners)
    {
        var follower = new PathFollower(corners[0], 0f)
        {
            MaxSpeed = 12f,
            Acceleration = 6f,
            AngularSpeed = 120f,
        };
        follower.FaceTowards(corners[1]);
        follower.SetPath(corners);
        return follower;
    }

    /// <summary>
    /// Returns the simulated time used, which is less than the limit when the follower arrives
    /// early. Callers check ReachedDestination themselves, as running out of time is not an error
    /// here.
    /// </summary>
    private static float Run(PathFollower follower, float seconds)
    {
        var time = 0f;
        while (time < seconds && !follower.ReachedDestination)
        {
            follower.Update(Step);
            time += Step;
        }

        return time;
    }

    private static float PathLength(List<Vector3> corners)
    {
        var length = 0f;
        for (var i = 0; i + 1 < corners.Count; i++)
        {
            length += Vector3.Distance(corners[i], corners[i + 1]);
        }

        return length;
    }

    private static (Vector3 Position, float Yaw, float Speed, int Corner, float Remaining, bool Reached) Snapshot(PathFollower f) =>
        (f.Position, f.Yaw, f.Speed, f.CornerIndex, f.RemainingDistance, f.ReachedDestination);
}
