/*
 * Drives a car with a navigation agent over small road graphs and checks where it ends up. Each
 * test builds a graph, lets Scene put one agent on it, sets a destination and then runs the
 * headless host for some simulated time. The graph must be frozen before it is handed over, which
 * the hand-built one does itself.
 */
using System.Numerics;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Navigation;

namespace CityPatrol.Engine.Tests.Navigation;

public class NavAgentTests
{
    private const float Block = 40f;
    private const float Lane = 2f;

    /// <summary>
    /// The navigation system is added before the scene loads, because the scene callback assigns
    /// the graph to it. The callback runs through LoadScene, after which the host can look up the
    /// agent.
    /// </summary>
    private static (HeadlessHost Host, NavAgent Agent) Scene(NavGraph graph, Vector3 start)
    {
        var host = new HeadlessHost();
        var nav = NavigationSystem.AddTo(host.Runtime);
        host.Runtime.Scenes.Register("Roads", ctx =>
        {
            nav.Graph = graph;
            var car = ctx.Create("Car");
            car.Transform.Position = start;
            var agent = car.AddComponent<NavAgent>();
            agent.Speed = 10f;
            agent.Acceleration = 12f;
            agent.AngularSpeed = 180f;
        });
        host.LoadScene("Roads");
        return (host, host.Get<NavAgent>());
    }

    private static Vector3 LaneStart() => new(Block * 0.5f, 0, Lane); // on the +X lane of the road along z = 0

    [Fact]
    public void Drives_over_a_junction_to_its_destination()
    {
        var (host, agent) = Scene(RoadGridBuilder.Build(2, 2, Block, Lane), LaneStart());
        // This is (38, 0, 20), on the +Z lane of the road along x = 40. The way there is about 35
        // units, so at speed 10 the limit of 20 seconds leaves plenty of room for speeding up and
        // turning.
        var goal = new Vector3(Block - Lane, 0, Block * 0.5f);
        agent.SetDestination(goal);
        host.RunUntil(() => agent.ReachedDestination, 20f, "arrival");
        Assert.True(Vector3.Distance(goal, agent.Transform.Position) < 0.6f, $"stopped at {agent.Transform.Position}");
    }

    [Fact]
    public void Stands_still_while_stopped_and_drives_on_after()
    {
        var (host, agent) = Scene(RoadGridBuilder.Build(2, 2, Block, Lane), LaneStart());
        agent.SetDestination(new Vector3(Block * 1.5f, 0, Lane));
        host.RunFor(0.5f);
        agent.IsStopped = true;
        // One frame passes before the position is taken, so the stop has been seen by the agent
        // and the exact comparison below is fair.
        host.Step();
        var held = agent.Transform.Position;
        host.RunFor(2f);
        Assert.Equal(held, agent.Transform.Position);
        // The path survives the stop, so clearing IsStopped is enough to drive on without setting
        // the destination again.
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        host.RunFor(0.5f);
        Assert.True(Vector3.Distance(held, agent.Transform.Position) > 0.5f);
    }

    [Fact]
    public void Freezes_at_time_scale_zero()
    {
        var (host, agent) = Scene(RoadGridBuilder.Build(2, 2, Block, Lane), LaneStart());
        agent.SetDestination(new Vector3(Block * 1.5f, 0, Lane));
        host.RunFor(0.5f);
        host.Runtime.Time.TimeScale = 0f;
        var frozen = agent.Transform.Position;
        host.RunFor(2f);
        Assert.Equal(frozen, agent.Transform.Position);
    }

    [Fact]
    public void An_unreachable_destination_leaves_the_agent_in_place_and_is_logged_once()
    {
        // Two one-way lanes that do not meet.
        var graph = new NavGraph();
        var a = graph.AddNode(new Vector3(0, 0, 0));
        var b = graph.AddNode(new Vector3(20, 0, 0));
        var c = graph.AddNode(new Vector3(0, 0, 50));
        var d = graph.AddNode(new Vector3(20, 0, 50));
        graph.AddEdge(a, b);
        graph.AddEdge(c, d);
        graph.Freeze();
        var (host, agent) = Scene(graph, new Vector3(15, 0, 0));

        agent.SetDestination(new Vector3(10, 0, 50));
        host.RunFor(1f);
        // Asking for the same unreachable point again must not add a second log entry, which
        // Assert.Single checks.
        agent.SetDestination(new Vector3(10, 0, 50));
        host.RunFor(1f);

        Assert.Equal(new Vector3(15, 0, 0), agent.Transform.Position);
        Assert.Single(host.LogEntries, e => e.Message.Contains("cannot be reached", StringComparison.Ordinal));
    }
}
