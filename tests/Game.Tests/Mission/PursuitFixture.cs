/*
 * Builds a small pursuit scene: a square road with waypoints, an offender that drives round it
 * with an arrest zone attached, a gauge and a bike. Create registers and loads the scene, and then
 * the private constructor looks up the finished objects by name. Tests move the bike through
 * PlaceBike and its two shortcuts, each of which also runs one frame, and follow the route through
 * the log.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Navigation;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Mission;

namespace CityPatrol.Game.Tests.Mission;

/// <summary>
/// An offender on a square loop road with waypoint triggers at its corners, its arrest zone riding on it,
/// the on-screen gauge, and a player bike the test moves by hand.
/// </summary>
internal sealed class PursuitFixture
{
    /// <summary>
    /// Length of one side; the corners run from (0, 0, 0) along +X and then towards -Z.
    /// </summary>
    public const float Side = 40f;

    private PursuitFixture(HeadlessHost host)
    {
        Host = host;
        Offender = host.FindRequired("Offender");
        Agent = Offender.GetComponent<NavAgent>()!;
        Driver = Offender.GetComponent<ControlAgent>()!;
        Zone = host.FindRequired("ArrestZone").GetComponent<Busted>()!;
        Gauge = host.FindRequired("Gauge").GetComponent<Image>()!;
        Bike = host.FindRequired("Bike");
        Wheels = Driver.wheelRotates;
    }

    public HeadlessHost Host { get; }

    public GameObject Offender { get; }

    public NavAgent Agent { get; }

    public ControlAgent Driver { get; }

    public Busted Zone { get; }

    public Image Gauge { get; }

    public GameObject Bike { get; }

    public List<WheelRotate> Wheels { get; }

    /// <param name="waypoints">Corner indices (0..3 of the square) that carry a waypoint, in route order.</param>
    /// <param name="extraTriggerTag">When set, a trigger with this tag stands on the first side of the road.</param>
    public static PursuitFixture Create(int[]? waypoints = null, string? extraTriggerTag = null)
    {
        // The default route starts at corner 1 because the offender sets out on the first side,
        // heading there; corner 0 comes last and closes the loop.
        waypoints ??= [1, 2, 3, 0];
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests());
        Vector3[] corners = [new(0, 0, 0), new(Side, 0, 0), new(Side, 0, -Side), new(0, 0, -Side)];
        host.Runtime.Scenes.Register("Pursuit", ctx =>
        {
            var rt = ctx.Runtime;
            var graph = new NavGraph();
            foreach (var c in corners)
            {
                graph.AddNode(c);
            }

            for (var i = 0; i < 4; i++)
            {
                // The remainder joins corner 3 back to corner 0. Edges name nodes by index, so the
                // nodes must be added in corner order.
                graph.AddEdge(i, (i + 1) % 4);
            }

            graph.Freeze();
            rt.GetService<NavigationSystem>().Graph = graph;

            var route = new List<Transform>();
            foreach (var corner in waypoints)
            {
                var wp = ctx.Create("Waypoint" + corner);
                // The tag marks a trigger as a waypoint for the driver; one with another tag
                // leaves the route alone.
                wp.Tag = "Destination";
                wp.IsStatic = true;
                wp.Transform.Position = corners[corner];
                var box = wp.AddComponent<BoxCollider>();
                // The box reaches 1.5 to each side of the corner. The offender's own box starts at
                // x = 4, so it does not touch a waypoint on corner 0 at the start.
                box.Size = new Vector3(3, 3, 3);
                box.IsTrigger = true;
                route.Add(wp.Transform);
            }

            if (extraTriggerTag is not null)
            {
                var other = ctx.Create("Other");
                other.Tag = extraTriggerTag;
                other.IsStatic = true;
                // Halfway along the first side, at x = 20, the offender must drive through it
                // before reaching corner 1.
                other.Transform.Position = new Vector3(Side / 2, 0, 0);
                var box = other.AddComponent<BoxCollider>();
                box.Size = new Vector3(3, 3, 3);
                box.IsTrigger = true;
            }

            var offender = ctx.Create("Offender");
            // A little way along the first side, clear of the waypoint on the start corner.
            offender.Transform.Position = new Vector3(6, 0, 0);
            offender.Transform.LookAt(corners[1]);
            var agent = offender.AddComponent<NavAgent>();
            agent.Speed = 8f;
            agent.Acceleration = 20f;
            agent.AngularSpeed = 360f;
            offender.AddComponent<Rigidbody>().IsKinematic = true;
            offender.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 4);
            var zoneObject = ctx.Create("ArrestZone", offender);
            var zoneBox = zoneObject.AddComponent<BoxCollider>();
            // Half of this is 3 to each side and 4.5 to front and back. As a child of the
            // offender, the zone moves with it, and tests that place the bike near it depend on
            // these sizes.
            zoneBox.Size = new Vector3(6, 3, 9);
            zoneBox.IsTrigger = true;
            var zone = zoneObject.AddComponent<Busted>();
            var driver = offender.AddComponent<ControlAgent>();
            driver.destinations = [.. route];
            driver.busted = zone;
            for (var i = 0; i < 2; i++)
            {
                var wheel = ctx.Create("Wheel" + i, offender).AddComponent<WheelRotate>();
                wheel.speed = 360f;
                // Both wheels must be in this list, since the driver stops and starts the wheels
                // it finds there.
                driver.wheelRotates.Add(wheel);
            }

            var canvas = UiBuilder.CreateCanvas(rt, "Hud");
            var gauge = UiBuilder.CreatePanel(canvas.GameObject, "Gauge", UiAnchor.Top, new Vector2(300, 24), Color.White);
            gauge.FillMethod = ImageFillMethod.Horizontal;
            gauge.FillAmount = 0f;
            zone.bustedFill = gauge;

            var bike = ctx.Create("Bike");
            bike.Tag = "Player";
            // Far outside the 40-unit square, so the bike affects nothing until a test moves it;
            // BikeAway returns it to this point.
            bike.Transform.Position = new Vector3(200, 0, 200);
            bike.AddComponent<Rigidbody>().IsKinematic = true;
            bike.AddComponent<SphereCollider>().Radius = 0.5f;
        });
        host.LoadScene("Pursuit");
        // The constructor finds objects by name, so it has to come after the load that creates
        // them.
        return new PursuitFixture(host);
    }

    /// <summary>
    /// The query is evaluated afresh on each use, so calling Count() again includes entries logged
    /// since. The number in a message is the route index the driver heads for next.
    /// </summary>
    public IEnumerable<string> RouteLog => Host.LogEntries.Select(e => e.Message).Where(m => m.StartsWith("CurrentPoint: ", StringComparison.Ordinal));

    /// <summary>Puts the bike somewhere and runs the frame in which physics sees it there.</summary>
    public void PlaceBike(Vector3 at)
    {
        Bike.Transform.Position = at;
        Host.Step();
    }

    /// <summary>
    /// Aims at the offender's position at the time of the call, the middle of the zone.
    /// </summary>
    public void BikeIntoZone() => PlaceBike(Offender.Transform.Position);

    public void BikeAway() => PlaceBike(new Vector3(200, 0, 200));
}
