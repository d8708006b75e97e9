/*
 * Checks that riding input goes through the rebindable action map and not through fixed keys. Each
 * test starts a BikeRig, changes or keeps the host's input bindings, holds keys or a gamepad
 * button for some simulated time, and then reads the controller's speed, steer or handbrake.
 */
using CityPatrol.Engine.Input;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Bikes;

public sealed class ReboundRidingTests
{
    [Fact]
    public void A_rebound_throttle_rides_with_the_new_key_and_the_old_one_does_nothing()
    {
        var rig = BikeRig.Start();
        var bindings = rig.Host.Input.Bindings;
        Assert.True(bindings.TryBindKey(GameActions.Throttle, 0, Key.I, out _));
        bindings.ClearKey(GameActions.Throttle, 1);

        // The old keys are tried first, while the bike stands still, so any speed here could only
        // come from them.
        rig.Hold(Key.W, 1f);
        rig.Hold(Key.Up, 0.5f);
        Assert.InRange(rig.Controller.Speed, -0.01f, 0.01f);

        rig.Hold(Key.I, 1.5f);
        Assert.True(rig.Controller.Speed > 3f, $"Only {rig.Controller.Speed} m/s on the new throttle key.");
    }

    [Fact]
    public void Steering_and_handbrake_follow_their_new_keys()
    {
        var rig = BikeRig.Start();
        var bindings = rig.Host.Input.Bindings;
        Assert.True(bindings.TryBindKey(GameActions.SteerLeft, 0, Key.J, out _));
        Assert.True(bindings.TryBindKey(GameActions.Handbrake, 0, Key.LeftShift, out _));
        rig.RideUpTo(8f);

        rig.Host.HoldKey(Key.J);
        rig.Host.RunFor(0.5f);
        // Left is the negative side of Steer.
        Assert.True(rig.Controller.Steer < -0.5f, $"Steer {rig.Controller.Steer} on the new left key.");
        rig.Host.ReleaseKey(Key.J);

        // Space stays down for the rest of the test, so its own check has to come before LeftShift
        // is pressed.
        rig.Host.HoldKey(Key.Space);
        rig.Host.RunFor(0.1f);
        Assert.False(rig.Controller.Handbrake);
        rig.Host.HoldKey(Key.LeftShift);
        rig.Host.RunFor(0.1f);
        Assert.True(rig.Controller.Handbrake);
    }

    [Fact]
    public void The_gamepad_south_button_pulls_the_handbrake_by_default()
    {
        var rig = BikeRig.Start();
        rig.Host.Input.SetGamepadButton(GamepadButton.South, true);
        rig.Host.RunFor(0.1f);
        Assert.True(rig.Controller.Handbrake);
    }
}
