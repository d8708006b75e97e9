/*
 * Checks collision behaviour at the component level, with game objects, colliders and rigidbodies
 * running in a headless host. World installs the physics system and loads a scene built by the
 * test's callback; the test then writes transforms or body settings, steps the host and looks at
 * the outcome. Zone and Mover build the two usual participants, a box trigger and a kinematic
 * sphere, both carrying a Contacts listener. Outcomes are read from the listeners' lists, from
 * overlap queries or from the body's own motion.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Physics;

namespace CityPatrol.Engine.Tests.Physics;

public class ComponentPhysicsTests
{
    /// <summary>
    /// Keeps a history for the object it sits on. Nothing clears the list, so a doubled, missing or
    /// misordered callback at any point in a test makes the final comparison fail.
    /// </summary>
    internal sealed class Contacts : Component
    {
        public List<string> Seen { get; } = [];

        protected override void OnTriggerEnter(Collider other) => Seen.Add("enter:" + other.Name);

        protected override void OnTriggerExit(Collider other) => Seen.Add("exit:" + other.Name);
    }

    private static HeadlessHost World(Action<GameRuntime> build)
    {
        var host = new HeadlessHost();
        // Physics is added before the scene loads, so the system is already in place when the
        // callback creates bodies and colliders.
        PhysicsSystem.AddTo(host.Runtime);
        host.Runtime.Scenes.Register("P", ctx => build(ctx.Runtime));
        host.LoadScene("P");
        return host;
    }

    private static GameObject Zone(GameRuntime rt, string name, Vector3 at, GameObject? parent = null)
    {
        var zone = rt.CreateObject(name, parent);
        zone.Transform.Position = at;
        // Size is the full extent, so this box reaches 2 to either side in x and z and 1 up and
        // down. A Mover of radius 0.5 on the x axis therefore overlaps it while its centre is
        // within 2.5.
        zone.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        zone.AddComponent<Contacts>();
        return zone;
    }

    private static GameObject Mover(GameRuntime rt, string name, Vector3 at, string tag = "Player")
    {
        var bike = rt.CreateObject(name);
        bike.Tag = tag;
        bike.Transform.Position = at;
        // Kinematic, so gravity does not pull it away and it stays where the test puts it. The tag
        // matters to the overlap test, which recognises the bike by "Player".
        bike.AddComponent<Rigidbody>().IsKinematic = true;
        bike.AddComponent<SphereCollider>().Radius = 0.5f;
        bike.AddComponent<Contacts>();
        return bike;
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_enters_and_leaves_a_trigger_and_both_sides_hear_it()
    {
        var host = World(rt =>
        {
            Zone(rt, "Zone", Vector3.Zero);
            Mover(rt, "Bike", new Vector3(10, 0, 0));
        });
        var bike = host.FindRequired("Bike");
        // Steps at x = 10, well outside the zone, come first, so that the enter is caused by the
        // later move to x = 1. The jump to x = -10 then has to give one exit, not a second enter.
        host.Step(3);
        bike.Transform.Position = new Vector3(1, 0, 0);
        host.Step(3);
        bike.Transform.Position = new Vector3(-10, 0, 0);
        host.Step(3);

        Assert.Equal(["enter:Bike", "exit:Bike"], host.FindRequired("Zone").GetComponent<Contacts>()!.Seen);
        Assert.Equal(["enter:Zone", "exit:Zone"], bike.GetComponent<Contacts>()!.Seen);
    }

    [Fact]
    public void Notifications_reach_the_collider_object_and_not_its_parents()
    {
        var host = World(rt =>
        {
            var car = rt.CreateObject("Car");
            // The parent listens but has no collider of its own, so anything in its list could
            // only have been passed up from the child zone.
            car.AddComponent<Contacts>();
            Zone(rt, "ArrestZone", Vector3.Zero, car);
            Mover(rt, "Bike", new Vector3(10, 0, 0));
        });
        host.Step(2);
        host.FindRequired("Bike").Transform.Position = Vector3.Zero;
        host.Step(3);
        Assert.Empty(host.FindRequired("Car").GetComponent<Contacts>()!.Seen);
        Assert.Equal(["enter:Bike"], host.FindRequired("ArrestZone").GetComponent<Contacts>()!.Seen);
    }

    [Fact]
    public void Deactivating_a_body_inside_a_trigger_tells_the_trigger_it_left()
    {
        var host = World(rt =>
        {
            Zone(rt, "Zone", Vector3.Zero);
            // The car starts at the zone's centre, so the first steps report the enter without any
            // move. The exit must then come from the deactivation alone.
            Mover(rt, "Car", Vector3.Zero, "Untagged");
        });
        host.Step(3);
        host.FindRequired("Car").SetActive(false);
        host.Step(3);
        Assert.Equal(["enter:Car", "exit:Car"], host.FindRequired("Zone").GetComponent<Contacts>()!.Seen);
    }

    [Fact]
    public void A_trigger_moved_with_its_parent_follows_it()
    {
        var host = World(rt =>
        {
            var car = rt.CreateObject("Car");
            Zone(rt, "Zone", Vector3.Zero, car);
            // The bike stays at x = 20 for the whole test and the zone's own transform is not
            // written again. An enter can thus come only from the zone being carried along when
            // its parent moves there.
            Mover(rt, "Bike", new Vector3(20, 0, 0));
        });
        host.Step(2);
        host.FindRequired("Car").Transform.Position = new Vector3(20, 0, 0);
        host.Step(3);
        Assert.Equal(["enter:Bike"], host.FindRequired("Zone").GetComponent<Contacts>()!.Seen);
    }

    /// <summary>
    /// With a query radius of 4 and a bike radius of 0.5, the limit for the bike's centre is 4.5:
    /// at 4.4 its surface is at 3.9 and it is found, at 4.6 the surface is at 4.1 and it is not.
    /// The last row turns triggers off, which must hide the zone but not the solid bike.
    /// </summary>
    public static TheoryData<Vector3, bool, bool> OverlapCases => new()
    {
        // bike position, triggers count, expected to find the bike / the zone
        { new Vector3(3, 0, 0), true, true },
        { new Vector3(4.4f, 0, 0), true, true },
        { new Vector3(4.6f, 0, 0), true, false },
        { new Vector3(3, 0, 0), false, true },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void Overlap_query_finds_colliders_within_the_radius(Vector3 bikeAt, bool triggersCount, bool findsBike)
    {
        var host = World(rt =>
        {
            Zone(rt, "Zone", Vector3.Zero);
            Mover(rt, "Bike", bikeAt);
        });
        var physics = host.Runtime.GetService<PhysicsSystem>();
        physics.QueriesHitTriggers = triggersCount;
        // The test runs no step of its own between loading the scene and querying, so the
        // colliders have to be findable straight after loading.
        var found = new List<Collider>();
        physics.OverlapSphere(Vector3.Zero, 4f, found);

        Assert.Equal(findsBike, found.Any(c => c.CompareTag("Player")));
        Assert.Equal(triggersCount, found.Any(c => c.Name == "Zone"));
    }

    /// <summary>
    /// Bit n of the mask selects layer n, and one matching bit is enough: (1 &lt;&lt; 3) | (1
    /// &lt;&lt; 5) still finds the bike on layer 3. Wall and Zone set no layer and are expected
    /// under bit 0. All three lie within the radius, so the mask alone decides the result.
    /// </summary>
    [Theory]
    [InlineData(PhysicsLayers.All, "Bike,Wall,Zone")]
    [InlineData(1 << 3, "Bike")]
    [InlineData(1 << 0, "Wall,Zone")]
    [InlineData((1 << 3) | (1 << 5), "Bike")]
    [InlineData(1 << 5, "")]
    public void Overlap_query_keeps_only_the_layers_in_its_mask(int mask, string expected)
    {
        var host = World(rt =>
        {
            Zone(rt, "Zone", Vector3.Zero);
            var wall = rt.CreateObject("Wall");
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
            var bike = rt.CreateObject("Bike");
            bike.Layer = 3;
            bike.Transform.Position = new Vector3(1, 0, 0);
            bike.AddComponent<Rigidbody>().UseGravity = false;
            bike.AddComponent<BoxCollider>();
        });
        var found = new List<Collider>();
        host.Runtime.GetService<PhysicsSystem>().OverlapSphere(Vector3.Zero, 4f, found, mask);

        // Sorted by name because the order in which the query lists colliders is not part of what
        // is checked.
        Assert.Equal(expected, string.Join(",", found.Select(c => c.Name).Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void Torque_spins_a_body_and_a_rotation_freeze_can_be_set_and_lifted()
    {
        var host = World(rt =>
        {
            var box = rt.CreateObject("Box");
            var body = box.AddComponent<Rigidbody>();
            body.UseGravity = false;
            box.AddComponent<BoxCollider>();
        });
        var rb = host.Get<Rigidbody>();
        host.Step();
        for (var i = 0; i < 30; i++)
        {
            // The torque is given again before each step, so the spin builds up over the 30 steps.
            rb.AddTorque(new Vector3(0, 2, 0));
            host.Step();
        }

        var spinning = rb.AngularVelocity.Y;
        Assert.True(spinning > 0.5f, $"spin {spinning}");
        var turned = rb.Transform.Rotation;
        Assert.NotEqual(Quaternion.Identity, turned);

        rb.FreezeRotation = true;
        // Freezing is paired with clearing the spin gained so far, so the next part starts from a
        // body at rest.
        rb.AngularVelocity = Vector3.Zero;
        for (var i = 0; i < 30; i++)
        {
            rb.AddTorque(new Vector3(0, 2, 0));
            host.Step();
        }

        var frozen = rb.Transform.Rotation;
        host.Step(10);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows a turn of about 1.6 degrees over these ten steps.
        Assert.True(Quaternion.Dot(frozen, rb.Transform.Rotation) > 0.9999f);

        // The same 30 pushes as in the first part must work again, which shows that the freeze
        // leaves no lasting effect on the body.
        rb.FreezeRotation = false;
        for (var i = 0; i < 30; i++)
        {
            rb.AddTorque(new Vector3(0, 2, 0));
            host.Step();
        }

        Assert.True(rb.AngularVelocity.Y > 0.5f);
    }

    [Fact]
    public void A_dynamic_body_falls_onto_a_static_floor_and_time_scale_zero_freezes_it()
    {
        var host = World(rt =>
        {
            var floor = rt.CreateObject("Floor");
            floor.IsStatic = true;
            // The slab is 1 thick and centred at -0.5, so its top is at y = 0 and a ball of radius
            // 0.5 comes to rest with its centre at 0.5.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            var ball = rt.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0, 5, 0);
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
        });
        var ball = host.FindRequired("Ball").Transform;
        host.RunFor(0.3f);
        host.Runtime.Time.TimeScale = 0;
        // Read once time has stopped and compared exactly after another second: even a tiny drift
        // would fail. The range check below proves that the ball was caught in mid-fall, neither
        // at its start height nor on the floor.
        var hanging = ball.Position;
        host.RunFor(1f);
        Assert.Equal(hanging, ball.Position);
        Assert.True(hanging.Y is < 5f and > 0.5f);
        host.Runtime.Time.TimeScale = 1;
        host.RunFor(3f);
        Assert.InRange(ball.Position.Y, 0.4f, 0.6f);
    }
    [Fact]
    public void A_kinematic_body_turned_by_code_turns_its_shape_even_with_rotation_frozen()
    {
        // A long thin car: turned a quarter, its box must cover the side and no longer the nose.
        var host = World(rt =>
        {
            var car = rt.CreateObject("Car");
            var body = car.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            // The freeze is meant to hold back turning by the simulation; a rotation written to
            // the transform must still reach the shape.
            body.FreezeRotation = true;
            car.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 8);
        });
        var physics = host.Runtime.GetService<PhysicsSystem>();
        var found = new List<Collider>();
        host.Step(2);
        // The box reaches z = 4, so a probe spanning z = 3.2 to 3.8 lies inside it. After the
        // quarter turn the box reaches 4 along x but just 0.5 along z, so the same probe misses
        // and its twin on the x axis hits.
        Assert.Equal(1, physics.OverlapSphere(new Vector3(0, 0, 3.5f), 0.3f, found));
        host.FindRequired("Car").Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        host.Step(3);
        Assert.Equal(0, physics.OverlapSphere(new Vector3(0, 0, 3.5f), 0.3f, found));
        Assert.Equal(1, physics.OverlapSphere(new Vector3(3.5f, 0, 0), 0.3f, found));
    }
}
