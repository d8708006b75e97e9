/*
 * Rides a bike through a headless game and judges it from outside by speed, pose, pitch and slip.
 * Each test builds its own world with BikeRig.Start, sets keys, gamepad axes or Drive inputs,
 * steps the host, then reads the controller and the transform. A key pressed with HoldKey stays
 * down over later steps until it is released, so the order of holds and steps is part of each
 * scenario. Forward is -Z and the rider's right is +X, which gives the signs in the assertions
 * their meaning. Loops written as 60 * n stand for n seconds of frames.
 */
using System.Numerics;
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Bikes;

public class BikeRidingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void Full_throttle_reaches_about_the_top_speed_and_never_more(int index)
    {
        var rig = BikeRig.Start(index);
        var top = BikeCatalog.Get(index).TopSpeed;
        var fastest = 0f;
        rig.Host.HoldKey(Key.W);
        // 60 * 14 is 840 frames, or 14 seconds, long enough for the slowest case to come within 3%
        // of its top speed.
        for (var frame = 0; frame < 60 * 14; frame++)
        {
            rig.Host.Step();
            // The peak is kept frame by frame because a brief overshoot could have settled again
            // by the time the final speed is read.
            fastest = MathF.Max(fastest, rig.Controller.Speed);
        }

        Assert.InRange(rig.Controller.Speed, top * 0.97f, top + 0.01f);
        Assert.True(fastest <= top + 0.01f, $"Peaked at {fastest} m/s, above the top speed {top}.");

        // It travelled that fast for real, straight ahead (-Z), not just in the read-out.
        Assert.True(rig.Position.Z < -top * 8f, $"Only got to {rig.Position}.");
        // No steering was given, so any sideways drift beyond 5 cm would mean the bike pulls to
        // one side.
        Assert.InRange(rig.Position.X, -0.05f, 0.05f);
    }

    [Fact]
    public void Quicker_bikes_pull_away_from_slower_ones()
    {
        // Gives each catalogue index a fresh world and the same two seconds of throttle, so the
        // speeds differ only by the bike.
        float SpeedAfterTwoSeconds(int index)
        {
            var rig = BikeRig.Start(index);
            rig.Hold(Key.W, 2f);
            return rig.Controller.Speed;
        }

        // The catalogue has to be ordered from slowest to quickest: the loop below wants each
        // speed strictly above its predecessor, so two equal bikes fail as well.
        var speeds = Enumerable.Range(0, BikeCatalog.Count).Select(SpeedAfterTwoSeconds).ToArray();
        for (var i = 1; i < speeds.Length; i++)
        {
            Assert.True(speeds[i] > speeds[i - 1], $"Bike {i} ({speeds[i]} m/s) is not quicker than bike {i - 1} ({speeds[i - 1]} m/s).");
        }
    }

    [Fact]
    public void Letting_go_of_the_throttle_coasts_down_gradually_and_stops_without_rolling_back()
    {
        var rig = BikeRig.Start();
        rig.RideUpTo(18f);
        // RideUpTo ends at the first speed at or above 18 m/s, so the bounds below are built on
        // the speed actually reached.
        var released = rig.Controller.Speed;

        rig.Host.RunFor(1f);
        var afterOne = rig.Controller.Speed;
        // Coasting must cost at least 1 m/s but no more than 40% in the first second; from exactly
        // 18 m/s that allows 10.8 to 17 m/s.
        Assert.InRange(afterOne, released * 0.6f, released - 1f);

        rig.Host.RunFor(15f);
        Assert.Equal(0f, rig.Controller.Speed, 0.01f);
        var stoppedAt = rig.Position;
        // Two more seconds expose a creep too slow for the speed check: 0.01 m/s would pass there,
        // yet it moves the bike 0.02 m, over the 0.01 m limit.
        rig.Host.RunFor(2f);
        Assert.True(Vector3.Distance(stoppedAt, rig.Position) < 0.01f, "A stopped bike crept away.");
    }

    [Fact]
    public void Brake_stops_the_bike_then_reverses_slowly()
    {
        var rig = BikeRig.Start();
        rig.RideUpTo(15f);
        rig.Host.HoldKey(Key.S);

        var previous = rig.Controller.Speed;
        var stopFrames = 0;
        // The loop ends just above zero because S stays down and the same key then drives the bike
        // backwards, which the second half of the test measures.
        while (rig.Controller.Speed > 0.5f)
        {
            rig.Host.Step();
            Assert.True(rig.Controller.Speed <= previous + 1e-4f, "Braking sped the bike up.");
            previous = rig.Controller.Speed;
            // 90 frames are one and a half seconds; the cap also keeps the loop from running for
            // ever if the brake does nothing.
            Assert.True(++stopFrames < 90, "Braking from 15 m/s took more than a second and a half.");
        }

        var stopZ = rig.Position.Z;
        rig.Host.RunFor(4f);
        var controller = rig.Controller;
        // Speed is signed and negative in reverse. The lower bound holds it to ReverseSpeed, and
        // the upper bound demands at least 2 m/s backwards.
        Assert.InRange(controller.Speed, -controller.ReverseSpeed - 0.01f, -2f);
        Assert.True(rig.Position.Z > stopZ + 2f, "Reversing did not move the bike backwards (+Z).");
    }

    /// <summary>
    /// Side is +1 for right and -1 for left. Multiplying each reading by it lets one set of
    /// assertions serve both directions: steering left to a forward X of -0.5 gives 0.5, which
    /// passes the 0.3 limit.
    /// </summary>
    [Theory]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.A, -1)]
    [InlineData(Key.Left, -1)]
    public void Steering_turns_and_leans_towards_the_pressed_side(Key key, int side)
    {
        var rig = BikeRig.Start();
        rig.RideUpTo(10f);
        rig.Host.HoldKey(Key.W);
        rig.Host.HoldKey(key);
        rig.Host.RunFor(0.8f);

        var forward = rig.Bike.Transform.Forward;
        Assert.True(forward.X * side > 0.3f, $"Facing {forward} after steering {key}.");
        Assert.True(rig.Position.X * side > 0.5f, $"Went to {rig.Position} after steering {key}.");
        Assert.True(rig.Controller.LeanAngle * side > 10f, $"Lean {rig.Controller.LeanAngle} after steering {key}.");

        // The model, not the body, leans: its up tilts towards the turn while the root stays upright.
        var modelUp = rig.Parts.Model!.Transform.Up;
        Assert.True(modelUp.X * side > 0.15f, $"Model up {modelUp}.");
        Assert.Equal(1f, rig.Bike.Transform.Up.Y, 0.001f);
    }

    [Fact]
    public void Steering_turns_faster_at_a_moderate_speed_than_at_a_standstill()
    {
        var still = BikeRig.Start();
        var before = still.Heading;
        still.Hold(Key.D, 1f);
        var turnStill = MathF.Abs(MathUtil.DeltaAngle(before, still.Heading));

        var moving = BikeRig.Start();
        moving.RideUpTo(9f);
        // The throttle stays open through the turn so the bike does not coast down towards a
        // standstill, which would blur the comparison.
        moving.Host.HoldKey(Key.W);
        // The heading is read again here because the baseline above belongs to the other rig.
        before = moving.Heading;
        moving.Hold(Key.D, 1f);
        var turnMoving = MathF.Abs(MathUtil.DeltaAngle(before, moving.Heading));

        Assert.True(turnStill < 2f, $"Turned {turnStill} degrees without moving.");
        Assert.True(turnMoving > 45f, $"Turned only {turnMoving} degrees at 9 m/s.");
    }

    [Fact]
    public void Gamepad_triggers_and_stick_ride_the_bike()
    {
        var rig = BikeRig.Start();
        rig.Host.Input.SetGamepadConnected(true);
        rig.Host.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        rig.Host.RunFor(2f);
        Assert.True(rig.Controller.Speed > 8f, $"Right trigger gave {rig.Controller.Speed} m/s.");

        rig.Host.Input.SetGamepadAxis(GamepadAxis.LeftX, -1f);
        rig.Host.RunFor(0.6f);
        Assert.True(rig.Bike.Transform.Forward.X < -0.2f, "The stick to the left did not turn left.");

        // The right trigger and the stick go back to zero first, so the left trigger is measured
        // alone and not against an open throttle.
        rig.Host.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        rig.Host.Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        rig.Host.Input.SetGamepadAxis(GamepadAxis.LeftTrigger, 1f);
        rig.Host.RunFor(1.5f);
        // This is only an upper limit: with the trigger still held, the bike may already have
        // passed zero into reverse.
        Assert.True(rig.Controller.Speed < 0.5f, $"Left trigger left it at {rig.Controller.Speed} m/s.");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wall_or_a_parked_car_stops_the_fastest_bike_at_top_speed_without_it_passing_through(bool car)
    {
        // The obstacle stands 160 m down the road so that even the fastest bike has room to pass
        // 90% of its top speed, which is asserted after the run.
        const float obstacleZ = -160f;
        var depth = car ? 1.9f : 0.5f;
        var rig = BikeRig.Start(7, (ctx, _) =>
        {
            if (car)
            {
                // A car across the road: a kinematic body, as moving traffic is.
                var body = ctx.Create("Car");
                body.Transform.Position = new Vector3(0f, 0.8f, obstacleZ);
                body.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(4.4f, 1.5f, depth);
                body.AddComponent<Engine.Physics.Rigidbody>().IsKinematic = true;
            }
            else
            {
                BikeRig.AddBlock(ctx, "Wall", new Vector3(0f, 2f, obstacleZ), new Vector3(30f, 4f, depth));
            }
        });
        // The face towards the bike lies half a depth nearer than the centre: -159.05 for the car
        // and -159.75 for the wall.
        var front = obstacleZ + (depth * 0.5f);
        // With the bike pointing along -Z, its nose is at Position.Z minus half the collider
        // length. The checks below rely on it staying straight, and no steering is given.
        var halfLength = rig.Bike.GetComponent<Engine.Physics.BoxCollider>()!.Size.Z * 0.5f;
        var fastest = 0f;

        rig.Host.HoldKey(Key.W);
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            rig.Host.Step();
            fastest = MathF.Max(fastest, rig.Controller.Speed);
            // Checked on every frame, since a fast body can cross a thin obstacle in one step: at
            // 40 m/s a sixtieth of a second covers about 0.67 m, more than the wall's 0.5 m. The
            // 0.15 m allows for slight contact overlap.
            Assert.True(rig.Position.Z - halfLength > front - 0.15f, $"The bike's nose went into the obstacle at frame {frame}: {rig.Position}.");
        }

        Assert.True(fastest > BikeCatalog.Get(7).TopSpeed * 0.9f, $"It only reached {fastest} m/s before the obstacle.");
        // Together with the check inside the loop, this brackets the nose around the face, so a
        // bike that halted early or bounced away fails too.
        Assert.True(rig.Position.Z - halfLength < front + 0.5f, $"It stopped at {rig.Position}, short of the obstacle.");
        Assert.InRange(rig.Controller.Speed, -0.5f, 0.5f);
    }

    [Fact]
    public void A_frozen_game_holds_the_bike_still_and_lets_it_go_on_afterwards()
    {
        var rig = BikeRig.Start();
        rig.RideUpTo(12f);
        rig.Host.HoldKey(Key.W);
        rig.Host.HoldKey(Key.D);
        // One frame with both keys down starts the turn, so the freeze catches the bike while it
        // is moving and steering.
        rig.Host.Step();

        GameFreeze.Of(rig.Host.Runtime).Hold(FreezeReasons.Pause);
        // The reference values are taken after one frozen frame, so they describe the held state
        // and not the last moving one.
        rig.Host.Step();
        var position = rig.Position;
        var rotation = rig.Bike.Transform.Rotation;
        var speed = rig.Controller.Speed;
        var lean = rig.Parts.Model!.Transform.LocalRotation;
        rig.Host.RunFor(2f);

        // These comparisons have no tolerance: position, rotation, speed and lean must be
        // identical after two seconds, not merely close.
        Assert.Equal(position, rig.Position);
        Assert.Equal(rotation, rig.Bike.Transform.Rotation);
        Assert.Equal(speed, rig.Controller.Speed);
        Assert.Equal(lean, rig.Parts.Model.Transform.LocalRotation);

        GameFreeze.Of(rig.Host.Runtime).Release(FreezeReasons.Pause);
        // W and D are still down, so the bike must go on without new input. Covering 4 m in half a
        // second needs an average above 8 m/s, which shows it kept its speed of about 12 m/s.
        rig.Host.RunFor(0.5f);
        Assert.True(Vector3.Distance(position, rig.Position) > 4f, "The bike did not ride on after the game resumed.");
    }

    [Fact]
    public void The_bike_settles_on_the_ground_and_stays_there_while_riding()
    {
        // The callback runs after the factory has made the bike, so this position replaces the
        // spawn point and drops the bike from 1.5 m.
        var rig = BikeRig.Start(2, (_, bike) => bike.Transform.Position = new Vector3(0f, 1.5f, 0f));
        rig.Host.RunFor(2f);
        Assert.Equal(0f, rig.Position.Y, 0.03f);
        Assert.True(rig.Controller.IsGrounded);

        rig.Host.HoldKey(Key.W);
        rig.Host.HoldKey(Key.A);
        for (var frame = 0; frame < 240; frame++)
        {
            rig.Host.Step();
            // Height is tested on each of the 240 frames, so a single hop or dip during the turn
            // fails, even if the bike has settled by the end.
            Assert.InRange(rig.Position.Y, -0.03f, 0.03f);
        }
    }

    [Fact]
    public void The_handbrake_slides_the_rear_out_and_scrubs_speed()
    {
        var rig = BikeRig.Start();
        rig.RideUpTo(16f);
        var before = rig.Heading;
        rig.Host.HoldKey(Key.Space);
        rig.Host.HoldKey(Key.D);
        var slid = false;
        for (var frame = 0; frame < 40; frame++)
        {
            rig.Host.Step();
            // The flag latches, and the absolute value ignores which way the rear goes; one frame
            // above 1.5 m/s sideways is enough.
            slid |= MathF.Abs(rig.Controller.SlipSpeed) > 1.5f;
            // Frames 0 and 1 are exempt to give the skid time to begin; from frame 2 on it must be
            // continuous.
            Assert.True(rig.Controller.IsSkidding || frame < 2, $"Not skidding at frame {frame}.");
        }

        Assert.True(slid, "The handbrake turn never slid sideways.");
        Assert.True(rig.Controller.Speed < 14f, $"Still at {rig.Controller.Speed} m/s on the handbrake.");

        // A handbrake turn swings round harder than the same steering without it.
        var plain = BikeRig.Start();
        plain.RideUpTo(16f);
        var plainBefore = plain.Heading;
        // 40f / 60f seconds equals the 40 frames of the handbrake run, so both headings change
        // over the same time from the same entry speed.
        plain.Hold(Key.D, 40f / 60f);
        Assert.True(
            MathF.Abs(MathUtil.DeltaAngle(before, rig.Heading)) > MathF.Abs(MathUtil.DeltaAngle(plainBefore, plain.Heading)),
            "The handbrake did not tighten the turn.");
    }

    [Fact]
    public void Placing_the_bike_puts_it_at_rest_where_asked()
    {
        var rig = BikeRig.Start();
        rig.RideUpTo(15f);
        // Turning by -90 degrees about Y carries -Z onto +X, which is why the forward X is
        // expected to be 1 below.
        var facingEast = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        rig.Controller.PlaceAt(new Vector3(30f, 0f, 5f), facingEast);
        // One step lets leftover motion show itself: at 15 m/s a single frame would carry the bike
        // 0.25 m, five times the distance allowed.
        rig.Host.Step();

        Assert.True(Vector3.Distance(new Vector3(30f, 0f, 5f), rig.Position) < 0.05f, $"At {rig.Position}.");
        Assert.Equal(1f, rig.Bike.Transform.Forward.X, 0.01f);
        Assert.Equal(0f, rig.Controller.Speed, 0.01f);
    }

    [Fact]
    public void Moving_the_bike_by_its_transform_while_riding_lands_it_at_rest()
    {
        var rig = BikeRig.Start();
        rig.RideUpTo(18f);
        rig.Host.HoldKey(Key.W);
        // This writes the transform directly instead of calling PlaceAt, so the controller has to
        // notice the jump itself and drop its old speed.
        rig.Bike.Transform.Position = new Vector3(-50f, 0f, 40f);
        rig.Bike.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        rig.Host.Step();
        // W is still down, so up to 1 m/s is allowed for one frame of fresh acceleration; the
        // earlier 18 m/s has to be gone.
        Assert.True(MathF.Abs(rig.Controller.Speed) < 1f, $"Still doing {rig.Controller.Speed} m/s after being placed.");
        Assert.True(Vector3.Distance(new Vector3(-50f, 0f, 40f), rig.Position) < 0.1f, $"At {rig.Position}.");

        // It then rides off the way it was turned (+Z).
        rig.Host.RunFor(1f);
        Assert.True(rig.Position.Z > 42f, $"At {rig.Position}.");
    }

    [Fact]
    public void The_ridden_bike_hums_rising_with_speed_and_a_parked_one_is_silent()
    {
        GameObject? parked = null;
        var rig = BikeRig.Start(0, (ctx, _) =>
        {
            parked = BikeFactory.Create(ctx.Runtime, 1, new Vector3(10f, 0f, 0f));
            parked.GetComponent<BikeController>()!.PlayerControlled = false;
        });
        // One frame has to run before the sound is read, so that this pitch is the idle value
        // later compared with the pitch at speed.
        rig.Host.Step();
        var hum = rig.Bike.GetComponent<AudioSource>()!;
        var idle = hum.Pitch;
        Assert.True(hum.IsPlaying);
        Assert.False(parked!.GetComponent<AudioSource>()!.IsPlaying);

        rig.Hold(Key.W, 3f);
        Assert.True(hum.Pitch > idle + 0.3f, $"Pitch {hum.Pitch} at speed, {idle} at idle.");
        // Exactly one start of the engine clip in the whole run proves that the hum is bent in
        // pitch and not restarted, and that the parked bike did not start one.
        Assert.Single(rig.Audio.Started, s => s.ClipName == "engine");
    }

    [Fact]
    public void A_bot_drives_a_bike_that_is_not_player_controlled_and_keys_do_nothing()
    {
        var rig = BikeRig.Start(1);
        rig.Controller.PlayerControlled = false;
        rig.Hold(Key.W, 1f);
        Assert.Equal(0f, rig.Controller.Speed, 0.01f);

        // Drive is called once and its input has to last for the whole second that follows; the
        // throttle reading at the end confirms that it was kept.
        rig.Controller.Drive(throttle: 1f, brake: 0f, steer: 0f);
        rig.Host.RunFor(1f);
        Assert.True(rig.Controller.Speed > 4f);
        Assert.Equal(1f, rig.Controller.Throttle);
    }
}
