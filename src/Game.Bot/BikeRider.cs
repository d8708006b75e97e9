using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Navigation;
using CityPatrol.Engine.Physics;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.City;
using CityPatrol.Game.Mission;

namespace CityPatrol.Game.Bot;

/// <summary>
/// The riding half of the <see cref="RidingBot"/>: it foresees the offender's way round its loop of waypoints
/// and rides the lanes (its own <see cref="RoadMap"/>) to the first place on that way it can reach before the
/// offender; there it stands on the offender's lane and lets the offender drive into it, or, when it finds
/// itself behind, follows the offender's line and comes up alongside. Inside the arrest zone it stops and
/// waits for the arrest. Steering is pure pursuit of a point ahead on the route, turned into pulses of A and
/// D; it brakes for corners, passes traffic and props, and backs off when stuck. It presses only keys.
/// </summary>
internal sealed class BikeRider
{

    // Half the width the bike needs to get by something, with a margin.
    private const float Corridor = 1.2f;

    private readonly RidingBot _bot;
    private readonly RiderRoute _route = new();
    private readonly List<Collider> _nearby = new(64);
    private readonly OffenderTrack _track = new();
    private readonly RiderKeys _keys;
    private readonly List<Vector3> _waypointScratch = new(8);
    private readonly Func<Vector3, Vector3, bool> _lineClear;


    private ControlAgent? _driver;
    private BikeController? _bike;
    private Rigidbody? _bikeBody;
    private Transform? _offender;
    private NavAgent? _offenderAgent;
    private Rigidbody? _offenderBody;
    private Vector3 _bodyHalf;
    private Busted? _zone;
    private Vector3 _zoneHalf;
    private RoadMap? _map;
    private NavGraph? _mapSource;
    private PhysicsSystem? _physics;

    private float _insideUnheld;
    private float _replanTimer;
    // Close enough that the offender's body is what the bike rides up to, not something to swerve round.
    private bool _offenderIsTarget;
    private PathMode _pathMode;
    private float _trackTimer;
    private bool _trackBound;
    private float _waited;
    private float _waitBan;
    private float _stuckTime;
    private float _reverseLeft;

    private float _reverseSteer;
    private Vector3 _progressAnchor;
    private float _progressTimer;
    private float _passSide;
    private float _passTimer;

    public BikeRider(RidingBot bot)
    {
        _bot = bot;
        _keys = new RiderKeys(bot);
        _lineClear = LineClear;
    }

    /// <summary>The speed the bot is riding for this frame, m/s.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>The point the bot steers at this frame.</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>Distance to the nearest thing in the way ahead, infinity when the way is clear.</summary>
    public float ObstacleDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>The line the bot is following: from the bike along the lanes, or along the offender's own line.</summary>
    public IReadOnlyList<Vector3> Route => _route.Points;

    /// <summary>Whether a bike is bound to ride.</summary>
    public bool HasBike => _bike is not null;

    /// <summary>Forgets the bike and the offender of the last mission: another has loaded.</summary>
    public void Forget()
    {
        _bike = null;
        _bikeBody = null;
        _offender = null;
        _zone = null;
        ResetRide();
    }

    /// <summary>Takes the bike to ride; false while there is none.</summary>
    public bool BindBike(BikeController? bike)
    {
        _bike = bike;
        _bikeBody = _bike?.Body;
        _physics = _bot.Runtime.TryGetService<PhysicsSystem>();
        return _bike is not null;
    }

    /// <summary>The offender to catch and its arrest zone; a new offender starts the ride afresh. False while there is no road map.</summary>
    public bool BindOffender(Transform offender, Busted zone)
    {
        if (!ReferenceEquals(offender, _offender))
        {
            _offender = offender;
            _zone = zone;
            _offenderAgent = offender.GetComponent<NavAgent>();
            _offenderBody = offender.GetComponent<Rigidbody>();
            _driver = offender.GetComponent<ControlAgent>();
            _trackBound = false;
            _bodyHalf = (offender.GetComponent<BoxCollider>()?.Size ?? new Vector3(2f, 1.5f, 4.5f)) * 0.5f;
            _zoneHalf = (zone.GetComponent<BoxCollider>()?.Size ?? (_bodyHalf * 2f) + new Vector3(4f, 1.5f, 5f)) * 0.5f;
            ResetRide();
        }

        return EnsureMap();
    }

    /// <summary>The human-like rider's hands press at their own pace.</summary>
    public void StepHands(float dt) => _keys.StepHands(dt);

    /// <summary>Lets go of every key, even those it does not know it holds.</summary>
    public void ReleaseAllKeys() => _keys.ReleaseAll();

    /// <summary>Lets go of the keys it holds.</summary>
    public void ReleaseKeys() => _keys.Release();

    /// <summary>Builds the road map from the lanes when they are new; false while there are none.</summary>
    public bool EnsureMap()
    {
        var graph = _bot.Runtime.TryGetService<NavigationSystem>()?.Graph;
        if (graph is null)
        {
            return false;
        }

        if (!ReferenceEquals(graph, _mapSource))
        {
            _mapSource = graph;
            _map = RoadMap.FromLanes(graph, keepLeft: 1.2f);
        }

        return true;
    }

    private void ResetRide()
    {
        _replanTimer = 0f;
        _route.Clear();
        _offenderIsTarget = false;
        _pathMode = PathMode.None;
        _trackTimer = 0f;
        _waited = 0f;
        _waitBan = 0f;
        _stuckTime = 0f;
        _reverseLeft = 0f;
        _passTimer = 0f;
        _progressTimer = 0f;
        _progressAnchor = _bike?.Transform.Position ?? Vector3.Zero;
    }

    // --- Riding -------------------------------------------------------------------------------------

    public void Ride(float dt)
    {
        var bike = _bike!;
        var position = bike.Transform.Position;
        var forward = Flat(bike.Transform.Forward);
        var speed = bike.Speed;

        if (_zone!.stopAgent)
        {
            Hold(speed);
            return;
        }

        if (dt <= 0f)
        {
            return;
        }

        _waitBan -= dt;
        if (_reverseLeft > 0f)
        {
            _reverseLeft -= dt;
            _bot.SetPhase(RidingBotPhase.Reversing);
            _keys.Press(throttle: false, brake: true, left: _reverseSteer < 0f, right: _reverseSteer > 0f, steer: _reverseSteer);
            return;
        }

        _trackTimer -= dt;
        if (_trackTimer <= 0f || _track.IsEmpty)
        {
            _trackTimer = 0.2f;
            UpdateTrack();
        }

        if (!InsideZone(position))
        {
            _insideUnheld = 0f;
        }

        var offenderSpeed = _offenderAgent?.CurrentSpeed ?? 0f;
        var onLine = _track.Project(position, 3.2f, -_track.BehindLength, _bot.WaitReach, out var along, out var lateral);
        Vector3 aim;
        float wanted;
        if (InsideZone(position))
        {
            // Inside but not holding: something else left the zone and released the hold. The zone has to be
            // entered afresh: let the offender pull away, and if it does not, ride out sideways.
            _bot.SetPhase(RidingBotPhase.Closing);
            _offenderIsTarget = true;
            _insideUnheld += dt;
            aim = _insideUnheld < 1f ? position + (forward * 5f) : EscapePoint(position);
            wanted = _insideUnheld < 1f ? 0f : 4f;
        }
        else if (onLine && along <= 0f)
        {
            _bot.SetPhase(RidingBotPhase.Closing);
            _offenderIsTarget = true;
            _replanTimer -= dt;
            if (_replanTimer <= 0f || _pathMode != PathMode.Tail)
            {
                _replanTimer = 0.1f;
                BuildTailPath(position, along);
            }

            aim = _route.LookAhead(position, speed);

            // Clumsy hands act up to a decision and a reaction late: such a rider closes as if already that much nearer.
            var gap = -along - (_bot.Clumsy ? MathF.Max(speed - offenderSpeed, 0f) * (HumanHands.ClumsyDecisionSeconds + HumanHands.ClumsyLagSeconds) : 0f);
            var closing = MathF.Min(7f, MathF.Sqrt(2f * 3f * MathF.Max(gap - 2.5f, 0f))) + 1f;
            wanted = MathF.Min(_route.Speed(position, float.PositiveInfinity, _bot.CruiseSpeed), offenderSpeed + closing);
        }
        else if (onLine && MathF.Abs(lateral) < 2.4f && _waitBan <= 0f && !_bot.Clumsy)
        {
            _bot.SetPhase(RidingBotPhase.LyingInWait);
            _offenderIsTarget = true;
            _pathMode = PathMode.None;
            _waited += dt;

            // The offender should be here by now; if not, the guess about its way was wrong.
            if (_waited > (along / MathF.Max(offenderSpeed, 3f)) + 6f)
            {
                _waitBan = 5f;
                _waited = 0f;
            }

            Stop(speed);
            _progressTimer = 0f;
            _progressAnchor = position;
            return;
        }
        else
        {
            _bot.SetPhase(RidingBotPhase.Chasing);
            _offenderIsTarget = false;
            _waited = 0f;
            _replanTimer -= dt;
            if (_replanTimer <= 0f || _pathMode != PathMode.Intercept)
            {
                _replanTimer = _bot.ReplanSeconds;
                PlanIntercept(position, forward, speed);
            }

            aim = _route.LookAhead(position, speed);
            wanted = _route.Speed(position, 0f, _bot.CruiseSpeed);
        }

        aim = AvoidTraffic(position, aim, _route.PointAhead(position, 18f), speed, ref wanted, dt);
        var steer = PursuitSteer(position, forward, speed, aim, out var angle);

        // Far off the heading: slow down to turn tighter.
        var alignment = MathF.Max(MathF.Cos(angle), 0f);
        wanted = MathF.Min(wanted, 4.5f + (16f * alignment * alignment));
        wanted = MathF.Min(wanted, MathF.Min(_bot.CruiseSpeed, bike.TopSpeed));

        TargetSpeed = wanted;
        AimPoint = aim;
        var throttle = wanted > speed + 0.3f;
        _keys.Ride(throttle, !throttle && speed > wanted + 1.2f && speed > 0.6f, steer, bike.Steer, angle);
        DetectStuck(position, speed, wanted, angle, dt);
    }

    private void UpdateTrack()
    {
        var offender = _offender!;
        if (_bot.HumanLike)
        {
            // Only what is in view: where it is, which way it faces, the street it is on.
            if (_bot.Runtime.TryGetService<NavigationSystem>()?.Graph is { } lanes)
            {
                _track.UpdateSeen(offender.Position, offender.Forward, lanes, 60f);
            }

            return;
        }

        var finder = _bot.Runtime.TryGetService<NavigationSystem>()?.Finder;
        if (finder is null || _offenderAgent is null)
        {
            return;
        }

        if (!_trackBound)
        {
            _trackBound = true;
            var route = _driver?.destinations ?? [];
            _waypointScratch.Clear();
            foreach (var waypoint in route)
            {
                _waypointScratch.Add(waypoint.Position);
            }

            _track.Bind(_waypointScratch, finder);
        }

        _track.Update(offender.Position, _offenderAgent.Destination, finder, _bot.TrackLength);
    }

    private void Hold(float speed)
    {
        _bot.SetPhase(RidingBotPhase.Holding);
        _stuckTime = 0f;
        _reverseLeft = 0f;
        Stop(speed);
    }

    // Brakes to a standstill and lets go: S at a standstill would reverse.
    private void Stop(float speed)
    {
        TargetSpeed = 0f;
        _keys.Press(throttle: speed < -0.6f, brake: speed > 0.6f, left: false, right: false, steer: 0f);
    }

    // Stuck: throttle held without moving, or hardly any way made for a while although the bot wants to go.
    private void DetectStuck(Vector3 position, float speed, float wanted, float angle, float dt)
    {
        if (_keys.Throttle && MathF.Abs(speed) < 0.8f)
        {
            _stuckTime += dt;
        }
        else
        {
            _stuckTime = MathF.Max(0f, _stuckTime - (2f * dt));
        }

        _progressTimer += dt;
        var crawling = false;
        if (_progressTimer >= 2f)
        {
            crawling = wanted > 0.5f && FlatDistance(position, _progressAnchor) < 2f;
            _progressAnchor = position;
            _progressTimer = 0f;
        }

        if (_stuckTime < _bot.StuckSeconds && !crawling)
        {
            return;
        }

        if (_bot.Clumsy)
        {
            // A new player does not back off: keeps the throttle and the steering on, and presses the reset
            // key once the game shows its hint.
            if (_bike!.GetComponent<BikeReset>() is { CanReset: true })
            {
                _keys.PressReset();
                _stuckTime = 0f;
                _progressTimer = 0f;
                _replanTimer = 0f;
            }

            return;
        }

        // Back off with the bars turned so the nose swings towards where the bot wants to go
        // (reversing, A turns the nose right).
        _stuckTime = 0f;
        _progressTimer = 0f;
        _reverseLeft = _bot.ReverseSeconds;
        _replanTimer = 0f;
        if (float.IsFinite(ObstacleDistance) && _passSide != 0f)
        {
            // Could not get by on that side: try the other one for a while, nose swung towards it.
            _passSide = -_passSide;
            _passTimer = 3f;
            _reverseSteer = _passSide > 0f ? -1f : 1f;
        }
        else
        {
            _reverseSteer = angle > 0f ? -1f : 1f;
        }
    }

    // The earliest place on the offender's way that the bike can get to before it, and the lanes there.
    private void PlanIntercept(Vector3 position, Vector3 forward, float speed)
    {
        var map = _map!;
        _pathMode = PathMode.Intercept;
        _route.StartAt(position);
        if (_track.IsEmpty || !map.Solve(position, forward, 14f, 14f + MathF.Max(speed, 0f), _lineClear))
        {
            _route.Points.Add(_offender!.Position);
            return;
        }

        var offenderSpeed = MathF.Max(_offenderAgent?.Speed ?? 0f, 4f);
        var bestNode = -1;
        var bestPoint = _offender!.Position;
        var bestSlack = float.NegativeInfinity;
        for (var s = 0f; s <= _track.AheadLength; s += 4f)
        {
            var point = _track.PointAt(s);
            var node = map.NearestNode(point);
            if (node < 0)
            {
                continue;
            }

            var cost = map.CostTo(node) + FlatDistance(map.Position(node), point);
            var slack = (s / offenderSpeed) - ((cost / _bot.ChaseSpeed) + 1f);
            if (slack >= 0f)
            {
                bestNode = node;
                bestPoint = point;
                break;
            }

            if (slack > bestSlack)
            {
                bestSlack = slack;
                bestNode = node;
                bestPoint = point;
            }
        }

        if (bestNode >= 0)
        {
            map.AppendRouteTo(bestNode, _route.Points);
        }

        _route.Points.Add(bestPoint);
    }

    // Along the offender's line from just ahead of the bike, moving out beside the offender for the last metres.
    private void BuildTailPath(Vector3 position, float along)
    {
        _pathMode = PathMode.Tail;
        _route.StartAt(position);
        var side = _bodyHalf.X + MathF.Min(1.2f, (_zoneHalf.X - _bodyHalf.X) * 0.6f);
        for (var s = along + 5f; s <= 24f; s += 2.5f)
        {
            var point = _track.PointAt(s, out var direction);
            var share = Math.Clamp((s + 14f) / 6f, 0f, 1f);
            _route.Points.Add(point + (new Vector3(direction.Z, 0f, -direction.X) * (side * share)));
        }
    }

    // A point clear of the zone, straight out from the offender's side the bike is on.
    private Vector3 EscapePoint(Vector3 position)
    {
        var zone = _zone!.Transform;
        var right = Flat(zone.Right);
        var side = Vector3.Dot(Flatten(position - zone.Position), right) >= 0f ? 1f : -1f;
        return zone.Position + (right * side * (_zoneHalf.X + 4f));
    }

    private bool InsideZone(Vector3 position)
    {
        var zone = _zone!.Transform;
        var local = Vector3.Transform(position - zone.Position, Quaternion.Inverse(zone.Rotation));
        return MathF.Abs(local.X) < _zoneHalf.X - 0.2f && MathF.Abs(local.Z) < _zoneHalf.Z - 0.2f;
    }

    // Something in the way ahead (a car, a lamp post): steer past it on the side the route carries on to (or
    // the side that needs the smaller swerve), keep to that side for a moment so the bot does not dither, and
    // slow down when too close to get round.
    private Vector3 AvoidTraffic(Vector3 position, Vector3 aim, Vector3 beyond, float speed, ref float wanted, float dt)
    {
        var physics = _physics;
        if (physics is null)
        {
            return aim;
        }

        var direction = Flatten(aim - position);
        var aimDistance = direction.Length();
        if (aimDistance < 0.5f)
        {
            return aim;
        }

        direction /= aimDistance;
        var right = RightOf(direction);
        var look = 5f + (MathF.Max(speed, 0f) * 0.9f);
        physics.OverlapSphere(position + (direction * (look * 0.5f)), (look * 0.5f) + 3f, _nearby);
        var nearestAlong = float.PositiveInfinity;
        var nearestLeft = 0f;
        var nearestRight = 0f;
        var obstacleSpeed = 0f;
        foreach (var collider in _nearby)
        {
            if (collider.IsTrigger || !IsObstacle(collider))
            {
                continue;
            }

            Extent(collider, position, direction, right, out var alongMin, out var alongMax, out var latMin, out var latMax);
            if (alongMax < 0.2f || alongMin > look || latMax < -Corridor || latMin > Corridor || alongMin >= nearestAlong)
            {
                continue;
            }

            nearestAlong = MathF.Max(alongMin, 0f);
            nearestLeft = latMin;
            nearestRight = latMax;
            obstacleSpeed = collider.GetComponentInParent<NavAgent>() is { } agent
                ? MathF.Max(Vector3.Dot(agent.Velocity, direction), 0f)
                : collider.AttachedRigidbody is { IsKinematic: false } body ? MathF.Max(Vector3.Dot(body.Velocity, direction), 0f) : 0f;
        }

        _nearby.Clear();
        ObstacleDistance = nearestAlong;
        _passTimer -= dt;
        if (float.IsPositiveInfinity(nearestAlong))
        {
            return aim;
        }

        // The swerve that clears each side of it, by the corridor's half width.
        var leftShift = nearestLeft - Corridor;
        var rightShift = nearestRight + Corridor;
        if (_passSide == 0f || _passTimer <= 0f)
        {
            // Round the side the route carries on to; straight on, the side that needs less of a swerve.
            var beyondLateral = Vector3.Dot(Flatten(beyond - position), right);
            var middle = (nearestLeft + nearestRight) * 0.5f;
            _passSide = MathF.Abs(beyondLateral - middle) > 2f ? MathF.Sign(beyondLateral - middle) : -leftShift <= rightShift + 0.3f ? -1f : 1f;
        }

        _passTimer = 0.8f;
        var shift = _passSide < 0f ? leftShift : rightShift;
        var reach = MathF.Min(aimDistance, nearestAlong + 2.5f);
        var passed = position + (direction * MathF.Max(reach, 2.5f)) + (right * shift);

        // A big swerve close up needs a slow bike to make it.
        if (nearestAlong < 4f + (speed * 0.4f) && MathF.Abs(shift) > 1.2f)
        {
            wanted = MathF.Min(wanted, obstacleSpeed + 3.5f);
        }

        return passed;
    }

    // Where a collider's box lies seen from the bike: along the way ahead and to either side of it.
    private static void Extent(Collider collider, Vector3 position, Vector3 direction, Vector3 right, out float alongMin, out float alongMax, out float latMin, out float latMax)
    {
        var t = collider.Transform;
        var half = collider is BoxCollider box ? box.Size * 0.5f : new Vector3(0.5f);
        var centre = Flatten(t.TransformPoint(collider.Center) - position);
        var ax = Flatten(t.Right) * half.X;
        var az = Flatten(t.Forward) * half.Z;
        var c = Vector3.Dot(centre, direction);
        var l = Vector3.Dot(centre, right);
        var ea = MathF.Abs(Vector3.Dot(ax, direction)) + MathF.Abs(Vector3.Dot(az, direction));
        var el = MathF.Abs(Vector3.Dot(ax, right)) + MathF.Abs(Vector3.Dot(az, right));
        alongMin = c - ea;
        alongMax = c + ea;
        latMin = l - el;
        latMax = l + el;
    }

    private bool IsObstacle(Collider collider)
    {
        var body = collider.AttachedRigidbody;
        if (body is not null)
        {
            return !ReferenceEquals(body, _bikeBody) && !(_offenderIsTarget && ReferenceEquals(body, _offenderBody));
        }

        var tag = collider.GameObject.Tag;
        return tag == CityTags.Prop;
    }

    private float PursuitSteer(Vector3 position, Vector3 forward, float speed, Vector3 aim, out float angle)
    {
        var toAim = Flatten(aim - position);
        var distance = toAim.Length();
        if (distance < 1e-3f)
        {
            angle = 0f;
            return 0f;
        }

        var right = RightOf(forward);
        angle = MathF.Atan2(Vector3.Dot(toAim, right), Vector3.Dot(toAim, forward));
        if (MathF.Abs(angle) > 1.4f)
        {
            return MathF.Sign(angle);
        }

        // Pure pursuit: the yaw rate of the arc through the aim point, as a share of what the bars give at this speed.
        var bike = _bike!;
        var rideSpeed = MathF.Max(MathF.Abs(speed), 1f);
        var yawRate = 2f * rideSpeed * MathF.Sin(angle) / MathF.Max(distance, 2f);
        var stats = bike.Stats ?? BikeCatalog.Get(0);
        var available = stats.SteerRate * MathF.PI / 180f * bike.SteerShare(MathF.Abs(speed), stats.TopSpeed);
        if (available < 1e-3f)
        {
            return MathF.Sign(angle);
        }

        return Math.Clamp(yawRate / available, -1f, 1f);
    }

    // Nothing solid (buildings, props, the wall) between two points at handlebar height; vehicles move on.
    private bool LineClear(Vector3 from, Vector3 to)
    {
        var physics = _physics;
        if (physics is null)
        {
            return true;
        }

        var offset = Flatten(to - from);
        var distance = offset.Length();
        if (distance < 0.5f)
        {
            return true;
        }

        var origin = new Vector3(from.X, from.Y + 0.9f, from.Z);
        if (!physics.Raycast(origin, offset / distance, distance, out var hit, _bikeBody))
        {
            return true;
        }

        return hit.Collider.AttachedRigidbody is not null;
    }

    private enum PathMode
    {
        None,
        Intercept,
        Tail,
    }

    private static Vector3 Flatten(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Flat(Vector3 v)
    {
        var flat = Flatten(v);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : -Vector3.UnitZ;
    }

    private static Vector3 RightOf(Vector3 forward) => new(-forward.Z, 0f, forward.X);

    private static float FlatDistance(Vector3 a, Vector3 b) => Flatten(a - b).Length();
}

