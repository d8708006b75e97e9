/*
 * Checks the garage turntable by reading the angular velocity of its rigid body while pointer
 * input is fed to a headless garage. Spin is the common measure: positive is the way the platform
 * turns by itself, negative the way a drag to the right turns it. Where the press begins decides
 * what happens first, as one on the open view stops the platform and one on the interface does
 * not. Pointer changes are each followed by a Step, which lets the game see them.
 */
using System.Numerics;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Physics;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Tests.Frontend;

public sealed class TurntableTests : IDisposable
{
    /// <summary>
    /// GameConstants holds state for the whole process, so it is reset to keep one test from
    /// leaking into the next.
    /// </summary>
    public void Dispose() => GameConstants.ResetProcessState();

    // A spot on the 3D view with no interface over it (the floor below the turntable's middle).
    private static readonly Vector2 OpenFloor = new(420, 560);

    // Over the feature panel.
    private static readonly Vector2 OverPanel = new(1050, 300);

    private static float Spin(GarageRig rig) => rig.Host.FindRequired("Platform").GetComponent<Rigidbody>()!.AngularVelocity.Y;

    [Fact]
    public void Each_enabling_gives_the_same_spin_about_the_upward_axis()
    {
        var rig = GarageRig.Open();
        rig.Host.Step(2);
        var first = Spin(rig);
        Assert.True(first > 0.3f, $"spin {first}");

        var platform = rig.Host.FindRequired("Platform");
        // Switching off and on runs the enabling again. If it added to the speed already there,
        // the result would be near twice the first and miss the 0.02 tolerance.
        platform.SetActive(false);
        rig.Host.Step();
        platform.SetActive(true);
        rig.Host.Step(2);
        Assert.Equal(first, Spin(rig), 0.02f);

        // A third time, after it has been stopped by hand.
        rig.Host.Click(OpenFloor);
        Assert.Equal(0f, Spin(rig), 0.001f);
        platform.SetActive(false);
        rig.Host.Step();
        platform.SetActive(true);
        rig.Host.Step(2);
        Assert.Equal(first, Spin(rig), 0.02f);
    }

    [Fact]
    public void A_press_on_the_view_stops_the_spin_and_a_drag_to_the_right_turns_against_it()
    {
        var rig = GarageRig.Open();
        rig.Host.Step(2);
        var input = rig.Host.Input;
        input.SetPointerPosition(OpenFloor);
        rig.Host.Step();
        input.SetPointerButton(PointerButton.Left, true);
        rig.Host.Step();
        Assert.Equal(0f, Spin(rig), 0.001f);
        var turntable = rig.Host.Get<RotatePlatform>();
        Assert.True(turntable.dragging);
        // The body's rotation has to be free during a drag, or the pointer could not turn it.
        Assert.False(turntable.rb!.FreezeRotation);

        for (var i = 1; i <= 10; i++)
        {
            input.SetPointerPosition(OpenFloor + new Vector2(i * 12, 0));
            rig.Host.Step();
        }

        Assert.True(Spin(rig) < -0.1f, $"spin {Spin(rig)}");
        input.SetPointerButton(PointerButton.Left, false);
        rig.Host.Step();
        Assert.False(turntable.dragging);

        // Released, it keeps turning the way it was dragged.
        var afterDrag = Spin(rig);
        rig.Host.Step(10);
        // Both speeds are negative, so the second bound limits a gain: after -1.0 the spin must
        // stay above -1.1. It may slow down, but not stop or reverse.
        Assert.True(Spin(rig) < 0f && Spin(rig) > afterDrag * 1.1f, $"spin {Spin(rig)} after {afterDrag}");
    }

    [Fact]
    public void A_press_on_the_interface_does_not_stop_the_spin_but_a_drag_from_there_still_turns_it()
    {
        var rig = GarageRig.Open();
        rig.Host.Step(2);
        var before = Spin(rig);
        rig.Host.Click(OverPanel);
        // Allows the spin to lose up to a tenth while the click is played; a stop would read 0.
        Assert.True(Spin(rig) > before * 0.9f, $"spin {Spin(rig)} from {before}");

        var input = rig.Host.Input;
        input.SetPointerButton(PointerButton.Left, true);
        rig.Host.Step();
        // This drag works against a running spin, not from a standstill, and has to carry it
        // through zero: twenty moves of 10, 200 in all.
        for (var i = 1; i <= 20; i++)
        {
            input.SetPointerPosition(OverPanel + new Vector2(i * 10, 0));
            rig.Host.Step();
        }

        input.SetPointerButton(PointerButton.Left, false);
        rig.Host.Step();
        Assert.True(Spin(rig) < 0f, $"spin {Spin(rig)} after a drag to the right from {before}");
    }
}
