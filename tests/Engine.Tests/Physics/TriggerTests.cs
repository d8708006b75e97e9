/*
 * Checks when PhysicsSpace reports that a shape has entered or left a trigger, and that triggers
 * do not block bodies. Tests place bodies, move them with SetPose or let them fall, step the space
 * and compare the events as "Kind:trigger/other" strings. Events pile up in the space until
 * TakeEvents or ClearTriggerEvents empties them, so the point at which a test takes them decides
 * what it sees. The shared space has no gravity; tests that need falling bodies create and dispose
 * their own.
 */
using System.Numerics;
using CityPatrol.Engine.Physics;
using static CityPatrol.Engine.Tests.Physics.PhysicsTestScene;

namespace CityPatrol.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly PhysicsSpace _space = new() { Gravity = Vector3.Zero };

    public void Dispose() => _space.Dispose();

    /// <summary>
    /// The pairs of body kinds under test. In the last one the trigger itself moves, towards a
    /// sphere that stands still.
    /// </summary>
    public enum Layout
    {
        StaticTriggerKinematicSphere,
        StaticTriggerDynamicSphere,
        KinematicTriggerStaticSphere,
    }

    // The trigger is a box of half size 1 at the origin; the other shape is a sphere of radius 0.5,
    // so the two just touch when the sphere's centre is at x = 1.5.
    public static TheoryData<Layout, float[], string[]> Placements()
    {
        var data = new TheoryData<Layout, float[], string[]>();
        // Every layout gets the same seven paths, so the reports must not depend on the body kinds
        // or on which side moves.
        foreach (var layout in Enum.GetValues<Layout>())
        {
            var (zone, car) = layout == Layout.KinematicTriggerStaticSphere ? ("zone", "parked") : ("zone", "car");
            var enter = $"Enter:{zone}/{car}";
            var exit = $"Exit:{zone}/{car}";
            data.Add(layout, [0f], [enter]);
            data.Add(layout, [3f], []);
            // The touching distance is 1 + 0.5 = 1.5, so 1.49 overlaps by 0.01 and 1.51 leaves a
            // gap of 0.01.
            data.Add(layout, [1.49f], [enter]);
            data.Add(layout, [1.51f], []);
            // Moving about inside the trigger, from 0 to 0.5 to -0.5, must not repeat the enter.
            data.Add(layout, [3f, 0f, 0.5f, -0.5f], [enter]);
            data.Add(layout, [3f, 0f, 3f], [enter, exit]);
            // Each return after an exit counts as a new visit with its own enter.
            data.Add(layout, [0f, 3f, 0f, 3f], [enter, exit, enter, exit]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Trigger_reports_enter_and_exit_for_placements(Layout layout, float[] xs, string[] expected)
    {
        // Whatever moves is moved by code with SetPose, one step per placement. When the trigger moves,
        // the sphere sits at the origin and the trigger goes to -x: the same offset between the two.
        BodyHandle moved;
        var triggerMoves = layout == Layout.KinematicTriggerStaticSphere;
        if (triggerMoves)
        {
            _space.AddBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity, ShapeDesc.Sphere(0.5f), "parked");
            // Starts 50 away, as does the moving sphere in the other branch, so that the two
            // shapes are apart until the first placement.
            moved = _space.AddBody(BodyKind.Kinematic, new Vector3(-50f, 0f, 0f), Quaternion.Identity, ShapeDesc.Box(Vector3.One).AsTrigger(), "zone");
        }
        else
        {
            _space.AddBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity, ShapeDesc.Box(Vector3.One).AsTrigger(), "zone");
            var kind = layout == Layout.StaticTriggerDynamicSphere ? BodyKind.Dynamic : BodyKind.Kinematic;
            moved = _space.AddBody(kind, new Vector3(50f, 0f, 0f), Quaternion.Identity, ShapeDesc.Sphere(0.5f), "car");
        }

        _space.Step(Dt);
        // Events from the step at the starting position are kept too, so a false report made
        // before the first placement would fail the comparison.
        var seen = new List<string>(TakeEvents(_space));
        foreach (var x in xs)
        {
            _space.SetPose(moved, new Vector3(triggerMoves ? -x : x, 0f, 0f), Quaternion.Identity);
            _space.Step(Dt);
            seen.AddRange(TakeEvents(_space));
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Dynamic_body_falling_through_trigger_enters_then_exits()
    {
        // A separate space that keeps its default gravity, since the ball has to fall by itself.
        var space = new PhysicsSpace();
        space.AddBody(BodyKind.Static, new Vector3(0f, 5f, 0f), Quaternion.Identity, ShapeDesc.Box(new Vector3(2f, 0.5f, 2f)).AsTrigger(), "gate");
        space.AddBody(BodyKind.Dynamic, new Vector3(0f, 8f, 0f), Quaternion.Identity, ShapeDesc.Sphere(0.3f), "ball");

        var seen = new List<string>();
        // The gate spans y = 4.5 to 5.5, so the ball of radius 0.3 enters with its centre near 5.8
        // and has left below 4.2. The 120 steps are two seconds, and collecting after each one
        // keeps the events in the order they happened.
        for (var i = 0; i < 120; i++)
        {
            space.Step(Dt);
            seen.AddRange(TakeEvents(space));
        }

        Assert.Equal(["Enter:gate/ball", "Exit:gate/ball"], seen);
        space.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Trigger_never_pushes_while_a_solid_box_holds_the_body(bool trigger)
    {
        var space = new PhysicsSpace();
        // The same slab serves both cases and the trigger flag is the one difference, so the solid
        // case proves that the ball would have been stopped.
        var slab = ShapeDesc.Box(new Vector3(2f, 0.5f, 2f)).AsTrigger(trigger);
        space.AddBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity, slab, "slab");
        var ball = space.AddBody(BodyKind.Dynamic, new Vector3(0f, 2f, 0f), Quaternion.Identity, ShapeDesc.Sphere(0.3f), "ball");

        Run(space, 90);

        var y = space.GetPosition(ball).Y;
        if (trigger)
        {
            // A centre below -0.5 is past the slab's underside.
            Assert.True(y < -0.5f, $"ball should have fallen through the trigger, y = {y}");
        }
        else
        {
            // Slab top at 0.5 plus the ball's radius of 0.3 puts the resting centre at 0.8.
            Assert.InRange(y, 0.75f, 0.85f);
        }

        space.Dispose();
    }

    /// <summary>
    /// Runs with both orders of creation, because the order in which the bodies were added must not
    /// cause a missing or a double report.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Trigger_against_trigger_is_reported_once_per_pair(bool waypointFirst)
    {
        // A waypoint marker and the offender's arrest zone: both triggers, neither dynamic.
        BodyHandle zone;
        if (waypointFirst)
        {
            _space.AddBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity, ShapeDesc.Box(Vector3.One).AsTrigger(), "waypoint");
            zone = _space.AddBody(BodyKind.Kinematic, new Vector3(10f, 0f, 0f), Quaternion.Identity, ShapeDesc.Sphere(1f).AsTrigger(), "zone");
        }
        else
        {
            zone = _space.AddBody(BodyKind.Kinematic, new Vector3(10f, 0f, 0f), Quaternion.Identity, ShapeDesc.Sphere(1f).AsTrigger(), "zone");
            _space.AddBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity, ShapeDesc.Box(Vector3.One).AsTrigger(), "waypoint");
        }

        _space.Step(Dt);
        Assert.Empty(_space.TriggerEvents);

        // The box reaches x = 1 and the sphere has radius 1, so they touch at a centre distance of
        // 2: 1.5 overlaps and 10 does not.
        _space.SetPose(zone, new Vector3(1.5f, 0f, 0f), Quaternion.Identity);
        _space.Step(Dt);
        // A second step in contact without clearing the events; a pair reported again would break
        // the Single check below.
        _space.Step(Dt);
        var enter = Assert.Single(_space.TriggerEvents);
        Assert.Equal(TriggerEventKind.Enter, enter.Kind);
        Assert.True(enter.OtherIsTrigger);
        // Compared as sets, because either of two triggers may take the Trigger role.
        Assert.Equal(new HashSet<object?> { "waypoint", "zone" }, new HashSet<object?> { enter.Trigger, enter.Other });
        _space.ClearTriggerEvents();

        _space.SetPose(zone, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        _space.Step(Dt);
        var exit = Assert.Single(_space.TriggerEvents);
        Assert.Equal(TriggerEventKind.Exit, exit.Kind);
        // Whichever roles the enter chose, the exit must repeat them, so that a listener can match
        // the two.
        Assert.Equal((enter.Trigger, enter.Other), (exit.Trigger, exit.Other));
    }

    [Fact]
    public void Static_trigger_on_static_scenery_reports_nothing()
    {
        AddGround(_space, "ground");
        // The box spans y = -0.5 to 1.5 and so does overlap the ground, whose top is at 0. The
        // silence comes from both bodies being static, not from a gap between them.
        _space.AddBody(BodyKind.Static, new Vector3(0f, 0.5f, 0f), Quaternion.Identity, ShapeDesc.Box(Vector3.One).AsTrigger(), "waypoint");

        Run(_space, 3);

        Assert.Empty(_space.TriggerEvents);
    }

    [Fact]
    public void Compound_reports_each_shape_owner_and_ignores_its_own_trigger()
    {
        _space.AddBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity, ShapeDesc.Box(new Vector3(3f, 1f, 3f)).AsTrigger(), "zone");

        // A bike: a solid box and a sensor trigger on the same body, plus a second solid shape.
        var bike = _space.AddBody(BodyKind.Kinematic, new Vector3(20f, 0f, 0f), Quaternion.Identity, ShapeDesc.Box(new Vector3(0.3f, 0.5f, 1f)), "frame");
        _space.AddShape(bike, ShapeDesc.Sphere(0.4f, new Vector3(0f, 0.9f, 0f)), "rider");
        _space.AddShape(bike, ShapeDesc.Sphere(1.5f).AsTrigger(), "sensor");

        _space.Step(Dt);
        // The sensor's radius of 1.5 already covers the frame and the rider on its own body, so an
        // empty list here shows that shapes of one body are not paired with each other.
        Assert.Empty(_space.TriggerEvents);

        _space.SetPose(bike, Vector3.Zero, Quaternion.Identity);
        _space.Step(Dt);

        // Sensor against zone is a trigger pair, reported once in either order.
        var seen = TakeEvents(_space).Select(e => e.Replace("Enter:sensor/zone", "Enter:zone/sensor", StringComparison.Ordinal)).Order();
        // One event for each of the bike's three shapes, not one for the body. Sorted, since the
        // order within a step is not checked.
        Assert.Equal(["Enter:zone/frame", "Enter:zone/rider", "Enter:zone/sensor"], seen);
    }

    /// <summary>
    /// The ways a pair can end without anyone moving: either body disabled or removed, or just the
    /// other body's shape.
    /// </summary>
    public enum Leave
    {
        DisableOther,
        DisableTrigger,
        RemoveOther,
        RemoveTrigger,
        RemoveOtherShape,
        DisableOtherShape,
    }

    [Theory]
    [InlineData(Leave.DisableOther)]
    [InlineData(Leave.DisableTrigger)]
    [InlineData(Leave.RemoveOther)]
    [InlineData(Leave.RemoveTrigger)]
    [InlineData(Leave.RemoveOtherShape)]
    [InlineData(Leave.DisableOtherShape)]
    public void Leaving_the_simulation_while_inside_reports_exit_at_once(Leave leave)
    {
        var zone = _space.AddBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity, ShapeDesc.Box(Vector3.One).AsTrigger(), "zone");
        // This overload also hands out the shape's handle, which the two shape cases need.
        var car = _space.AddBody(BodyKind.Kinematic, Vector3.Zero, Quaternion.Identity, ShapeDesc.Sphere(0.5f), "car", out var carShape);
        _space.Step(Dt);
        Assert.Equal(["Enter:zone/car"], TakeEvents(_space));

        switch (leave)
        {
            case Leave.DisableOther:
                _space.SetBodyEnabled(car, false);
                break;
            case Leave.DisableTrigger:
                _space.SetBodyEnabled(zone, false);
                break;
            case Leave.RemoveOther:
                _space.RemoveBody(car);
                break;
            case Leave.RemoveTrigger:
                _space.RemoveBody(zone);
                break;
            case Leave.RemoveOtherShape:
                _space.RemoveShape(carShape);
                break;
            case Leave.DisableOtherShape:
                _space.SetShapeEnabled(carShape, false);
                break;
        }

        // Taken with no step after the change, so the exit must be raised by the call itself.
        Assert.Equal(["Exit:zone/car"], TakeEvents(_space));
        // Further steps must neither report the exit again nor bring the pair back.
        Run(_space, 2);
        Assert.Empty(_space.TriggerEvents);
    }

    [Fact]
    public void Reenabled_body_still_inside_enters_again()
    {
        _space.AddBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity, ShapeDesc.Box(Vector3.One).AsTrigger(), "zone");
        var car = _space.AddBody(BodyKind.Kinematic, Vector3.Zero, Quaternion.Identity, ShapeDesc.Sphere(0.5f), "car");
        _space.Step(Dt);
        _space.SetBodyEnabled(car, false);
        _space.Step(Dt);
        // Nothing was taken in between, so the enter from the first step and the exit from the
        // disabling are both still waiting, in that order.
        Assert.Equal(["Enter:zone/car", "Exit:zone/car"], TakeEvents(_space));

        _space.SetBodyEnabled(car, true);
        _space.Step(Dt);

        // The car has not moved, yet it enters again: disabling ended the old contact, so enabling
        // begins a new one.
        Assert.Equal(["Enter:zone/car"], TakeEvents(_space));
    }

    [Fact]
    public void Removing_a_trigger_body_reports_an_exit_for_every_pair()
    {
        // The zone reaches 3 to either side, so the shapes at x = -2 and x = 2 are inside and the
        // one at 20 must appear in neither list.
        var zone = _space.AddBody(BodyKind.Kinematic, Vector3.Zero, Quaternion.Identity, ShapeDesc.Box(new Vector3(3f, 1f, 3f)).AsTrigger(), "zone");
        _space.AddBody(BodyKind.Static, new Vector3(-2f, 0f, 0f), Quaternion.Identity, ShapeDesc.Sphere(0.5f), "player");
        _space.AddBody(BodyKind.Dynamic, new Vector3(2f, 0f, 0f), Quaternion.Identity, ShapeDesc.Sphere(0.5f), "car");
        _space.AddBody(BodyKind.Static, new Vector3(20f, 0f, 0f), Quaternion.Identity, ShapeDesc.Sphere(0.5f), "far");
        _space.Step(Dt);
        Assert.Equal(["Enter:zone/car", "Enter:zone/player"], TakeEvents(_space).Order());

        _space.RemoveBody(zone);

        // One removal has to close both pairs, again without a step. The events are sorted because
        // their order is not checked.
        Assert.Equal(["Exit:zone/car", "Exit:zone/player"], TakeEvents(_space).Order());
        // The zone was the space's one trigger, so removing its body must leave nothing counted.
        Assert.Equal(0, _space.TriggerCount);
    }

    [Fact]
    public void Turning_a_solid_shape_into_a_trigger_lets_bodies_through_and_reports_them()
    {
        var space = new PhysicsSpace();
        var slab = space.AddBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity, ShapeDesc.Box(new Vector3(2f, 0.5f, 2f)), "slab", out var slabShape);
        var ball = space.AddBody(BodyKind.Dynamic, new Vector3(0f, 1f, 0f), Quaternion.Identity, ShapeDesc.Sphere(0.3f), "ball");
        Run(space, 60);
        // First shows the slab holding the ball at 0.5 + 0.3 = 0.8 with no events, so the fall
        // that follows can be put down to the switch.
        Assert.InRange(space.GetPosition(ball).Y, 0.75f, 0.85f);
        Assert.Empty(space.TriggerEvents);

        // The ball is at rest on the slab by now and nothing pushes it, so the change itself must
        // let it start falling again.
        space.SetTrigger(slabShape, true);
        Run(space, 60);

        Assert.True(space.GetPosition(ball).Y < -0.5f);
        // The exit requires the ball to have dropped clear of the slab, with its centre below
        // about -0.8.
        Assert.Equal(["Enter:slab/ball", "Exit:slab/ball"], TakeEvents(space));
        Assert.True(space.IsTrigger(slabShape));
        // The shape handle stays usable across the switch and still leads to the same body.
        Assert.Equal(slab, space.GetBody(slabShape));
        space.Dispose();
    }
}
