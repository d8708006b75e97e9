/*
 * Tests rigid bodies through PhysicsSpace: resting contact, fast impacts, forces and torques,
 * gravity, kinematic moves, disabling and the lifetime of handles. A test adds bodies, sets their
 * properties, advances the space in steps of Dt and reads poses and velocities back through the
 * handles. Forces and torques act for a single step, so a lasting push has to be added again
 * before each one. Many tests switch gravity off, which leaves the effect under test as the only
 * cause of motion.
 */
using System.Numerics;
using CityPatrol.Engine.Physics;
using static CityPatrol.Engine.Tests.Physics.PhysicsTestScene;

namespace CityPatrol.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no bodies or settings carry
    /// over, and Dispose releases the space afterwards.
    /// </summary>
    private readonly PhysicsSpace _space = new();

    public void Dispose() => _space.Dispose();

    [Fact]
    public void Dynamic_box_comes_to_rest_on_static_ground()
    {
        AddGround(_space, "ground");
        // The turn is about the vertical axis only, so the box lands flat on its underside and
        // should keep this angle.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        var box = _space.AddBody(BodyKind.Dynamic, new Vector3(1f, 2f, 1f), tilt, ShapeDesc.Box(new Vector3(0.5f)), "box");

        Run(_space, 180);

        _space.GetPose(box, out var position, out var rotation);
        // Box sizes are half extents, so the centre should rest about 0.5 m above the ground; the
        // range leaves room for a slight sink into it.
        Assert.InRange(position.Y, 0.47f, 0.51f);
        Assert.Equal(1f, position.X, 0.02f);
        Assert.Equal(1f, position.Z, 0.02f);
        Assert.True(AngleBetween(rotation, tilt) < 0.02f, $"box turned to {rotation}");
        Assert.True(_space.GetVelocity(box).Length() < 0.05f);
    }

    // A 30 m/s body covers 0.5 m per 1/60 s step, more than a thin wall is thick.
    [Theory]
    [InlineData(ShapeKind.Sphere, 0.1f)]
    [InlineData(ShapeKind.Sphere, 0.3f)]
    [InlineData(ShapeKind.Box, 0.1f)]
    [InlineData(ShapeKind.Box, 0.3f)]
    [InlineData(ShapeKind.Capsule, 0.1f)]
    public void Fast_body_is_stopped_by_a_thin_wall(ShapeKind kind, float thickness)
    {
        _space.Gravity = Vector3.Zero;
        const float wallX = 5.2f;
        // The near face of the wall, for example 5.2 - 0.05 = 5.15 for a thickness of 0.1.
        var front = wallX - (thickness / 2f);
        _space.AddBody(BodyKind.Static, new Vector3(wallX, 0f, 0f), Quaternion.Identity, ShapeDesc.Box(new Vector3(thickness / 2f, 3f, 3f)), "wall");
        // Each shape reaches 0.3 m from its centre along X, which is why the checks below can add
        // 0.3 whatever the kind.
        var shape = kind switch
        {
            ShapeKind.Sphere => ShapeDesc.Sphere(0.3f),
            ShapeKind.Box => ShapeDesc.Box(new Vector3(0.3f)),
            _ => ShapeDesc.Capsule(0.3f, 1.2f),
        };
        var body = _space.AddBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Identity, shape, "bike");
        _space.SetVelocity(body, new Vector3(30f, 0f, 0f));

        var furthest = float.MinValue;
        for (var i = 0; i < 60; i++)
        {
            _space.Step(Dt);
            // The furthest point is recorded after each step, since a body that sinks deep into
            // the wall and is pushed out again would look right at the end.
            furthest = MathF.Max(furthest, _space.GetPosition(body).X);
        }

        Assert.True(furthest + 0.3f < front + 0.1f, $"front of the body reached {furthest + 0.3f}, wall face at {front}");
        Assert.True(_space.GetPosition(body).X < front);
        // A rebound gives a negative X velocity and passes too; only continued forward motion
        // fails.
        Assert.True(_space.GetVelocity(body).X < 0.5f);
    }

    [Fact]
    public void Torque_spins_a_body_and_frozen_rotation_stops_it_until_lifted()
    {
        _space.Gravity = Vector3.Zero;
        var table = _space.AddBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Identity, ShapeDesc.Box(new Vector3(1f, 0.1f, 1f)), "turntable");
        var torque = new Vector3(0f, 50f, 0f);

        for (var i = 0; i < 30; i++)
        {
            _space.AddTorque(table, torque);
            _space.Step(Dt);
        }

        var spin = _space.GetAngularVelocity(table);
        Assert.True(spin.Y > 1f, $"spin {spin}");
        Assert.True(MathF.Abs(spin.X) + MathF.Abs(spin.Z) < 1e-3f);
        Assert.True(AngleBetween(_space.GetRotation(table), Quaternion.Identity) > 0.1f);

        _space.FreezeRotation(table, true);
        Assert.True(_space.IsRotationFrozen(table));
        // Read before any further step: freezing itself clears the spin at once.
        Assert.Equal(Vector3.Zero, _space.GetAngularVelocity(table));
        var frozenAt = _space.GetRotation(table);
        for (var i = 0; i < 30; i++)
        {
            _space.AddTorque(table, torque);
            // The force is applied together with the torque, so one loop shows that freezing
            // blocks turning but leaves movement alone.
            _space.AddForce(table, new Vector3(6f, 0f, 0f));
            _space.Step(Dt);
        }

        Assert.True(AngleBetween(_space.GetRotation(table), frozenAt) < 1e-4f);
        Assert.Equal(Vector3.Zero, _space.GetAngularVelocity(table));
        Assert.True(_space.GetVelocity(table).X > 1f, "a frozen rotation must not stop translation");

        _space.FreezeRotation(table, false);
        // Spin starts from zero again here, so the speed checked afterwards comes from the torque
        // added after the release.
        for (var i = 0; i < 30; i++)
        {
            _space.AddTorque(table, torque);
            _space.Step(Dt);
        }

        Assert.True(_space.GetAngularVelocity(table).Y > 1f);
        Assert.True(AngleBetween(_space.GetRotation(table), frozenAt) > 0.1f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(250f)]
    public void Force_changes_velocity_by_force_over_mass_in_the_same_step(float mass)
    {
        _space.Gravity = Vector3.Zero;
        var body = _space.AddBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Identity, ShapeDesc.Sphere(0.5f), "ball");
        _space.SetMass(body, mass);
        // Damping would slow the body a little in each step and spoil both the exact value and the
        // check that the second step changes nothing.
        _space.SetDamping(body, 0f, 0f);
        var force = new Vector3(12f, 0f, -6f);

        _space.AddForce(body, force);
        _space.Step(Dt);
        // For a mass of 2 this is (12, 0, -6) / 2 / 60 = (0.1, 0, -0.05) m/s.
        var expected = force / mass * Dt;
        AssertClose(expected, _space.GetVelocity(body), 1e-4f);

        // The force was for one step only.
        _space.Step(Dt);
        AssertClose(expected, _space.GetVelocity(body), 1e-4f);
        Assert.Equal(mass, _space.GetMass(body));
    }

    [Fact]
    public void Heavier_body_spins_up_slower_under_the_same_torque()
    {
        _space.Gravity = Vector3.Zero;
        var light = _space.AddBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Identity, ShapeDesc.Box(Vector3.One), "light");
        var heavy = _space.AddBody(BodyKind.Dynamic, new Vector3(10f, 0f, 0f), Quaternion.Identity, ShapeDesc.Box(Vector3.One), "heavy");
        _space.SetMass(heavy, 4f);

        _space.AddTorque(light, Vector3.UnitY);
        _space.AddTorque(heavy, Vector3.UnitY);
        _space.Step(Dt);

        // Both boxes have the same shape, so their inertia grows in proportion to mass and the
        // spin ratio equals the mass ratio. A ratio of 4 therefore also shows that a box left at
        // its default weighs 1.
        Assert.Equal(4f, _space.GetAngularVelocity(light).Y / _space.GetAngularVelocity(heavy).Y, 0.01f);
    }

    [Fact]
    public void Gravity_pulls_only_bodies_that_use_it()
    {
        _space.Gravity = new Vector3(0f, -20f, 0f);
        var falling = _space.AddBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Identity, ShapeDesc.Sphere(0.5f), "falling");
        var floating = _space.AddBody(BodyKind.Dynamic, new Vector3(5f, 0f, 0f), Quaternion.Identity, ShapeDesc.Sphere(0.5f), "floating");
        var kinematic = _space.AddBody(BodyKind.Kinematic, new Vector3(10f, 0f, 0f), Quaternion.Identity, ShapeDesc.Sphere(0.5f), "kinematic");
        _space.SetUseGravity(floating, false);

        Run(_space, 60);

        // Sixty steps make one second, so 20 m/s^2 gives about -20 m/s; the range is wider towards
        // zero to allow for some damping.
        Assert.InRange(_space.GetVelocity(falling).Y, -20.5f, -19f);
        Assert.Equal(Vector3.Zero, _space.GetVelocity(floating));
        Assert.Equal(new Vector3(5f, 0f, 0f), _space.GetPosition(floating));
        Assert.Equal(new Vector3(10f, 0f, 0f), _space.GetPosition(kinematic));
    }

    [Fact]
    public void MoveKinematic_arrives_in_one_step_then_stops()
    {
        _space.Gravity = Vector3.Zero;
        var car = _space.AddBody(BodyKind.Kinematic, Vector3.Zero, Quaternion.Identity, ShapeDesc.Box(new Vector3(1f, 0.5f, 2f)), "car");
        var target = new Vector3(0.2f, 0f, 0.1f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f);

        _space.MoveKinematic(car, target, turn);
        _space.Step(Dt);

        _space.GetPose(car, out var position, out var rotation);
        AssertClose(target, position, 1e-4f);
        Assert.True(AngleBetween(rotation, turn) < 1e-3f, $"rotation {rotation}");
        // Covering 0.2 m in one step takes a speed of 12 m/s. That speed has to be gone after the
        // step, or the next one would carry the car on past its target.
        Assert.Equal(Vector3.Zero, _space.GetVelocity(car));
        Assert.Equal(Vector3.Zero, _space.GetAngularVelocity(car));

        _space.Step(Dt);
        AssertClose(target, _space.GetPosition(car), 1e-4f);
    }

    [Fact]
    public void MoveKinematic_pushes_a_dynamic_body_out_of_the_way()
    {
        _space.Gravity = Vector3.Zero;
        var plough = _space.AddBody(BodyKind.Kinematic, Vector3.Zero, Quaternion.Identity, ShapeDesc.Box(new Vector3(0.5f, 1f, 1f)), "plough");
        var crate = _space.AddBody(BodyKind.Dynamic, new Vector3(2f, 0f, 0f), Quaternion.Identity, ShapeDesc.Box(new Vector3(0.4f)), "crate");

        for (var i = 1; i <= 60; i++)
        {
            // The plough advances 0.05 m per step, or 3 m/s. Its front starts at 0.5 and the
            // crate's near face at 1.6, so they meet after about 22 steps and the crate is pushed
            // for the rest.
            _space.MoveKinematic(plough, new Vector3(i * 0.05f, 0f, 0f), Quaternion.Identity);
            _space.Step(Dt);
        }

        var ploughFront = _space.GetPosition(plough).X + 0.5f;
        Assert.Equal(3f, _space.GetPosition(plough).X, 0.01f);
        // Compares the crate's near face with the plough's front and accepts up to 0.05 m of
        // overlap.
        Assert.True(_space.GetPosition(crate).X - 0.4f > ploughFront - 0.05f, $"crate at {_space.GetPosition(crate)}, plough front {ploughFront}");
    }

    [Fact]
    public void Disabled_body_is_out_of_the_simulation_and_comes_back_as_it_was()
    {
        _space.Gravity = Vector3.Zero;
        var body = _space.AddBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Identity, ShapeDesc.Box(new Vector3(0.5f)), "bike");
        _space.SetMass(body, 3f);
        _space.SetDamping(body, 0f, 0f);
        // Mass, damping, frozen rotation and velocity are set away from their starting state, so
        // that losing one of them while disabled would show.
        _space.FreezeRotation(body, true);
        _space.SetVelocity(body, new Vector3(1f, 0f, 0f));
        Run(_space, 30);
        var pausedAt = _space.GetPosition(body);

        _space.SetBodyEnabled(body, false);
        Run(_space, 30);

        Assert.False(_space.IsBodyEnabled(body));
        Assert.Equal(pausedAt, _space.GetPosition(body));
        // The buffer is empty, yet the same call returns 1 once the body is enabled, so the result
        // is the number of hits and not the number stored.
        Assert.Equal(0, _space.OverlapSphere(pausedAt, 1f, [], includeTriggers: true));
        Assert.False(_space.Raycast(pausedAt + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out _, includeTriggers: true));

        _space.SetBodyEnabled(body, true);
        // No step has run since enabling, so queries must find the body immediately.
        Assert.Equal(1, _space.OverlapSphere(pausedAt, 1f, [], includeTriggers: true));
        AssertClose(new Vector3(1f, 0f, 0f), _space.GetVelocity(body), 1e-5f);
        Run(_space, 30);
        // Thirty steps at 1 m/s cover 0.5 m, counted from where the body was paused; the steps run
        // while it was disabled must add nothing.
        Assert.Equal(pausedAt.X + 0.5f, _space.GetPosition(body).X, 0.01f);

        // Mass and frozen rotation came back too.
        _space.AddTorque(body, new Vector3(0f, 10f, 0f));
        _space.AddForce(body, new Vector3(3f, 0f, 0f));
        _space.Step(Dt);
        Assert.Equal(Vector3.Zero, _space.GetAngularVelocity(body));
        // A force of 3 on a mass of 3 gives 1 m/s^2, so one step adds Dt and the result is about
        // 1.017. Had the mass fallen back to 1, it would be 1.05.
        Assert.Equal(1f + (Dt * 1f), _space.GetVelocity(body).X, 1e-4f);
    }

    [Fact]
    public void Static_city_blocks_stay_asleep_while_moving_bodies_are_stepped()
    {
        AddGround(_space, "ground");
        for (var i = 0; i < 400; i++)
        {
            // Lays out 20 rows of 20 blocks, 6 m apart from -60 to 54. The remainder picks the
            // column and the integer division the row: i = 45 gives column 5, row 2, at (-30, 2,
            // -48).
            var position = new Vector3((i % 20 * 6f) - 60f, 2f, (i / 20 * 6f) - 60f);
            _space.AddBody(BodyKind.Static, position, Quaternion.Identity, ShapeDesc.Box(new Vector3(2f)), $"block{i}");
        }

        var car = _space.AddBody(BodyKind.Kinematic, Vector3.Zero, Quaternion.Identity, ShapeDesc.Box(Vector3.One), "car");
        _space.AddBody(BodyKind.Dynamic, new Vector3(1.5f, 5f, 1.5f), Quaternion.Identity, ShapeDesc.Sphere(0.5f), "ball");

        for (var i = 0; i < 10; i++)
        {
            // The car is moved by setting its pose each time, so the counts below are taken with a
            // moving body among the static ones.
            _space.SetPose(car, new Vector3(i * 0.3f, 1f, 3f), Quaternion.Identity);
            _space.Step(Dt);
        }

        // Only the car and the ball are simulated, and only their shapes are tracked for movement.
        Assert.Equal(2, _space.World.RigidBodies.ActiveCount);
        // The ground and the 400 blocks must not appear in either count, or the cost of a step
        // would grow with the size of the city.
        Assert.Equal(2, _space.World.DynamicTree.Proxies.ActiveCount);
    }

    [Fact]
    public void Removed_handles_are_refused_and_removing_twice_is_harmless()
    {
        var body = _space.AddBody(BodyKind.Dynamic, Vector3.Zero, Quaternion.Identity, ShapeDesc.Sphere(1f), "ball", out var shape);
        Assert.Equal(1, _space.BodyCount);

        _space.RemoveBody(body);
        _space.RemoveBody(body);
        // A shape may be removed after its body has gone, just as the body may be removed twice.
        _space.RemoveShape(shape);

        Assert.False(body.IsAlive);
        Assert.False(shape.IsAlive);
        Assert.Equal(0, _space.BodyCount);
        // A handle whose body is gone gives InvalidOperationException, while a default handle or
        // one from another space gives ArgumentException. Assert.Throws wants the exact type, so
        // the two cases must stay distinct.
        Assert.Throws<InvalidOperationException>(() => _space.SetPose(body, Vector3.One, Quaternion.Identity));
        Assert.Throws<InvalidOperationException>(() => _space.GetOwner(shape));
        Assert.Throws<ArgumentException>(() => _space.GetPosition(default));
        using var other = new PhysicsSpace();
        var foreign = other.AddBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        // The foreign body is still alive in its own space, so the refusal comes from the space it
        // belongs to and not from its lifetime.
        Assert.Throws<ArgumentException>(() => _space.GetPosition(foreign));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
