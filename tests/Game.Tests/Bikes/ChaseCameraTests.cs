/*
 * Checks how the chase camera follows: its place behind the bike, its widening view, its look into
 * turns, its catching up and its avoidance of walls. Most tests take a rig and camera from Start,
 * which has run one frame, then ride and compare the camera's transform with the bike's.
 * AssertBehindAndLookingAt holds the shared idea of a good chase position. The frame-rate test
 * builds a scene of its own with a bare target, because it needs a host with a chosen frame
 * length.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Rendering;
using CityPatrol.Game.Bikes;

namespace CityPatrol.Game.Tests.Bikes;

public class ChaseCameraTests
{
    private static (BikeRig Rig, ChaseCamera Chase) Start(int index = 0, Action<Engine.Scenes.SceneContext>? extra = null) => BikeRig.WithChaseCamera(index, extra);

    private static void AssertBehindAndLookingAt(BikeRig rig, ChaseCamera chase, float minBehind)
    {
        var offset = chase.Transform.Position - rig.Position;
        var forward = rig.Bike.Transform.Forward;
        // Measured along the bike's own direction, so it holds after a turn too. With the bike
        // facing -Z and the camera 5 m away towards +Z, the dot product is -5 and the result 5; a
        // camera in front gives a negative number.
        var behind = -Vector3.Dot(offset, forward);
        Assert.True(behind > minBehind, $"Camera only {behind} m behind the bike ({offset}).");
        Assert.InRange(offset.Y, chase.Height - 0.3f, chase.Height + 0.3f);
        Assert.True(MathF.Abs(Vector3.Dot(offset, rig.Bike.Transform.Right)) < 1.5f, $"Camera off to the side: {offset}.");
        var toBike = Vector3.Normalize(rig.Position + (Vector3.UnitY * chase.LookHeight) - chase.Transform.Position);
        Assert.True(Vector3.Dot(chase.Transform.Forward, toBike) > 0.95f, "The camera is not looking at the bike.");
    }

    [Fact]
    public void It_starts_right_behind_the_bike_and_stays_behind_it_through_a_turn()
    {
        var (rig, chase) = Start();
        // Only one frame has run, so the camera has to start in its place rather than glide there.
        AssertBehindAndLookingAt(rig, chase, chase.Distance - 0.1f);

        rig.RideUpTo(12f);
        rig.Host.HoldKey(Key.W);
        rig.Hold(Key.D, 1.2f);
        // W is still held, so the bike rides on while the camera swings round behind the new
        // heading. The looser 0.6 of the distance below allows for that.
        rig.Host.RunFor(2f);
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(0f, rig.Heading)) > 60f, "The bike should have turned well round.");
        AssertBehindAndLookingAt(rig, chase, chase.Distance * 0.6f);
    }

    [Fact]
    public void The_view_widens_with_speed()
    {
        var (rig, chase) = Start(7);
        rig.Host.RunFor(1f);
        // Read after a second at rest, as the baseline that must match BaseFieldOfView.
        var still = chase.Camera!.FieldOfView;
        rig.Hold(Key.W, 10f);
        var fast = chase.Camera.FieldOfView;
        Assert.Equal(chase.BaseFieldOfView, still, 0.5f);
        // Ten seconds of throttle must widen the view by at least 6 degrees, but never beyond
        // SpeedFieldOfView.
        Assert.InRange(fast, still + 6f, still + chase.SpeedFieldOfView + 0.01f);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void Catching_up_takes_the_same_course_at_any_frame_rate(float frameSeconds)
    {
        // Reference: the same third of a second at 60 frames a second.
        var reference = CatchUp(1f / 60f);
        var other = CatchUp(frameSeconds);
        Assert.True(Vector3.Distance(reference, other) < 0.02f, $"At {1f / frameSeconds:0} fps the camera was at {other}, at 60 fps at {reference}.");

        // Runs a third of a second of pursuit at the given frame length and returns where the
        // camera got to. Easing by a fixed fraction per frame would give different places at
        // different rates.
        static Vector3 CatchUp(float frameSeconds)
        {
            var host = new HeadlessHost { FrameSeconds = frameSeconds };
            GameSetup.Install(host.Runtime, GameServices.ForTests());
            Transform? target = null;
            ChaseCamera? chase = null;
            host.Runtime.Scenes.Register("Camera Course", ctx =>
            {
                target = ctx.Create("Target").Transform;
                var camera = ctx.Create("Camera");
                camera.AddComponent<Camera>();
                chase = camera.AddComponent<ChaseCamera>();
                chase.Target = target;
            });
            host.LoadScene("Camera Course");
            // The first frame puts the camera in place at the origin; only then does the target
            // jump, so the runs share one starting point.
            host.Step();
            target!.Position = new Vector3(10f, 0f, -6f);
            // That is 10 frames at 30, 20 at 60 and 48 at 144 frames a second, so no run gains or
            // loses part of a frame.
            host.RunFor(1f / 3f); // a whole number of frames at all three rates
            var moved = chase!.Transform.Position;
            // A camera that had already arrived, or had not moved, would match at any rate and
            // make the comparison worthless.
            Assert.True(moved.X > 2f && moved.X < 9.5f, $"Camera at {moved}: it should be on its way, not there yet.");
            return moved;
        }
    }

    [Fact]
    public void A_wall_behind_the_bike_pulls_the_camera_in_front_of_it()
    {
        var (rig, chase) = Start(7, ctx => BikeRig.AddBlock(ctx, "Wall", new Vector3(0f, 3f, 3.2f), new Vector3(20f, 6f, 0.4f)));
        rig.Host.RunFor(1f);
        var camera = chase.Transform.Position;
        // The wall is 0.4 thick around z = 3.2, so its near face is at 3.
        Assert.True(camera.Z < 3f, $"The camera went into or past the wall: {camera}.");
        Assert.True(camera.Z > rig.Position.Z + 1f, "The camera should still be behind the bike.");
    }

    [Fact]
    public void Following_another_bike_jumps_straight_behind_it()
    {
        // The callback fills the list before the first FollowEquipped call, with the rig's own
        // bike at index 0.
        var bikes = new List<GameObject>();
        ChaseCamera? chase = null;
        var rig = BikeRig.Start(0, (ctx, first) =>
        {
            bikes.Add(first);
            bikes.Add(BikeFactory.Create(ctx.Runtime, 4, new Vector3(40f, 0f, 20f), 90f));
            var camera = ctx.Create("Main Camera");
            camera.AddComponent<Camera>();
            chase = camera.AddComponent<ChaseCamera>();
            chase.FollowEquipped(bikes, 0);
        });
        rig.Host.Step();

        // Index 9 lies past the end of the two-bike list; the camera is expected to take the last
        // bike instead of failing or keeping its old target.
        chase!.FollowEquipped(bikes, 9);
        rig.Host.Step();
        Assert.Same(bikes[1].Transform, chase.Target);
        var offset = chase.Transform.Position - bikes[1].Transform.Position;
        // The bikes are over 40 m apart and a single frame has passed, so a camera that eased
        // across would still be far away.
        Assert.True(-Vector3.Dot(offset, bikes[1].Transform.Forward) > chase.Distance - 0.2f, $"Offset {offset}.");
    }

    [Fact]
    public void Round_a_building_corner_the_camera_never_goes_inside_it_or_below_the_road()
    {
        // A block on the left of the road; the bike rides past it and turns left round its corner.
        var min = new Vector3(-22f, 0f, -40f);
        var max = new Vector3(-1.3f, 12f, 20f);
        var (rig, chase) = Start(7, ctx => BikeRig.AddBlock(ctx, "Block", (min + max) * 0.5f, max - min));
        // There is no lower height limit, so a camera pushed beneath the block counts as inside as
        // well.
        bool Inside(Vector3 p) => p.X > min.X && p.X < max.X && p.Y < max.Y && p.Z > min.Z && p.Z < max.Z;

        rig.Host.HoldKey(Key.W);
        var turned = false;
        for (var frame = 0; frame < 60 * 9; frame++)
        {
            // The block ends at z = -40; turning starts 4 m beyond, so the bike clears the corner
            // while the camera is still beside the block.
            if (!turned && rig.Position.Z < -44f)
            {
                turned = true;
                rig.Host.HoldKey(Key.A);
            }

            // A left turn raises the heading. Steering is let go just short of a right angle, and
            // the bike then rides along behind the block.
            if (turned && MathUtil.DeltaAngle(0f, rig.Heading) > 88f)
            {
                rig.Host.ReleaseKey(Key.A);
            }

            rig.Host.Step();
            var camera = chase.Transform.Position;
            Assert.False(Inside(camera), $"The camera is inside the block at {camera} (frame {frame}, bike at {rig.Position}).");
            Assert.True(camera.Y > rig.Position.Y + 0.5f, $"The camera went down to {camera.Y} m.");
        }

        // Makes sure the ride really went round: a bike stuck at the corner would leave the camera
        // checks with little to prove.
        Assert.True(turned && rig.Position.X < -6f, $"The bike did not get round the corner: {rig.Position}.");
    }

    [Theory]
    [InlineData(Key.D, 1)]
    [InlineData(Key.A, -1)]
    public void Into_a_turn_the_camera_looks_to_the_inside(Key key, int side)
    {
        var (rig, chase) = Start();
        rig.RideUpTo(10f);
        rig.Host.HoldKey(Key.W);
        rig.Host.RunFor(1f);
        var right = rig.Bike.Transform.Right;
        var straight = Vector3.Dot(chase.Transform.Forward, right);

        rig.Host.HoldKey(key);
        // Read early in the turn, while the camera's body still trails behind the bike's new
        // heading.
        rig.Host.RunFor(0.25f);
        var bikeRight = rig.Bike.Transform.Right;
        // Uses the bike's right axis as it is now, not the one from before the turn. A camera that
        // merely lagged would point to the outside and give a negative value; above 0.08 it looks
        // about 5 degrees or more into the turn.
        var look = Vector3.Dot(chase.Transform.Forward, bikeRight) * side;
        Assert.True(look > 0.08f, $"Turning {key}, the camera looks {look} to the inside (straight: {straight}).");
    }
}
