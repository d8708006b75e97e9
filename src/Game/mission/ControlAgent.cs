using System.Globalization;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Navigation;
using CityPatrol.Engine.Physics;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Mission;

/// <summary>
/// Drives the offender round its loop of waypoints: 10 after every waypoint, 6 while the player is within
/// 4 units, and standing still (wheels too) while the player holds its arrest zone.
/// </summary>
public sealed class ControlAgent : Component
{
    private const float NearRadius = 4f;
    private const float CruiseSpeed = 10f;
    private const float NearSpeed = 6f;

    // The log lines of the first waypoints, made once: a waypoint passed costs no allocation.
    private static readonly string[] PointLines = [.. Enumerable.Range(0, 32).Select(i => "CurrentPoint: " + i.ToString(CultureInfo.InvariantCulture))];

    // Declared so that the table above is built with the first ControlAgent, while the scene loads: without a static
    // constructor the runtime may wait for the table's first use, in the middle of a ride.
    static ControlAgent()
    {
    }

    [NonSerialized]
    private readonly List<Collider> _nearby = new(32);

    public NavAgent? agent;

    // Scene references no behaviour reads.
    public Transform? destination;
    public Transform? destination2;
    public Transform? startingPoint;

    /// <summary>The route: waypoints in driving order; at least one.</summary>
    public Transform[] destinations = [];

    public Busted? busted;

    /// <summary>The offender's wheel spinners, stopped and started together.</summary>
    public List<WheelRotate> wheelRotates = [];

    /// <summary>The waypoint being driven to; survives deactivation.</summary>
    private int currentPoint;

    protected override void Awake() => agent = GetComponent<NavAgent>();

    protected override void OnEnable() => Agent.SetDestination(destinations[currentPoint].Position);

    protected override void Update()
    {
        var zone = busted ?? throw new InvalidOperationException("The offender has no arrest zone.");
        var navigation = Agent;
        if (zone.stopAgent)
        {
            navigation.IsStopped = true;
            foreach (var wheel in wheelRotates)
            {
                wheel.stop = true;
            }
        }
        else
        {
            navigation.IsStopped = false;
            foreach (var wheel in wheelRotates)
            {
                wheel.stop = false;
            }
        }

        var physics = Runtime.TryGetService<PhysicsSystem>();
        if (physics is null)
        {
            return;
        }

        physics.OverlapSphere(Transform.Position, NearRadius, _nearby);
        foreach (var collider in _nearby)
        {
            if (collider.CompareTag(GameConstants.PlayerTagCompared))
            {
                navigation.Speed = NearSpeed;
            }
        }

        _nearby.Clear();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameConstants.DestinationTag))
        {
            return;
        }

        currentPoint = currentPoint >= destinations.Length - 1 ? 0 : currentPoint + 1;
        Agent.SetDestination(destinations[currentPoint].Position);
        Agent.Speed = CruiseSpeed;
        Log.Info(currentPoint < PointLines.Length ? PointLines[currentPoint] : "CurrentPoint: " + currentPoint.ToString(CultureInfo.InvariantCulture));
    }

    private NavAgent Agent => agent ?? throw new InvalidOperationException("The offender has no navigation agent.");
}
