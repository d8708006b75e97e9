using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Navigation;
using CityPatrol.Engine.Physics;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.City;

/// <summary>
/// An ambient car: drives its <see cref="NavAgent"/> to random places on the lanes, one after another,
/// and brakes for whatever moving body is close ahead in its own lane (another car, an offender, the
/// player's bike). It only ever yields to what is directly in front, and after a few seconds stuck behind
/// another vehicle it gives up and drives on, so junctions never lock up; it always waits for the player.
/// </summary>
public sealed class TrafficCar : Component
{
    private const float ScanInterval = 0.1f;
    private const float LaneHalfWidth = 1.6f;
    private const float StopGap = 1.6f;
    private const float Braking = 5f;
    private const float GiveUpAfter = 4f;
    private const float IgnoreFor = 2.5f;
    private const float PlanGrace = 1f;

    [NonSerialized]
    private readonly List<Collider> _nearby = new(32);

    [NonSerialized]
    private Random _random = new(0);

    [NonSerialized]
    private CityLayout? _layout;

    [NonSerialized]
    private VehicleModel? _model;

    [NonSerialized]
    private PhysicsSystem? _physics;

    [NonSerialized]
    private Rigidbody? _body;

    private float _scanTimer;
    private float _gap = float.PositiveInfinity;
    private bool _blockedByPlayer;
    private float _ignoreUntil = float.NegativeInfinity;
    private float _sincePlan;

    /// <summary>Top speed on an open road, metres per second.</summary>
    public float CruiseSpeed { get; set; } = 8f;

    public NavAgent? Agent { get; private set; }

    /// <summary>Braking for something ahead right now.</summary>
    public bool IsYielding { get; private set; }

    /// <summary>How long the car has stood behind another vehicle; it gives up past a few seconds.</summary>
    public float BlockedSeconds { get; private set; }

    /// <summary>Destinations reached so far.</summary>
    public int Trips { get; private set; }

    /// <summary>Half the car's length, for the gaps other cars keep.</summary>
    public float HalfLength => _model?.HalfLength ?? 2.25f;

    public VehicleModel? Model => _model;

    /// <summary>Wires the car up; the spawner calls it before the car's first frame.</summary>
    internal void Setup(CityLayout layout, VehicleModel model, int seed, float scanPhase)
    {
        _layout = layout;
        _model = model;
        _random = new Random(seed);
        _scanTimer = scanPhase;
    }

    protected override void Start()
    {
        Agent = GetComponent<NavAgent>();
        _physics = Runtime.TryGetService<PhysicsSystem>();
        _body = GetComponent<Rigidbody>();
        if (Agent is not null)
        {
            Agent.Speed = CruiseSpeed;
            PickDestination();
        }
    }

    protected override void Update()
    {
        var agent = Agent;
        var dt = Time.DeltaTime;
        if (agent is null || dt <= 0f)
        {
            return;
        }

        _sincePlan += dt;
        if (agent.ReachedDestination || (!agent.HasPath && _sincePlan > PlanGrace))
        {
            if (agent.ReachedDestination)
            {
                Trips++;
            }

            PickDestination();
        }

        // Between scans the gap closes by what the car drives; assume the obstacle stands still.
        _gap -= agent.CurrentSpeed * dt;
        _scanTimer -= dt;
        if (_scanTimer <= 0f)
        {
            _scanTimer += ScanInterval;
            Scan();
        }

        var desired = CruiseSpeed;
        var ignoring = Time.TotalTime < _ignoreUntil && !_blockedByPlayer;
        if (!ignoring && float.IsFinite(_gap))
        {
            desired = _gap <= StopGap ? 0f : MathF.Min(CruiseSpeed, MathF.Sqrt(2f * Braking * (_gap - StopGap)));
        }

        IsYielding = desired < CruiseSpeed * 0.5f;
        if (desired < 0.5f && !_blockedByPlayer)
        {
            BlockedSeconds += dt;
            if (BlockedSeconds > GiveUpAfter)
            {
                _ignoreUntil = (float)Time.TotalTime + IgnoreFor;
                BlockedSeconds = 0f;
            }
        }
        else
        {
            BlockedSeconds = 0f;
        }

        agent.Speed = desired;
        if (_model is not null)
        {
            VehicleModels.RollWheels(_model.Wheels, _model.WheelRadius, agent.CurrentSpeed * dt);
        }
    }

    private void PickDestination()
    {
        if (_layout is null || Agent is null)
        {
            return;
        }

        var here = Transform.Position;
        var target = _layout.RandomLanePose(_random).Position;
        for (var tries = 0; tries < 8 && Vector3.DistanceSquared(here, target) < 60f * 60f; tries++)
        {
            target = _layout.RandomLanePose(_random).Position;
        }

        Agent.SetDestination(target);
        _sincePlan = 0f;
    }

    // Finds the nearest moving body ahead in the car's own lane.
    private void Scan()
    {
        _gap = float.PositiveInfinity;
        _blockedByPlayer = false;
        if (_physics is null || Agent is null)
        {
            return;
        }

        var position = Transform.Position;
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
        {
            return;
        }

        forward = Vector3.Normalize(forward);
        var right = new Vector3(-forward.Z, 0f, forward.X);
        var look = 5f + (Agent.CurrentSpeed * 1.3f);
        var centre = position + (forward * (HalfLength + (look * 0.5f))) + new Vector3(0, 1f, 0);
        _physics.OverlapSphere(centre, (look * 0.5f) + 1.2f, _nearby, Core.GameLayers.RoadUsers);
        for (var k = 0; k < _nearby.Count; k++)
        {
            var other = _nearby[k];
            if (other.IsTrigger)
            {
                continue;
            }

            var body = other.AttachedRigidbody;
            var player = IsPlayer(other);
            if ((body is null && !player) || (body is not null && ReferenceEquals(body, _body)))
            {
                continue;
            }

            var otherTransform = body is not null ? body.Transform : other.Transform;
            var offset = otherTransform.Position - position;
            var ahead = Vector3.Dot(offset, forward);
            if (ahead <= 0f)
            {
                continue;
            }

            // A car across the lane blocks it along its whole length, not just at its centre.
            var car = other.GetComponentInParent<TrafficCar>();
            var otherHalf = car is not null ? car.HalfLength : player ? 1.1f : 2.25f;
            var across = MathF.Abs(Vector3.Dot(otherTransform.Forward, right));
            if (MathF.Abs(Vector3.Dot(offset, right)) > LaneHalfWidth + (otherHalf * across))
            {
                continue;
            }

            var gap = ahead - HalfLength - (otherHalf * (1f - across)) - (0.9f * across);
            if (gap < _gap)
            {
                _gap = gap;
                _blockedByPlayer = player;
            }
        }

        _nearby.Clear();
    }

    private static bool IsPlayer(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.CompareTag(GameConstants.PlayerTagCompared))
            {
                return true;
            }
        }

        return false;
    }
}
