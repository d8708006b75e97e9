using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Physics;
using CityPatrol.Game.City;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// Arcade riding on a dynamic, rotation-frozen <see cref="Rigidbody"/>: every fixed step it reads the body's
/// velocity (so a wall or a car that stopped the bike is felt), works out the new speed, heading and sideways
/// slip, and writes the velocity and yaw back. A ray down keeps it riding on the ground. The model child leans
/// into turns; the physics body never tilts.
/// </summary>
/// <remarks>
/// Input: throttle W / Up / right trigger; brake and reverse S / Down / left trigger (brakes while rolling
/// forward, then backs off slowly); steering A D / Left Right / left stick; handbrake Space / gamepad south
/// button. A bot or a cut-scene drives it with <see cref="Drive"/> after clearing <see cref="PlayerControlled"/>.
/// Nothing moves while game time is frozen: fixed steps do not run then.
/// </remarks>
public sealed class BikeController : Component
{
    /// <summary>Speeds stay below this, so continuous collision keeps the bike out of thin walls.</summary>
    public const float MaxSafeSpeed = 35f;

    private const float Gravity = 9.81f;

    // Above this height over the ground the bike is in the air and falls.
    private const float AirborneHeight = 0.35f;

    [NonSerialized]
    private Rigidbody? _body;

    [NonSerialized]
    private PhysicsSystem? _physics;

    [NonSerialized]
    private Vector3 _lastPosition;

    [NonSerialized]
    private bool _hasLastPosition;

    [NonSerialized]
    private Quaternion _steerRest = Quaternion.Identity;

    [NonSerialized]
    private bool _steerRestTaken;

    [NonSerialized]
    private float _wheelAngle;

    [NonSerialized]
    private float _gripFactor = 1f;

    [NonSerialized]
    private Vector3 _writtenVelocity;

    // The street the turn-in help is taking the bike onto, and the junction it leaves from; zero when none.
    [NonSerialized]
    private Vector3 _turnExit;

    [NonSerialized]
    private Vector3 _turnJunction;

    [NonSerialized]
    private float _turnLane;

    // How long the steering has been held one way in the junction the help looks at.
    [NonSerialized]
    private float _turnHeld;

    [NonSerialized]
    private readonly Vector3[] _exits = new Vector3[4];

    // Sideways speed a round post met off-centre gives the bike, m/s to the right, for the step it is met in.
    [NonSerialized]
    private float _sideKick;

    [NonSerialized]
    private readonly List<Collider> _touching = new(8);

    [NonSerialized]
    private float _botThrottle;

    [NonSerialized]
    private float _botBrake;

    [NonSerialized]
    private float _botSteer;

    [NonSerialized]
    private bool _botHandbrake;

    /// <summary>Handling of this bike; the factory sets it from the catalogue (bike 0's when unset).</summary>
    public BikeStats? Stats { get; set; }

    /// <summary>The child that leans; everything visible hangs below it.</summary>
    public Transform? Model { get; set; }

    /// <summary>The fork and front wheel, turned about their own Y with the steering.</summary>
    public Transform? SteerPivot { get; set; }

    public Transform? FrontWheel { get; set; }

    public Transform? RearWheel { get; set; }

    public float WheelRadius { get; set; } = 0.32f;

    /// <summary>Where the rear tyre touches the ground, in the bike's local space (skid marks start there).</summary>
    public Vector3 RearContact { get; set; } = new(0f, 0f, 0.7f);

    /// <summary>The streets the bike rides, for the junction and straight-line helps; none on a bare test ground.</summary>
    public IStreetGuide? Streets { get; set; }

    /// <summary>Reads the keyboard and gamepad when set; otherwise follows <see cref="Drive"/>.</summary>
    public bool PlayerControlled { get; set; } = true;

    // Tuning shared by every bike; the catalogue varies the rest.
    public float BrakeDeceleration { get; set; } = 16f;

    public float ReverseSpeed { get; set; } = 4f;

    public float ReverseAcceleration { get; set; } = 3f;

    /// <summary>Rolling resistance and engine braking with nothing pressed, m/s².</summary>
    public float CoastDeceleration { get; set; } = 1.6f;

    /// <summary>Air drag while coasting: this times speed squared, m/s².</summary>
    public float AirDrag { get; set; } = 0.0025f;

    public float HandbrakeDeceleration { get; set; } = 5f;

    /// <summary>Share of the grip left while the handbrake locks the rear wheel.</summary>
    public float HandbrakeGrip { get; set; } = 0.15f;

    /// <summary>Extra turn rate while the rear slides out.</summary>
    public float HandbrakeTurnBoost { get; set; } = 1.7f;

    /// <summary>Speed from which the turn rate starts to fall towards <see cref="TopSpeedSteerShare"/>.</summary>
    public float BestSteerSpeed { get; set; } = 9f;

    /// <summary>Tightest turning radius at walking pace, metres: full lock walks the bike round in a small circle.</summary>
    public float MinTurnRadius { get; set; } = 1.35f;

    /// <summary>
    /// Turn rate, degrees per second, while throttle or brake is held at a near standstill: the rider paddles
    /// the bike round, so a bike stopped against a wall can turn away from it.
    /// </summary>
    public float PivotTurnRate { get; set; } = 140f;

    /// <summary>Below this speed, m/s, the paddled turn adds to the riding turn.</summary>
    public float PivotSpeed { get; set; } = 1.6f;

    /// <summary>
    /// Hitting something at less than this angle, degrees between the heading and the surface, glances off: the
    /// bike turns along it and keeps its speed along it. Steeper hits stop the bike.
    /// </summary>
    public float GlanceAngle { get; set; } = 55f;

    /// <summary>How fast rubbing along a surface scrubs off speed, per second.</summary>
    public float GlanceScrub { get; set; } = 1.2f;

    /// <summary>Share of the turn rate left at top speed, so fast riding is not twitchy.</summary>
    public float TopSpeedSteerShare { get; set; } = 0.6f;

    /// <summary>How far before a junction's square the turn-in help starts, metres.</summary>
    public float TurnInReach { get; set; } = 1.5f;

    /// <summary>Tightest circle the turn-in help rides, radius in metres.</summary>
    public float TurnInMinRadius { get; set; } = 3.5f;

    /// <summary>
    /// With no steering on a street, a heading within this many degrees of the street's axis is eased onto it, so a
    /// bike let go a little crooked after a turn runs along the street instead of across it.
    /// </summary>
    public float StraightenAngle { get; set; } = 12f;

    /// <summary>How fast that easing closes the angle, per second.</summary>
    public float StraightenRate { get; set; } = 4f;

    /// <summary>
    /// Seconds the steering key must be held in a junction before the turn-in help joins in, and as long again for
    /// it to take the turn over fully: a short touch to correct the line while crossing stays the rider's own.
    /// </summary>
    public float TurnInDelay { get; set; } = 0.12f;

    /// <summary>The turn-in help is riding the bike round a junction onto a new street now.</summary>
    public bool TurningIn { get; private set; }

    /// <summary>How fast the steering input reaches full lock, per second (keys are all-or-nothing).</summary>
    public float SteerResponse { get; set; } = 8f;

    public float MaxLean { get; set; } = 38f;

    /// <summary>Speed × steering that gives full lean.</summary>
    public float FullLeanSpeed { get; set; } = 14f;

    /// <summary>Largest visible turn of the handlebars, at walking pace.</summary>
    public float MaxSteerAngle { get; set; } = 28f;

    /// <summary>How hard the ride height springs back to the ground, per second.</summary>
    public float GroundSpring { get; set; } = 18f;

    /// <summary>The ground height assumed where the ray down finds nothing (a city without ground colliders).</summary>
    public float FallbackGroundHeight { get; set; }

    /// <summary>Signed forward speed, m/s (negative when reversing).</summary>
    public float Speed { get; private set; }

    /// <summary>Sideways slip, m/s (positive to the right).</summary>
    public float SlipSpeed { get; private set; }

    /// <summary>Throttle in use, 0..1.</summary>
    public float Throttle { get; private set; }

    /// <summary>Brake (or reverse) in use, 0..1.</summary>
    public float Brake { get; private set; }

    /// <summary>Smoothed steering, -1 (left) .. 1 (right).</summary>
    public float Steer { get; private set; }

    public bool Handbrake { get; private set; }

    public bool IsGrounded { get; private set; } = true;

    /// <summary>Tyres sliding: a handbrake slide, hard braking at speed, or a wide drift. Skid marks follow it.</summary>
    public bool IsSkidding { get; private set; }

    /// <summary>The model's lean in degrees, positive to the right.</summary>
    public float LeanAngle { get; private set; }

    /// <summary>Heading in degrees about +Y (0 faces -Z, 90 faces -X).</summary>
    public float Heading => MathUtil.ToDegrees(YawOf(Transform.Forward));

    public float TopSpeed => CurrentStats.TopSpeed;

    public Rigidbody? Body => _body ??= GetComponent<Rigidbody>();

    /// <summary>The rear tyre's ground point in the world.</summary>
    public Vector3 RearContactPoint => Transform.TransformPoint(RearContact);

    private BikeStats CurrentStats => Stats ??= BikeCatalog.Get(0);

    /// <summary>Input for a bot or a script while <see cref="PlayerControlled"/> is clear; values are clamped.</summary>
    public void Drive(float throttle, float brake, float steer, bool handbrake = false)
    {
        _botThrottle = MathUtil.Clamp01(throttle);
        _botBrake = MathUtil.Clamp01(brake);
        _botSteer = Math.Clamp(steer, -1f, 1f);
        _botHandbrake = handbrake;
    }

    /// <summary>Puts the bike somewhere at rest, upright, facing along the rotation's yaw.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, YawOf(Vector3.Transform(-Vector3.UnitZ, rotation))));
        ResetMotion();
    }

    /// <summary>Stops the bike dead and straightens it (after a teleport, a respawn or a cut-scene).</summary>
    public void ResetMotion()
    {
        Speed = 0f;
        SlipSpeed = 0f;
        Steer = 0f;
        LeanAngle = 0f;
        _gripFactor = 1f;
        IsSkidding = false;
        _writtenVelocity = Vector3.Zero;
        if (Body is { } body)
        {
            body.Velocity = Vector3.Zero;
        }

        if (Model is not null)
        {
            Model.LocalRotation = Quaternion.Identity;
        }
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        _physics = Runtime.TryGetService<PhysicsSystem>();
    }

    protected override void OnEnable()
    {
        // A re-activated bike gets a fresh physics body at rest; start the rider from rest too.
        Speed = 0f;
        SlipSpeed = 0f;
        IsSkidding = false;
        _hasLastPosition = false;
        _writtenVelocity = Vector3.Zero;
    }

    protected override void Start()
    {
        if (SteerPivot is not null)
        {
            _steerRest = SteerPivot.LocalRotation;
            _steerRestTaken = true;
        }
    }

    protected override void FixedUpdate()
    {
        var body = Body;
        if (body is null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var stats = CurrentStats;
        ReadInput(dt);

        // Someone moved the bike further than it could ride in a step (a respawn, the mission placing it):
        // it arrives at rest instead of carrying its old speed to the new place.
        var position = Transform.Position;
        if (_hasLastPosition && Vector3.DistanceSquared(position, _lastPosition) > Square((MaxSafeSpeed * dt) + 1.5f))
        {
            ResetMotion();
        }

        var forward = Flat(Transform.Forward);
        var yaw = YawOf(forward);
        var right = RightOf(forward);
        var velocity = body.Velocity;
        var speed = Vector3.Dot(velocity, forward);
        var slip = Vector3.Dot(velocity, right);
        var verticalSpeed = velocity.Y;

        var groundHeight = FindGround(position, body);
        var height = position.Y - groundHeight;
        IsGrounded = height <= AirborneHeight;

        if (Glance(velocity, forward, dt, ref yaw) is { } along)
        {
            forward = ForwardOf(yaw);
            right = RightOf(forward);
            speed = along;
            slip = _sideKick;
            _sideKick = 0f;
        }
        else if (speed < 0f && _writtenVelocity != Vector3.Zero && Vector3.Dot(_writtenVelocity, forward) > 0f)
        {
            // Stopped head-on: the bike stays where it hit instead of bouncing back.
            speed = 0f;
        }

        if (IsGrounded)
        {
            verticalSpeed = Math.Clamp(-height * GroundSpring, -8f, 8f);
            speed = Longitudinal(speed, stats, dt);

            var turnRate = -Steer * TurnRate(speed);
            if (Handbrake)
            {
                turnRate *= HandbrakeTurnBoost;
            }

            TurningIn = !Handbrake && TurnIn(position, forward, speed, dt, ref turnRate);
            if (TurningIn)
            {
                // The rear grips through a helped turn: the bike goes where it points.
                slip = 0f;
            }
            else if (!Handbrake && Streets is { } streets && MathF.Abs(Steer) < 0.01f && speed > 3f
                && streets.StreetDirection(position, forward) is var axis && axis != Vector3.Zero)
            {
                var off = MathF.IEEERemainder(YawOf(axis) - yaw, MathF.Tau);
                if (MathF.Abs(off) < MathUtil.ToRadians(StraightenAngle))
                {
                    yaw += off * MathUtil.Damp(StraightenRate, dt);
                }
            }

            yaw += MathUtil.ToRadians(turnRate) * dt;
        }
        else
        {
            verticalSpeed -= Gravity * dt;
        }

        // The old velocity seen from the new heading: what the tyres do not carry round becomes slip, which grip wears away.
        var world = (forward * speed) + (right * slip);
        var newForward = ForwardOf(yaw);
        var newRight = RightOf(newForward);
        speed = Math.Clamp(Vector3.Dot(world, newForward), -MaxSafeSpeed, MaxSafeSpeed);
        slip = Vector3.Dot(world, newRight);

        _gripFactor = MathUtil.Lerp(_gripFactor, Handbrake ? HandbrakeGrip : 1f, MathUtil.Damp(Handbrake ? 12f : 2.5f, dt));
        if (IsGrounded)
        {
            slip *= MathF.Exp(-stats.Grip * _gripFactor * dt);
        }

        Speed = speed;
        SlipSpeed = slip;
        IsSkidding = IsGrounded && ((Handbrake && MathF.Abs(speed) > 3f) || (Brake > 0.6f && speed > 8f) || MathF.Abs(slip) > 2.5f);

        body.Velocity = (newForward * speed) + (newRight * slip) + (Vector3.UnitY * verticalSpeed);
        _writtenVelocity = (newForward * speed) + (newRight * slip);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        _lastPosition = position;
        _hasLastPosition = true;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        // Lean follows speed times steering, a little less while the rear is sliding.
        var leanTarget = MaxLean * Math.Clamp(Steer * MathF.Max(Speed, 0f) / FullLeanSpeed, -1f, 1f);
        if (Handbrake)
        {
            leanTarget *= 0.6f;
        }

        LeanAngle = MathUtil.Lerp(LeanAngle, leanTarget, MathUtil.Damp(7f, dt));
        if (Model is not null)
        {
            // Positive lean is to the right: a negative roll about +Z tips the top towards +X.
            Model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathUtil.ToRadians(LeanAngle));
        }

        if (SteerPivot is not null && _steerRestTaken)
        {
            var lockShare = 1f - (0.75f * MathUtil.Clamp01(MathF.Abs(Speed) / 15f));
            var angle = -MathUtil.ToRadians(Steer * MaxSteerAngle * lockShare);
            SteerPivot.LocalRotation = _steerRest * Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        }

        // Forward travel turns the top of a wheel towards -Z: a negative angle about +X.
        _wheelAngle = (_wheelAngle - (Speed / MathF.Max(WheelRadius, 0.05f) * dt)) % MathF.Tau;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _wheelAngle);
        if (FrontWheel is not null)
        {
            FrontWheel.LocalRotation = spin;
        }

        if (RearWheel is not null)
        {
            RearWheel.LocalRotation = Handbrake && IsSkidding ? RearWheel.LocalRotation : spin;
        }
    }

    /// <summary>
    /// Turn rate share of the bike's <see cref="BikeStats.SteerRate"/> at a speed: at walking pace full lock
    /// follows <see cref="MinTurnRadius"/>, the share rises smoothly to 1 and falls towards
    /// <see cref="TopSpeedSteerShare"/> at the top speed.
    /// </summary>
    public float SteerShare(float speed, float topSpeed)
    {
        var best = MathUtil.ToRadians(CurrentStats.SteerRate);
        var walking = MathF.Abs(speed) / MathF.Max(MinTurnRadius, 0.1f);

        // A smooth minimum of the two limits: the walking circle at low speed, the bike's rate above it.
        var low = walking <= 1e-5f ? 0f : 1f / MathF.Sqrt((1f / (walking * walking)) + (1f / (best * best))) / best;
        var span = MathF.Max(topSpeed - BestSteerSpeed, 1f);
        var high = 1f - ((1f - TopSpeedSteerShare) * MathUtil.Clamp01((MathF.Abs(speed) - BestSteerSpeed) / span));
        return low * high;
    }

    /// <summary>Signed turn rate at full lock for a signed speed, degrees per second (positive turns left going forward).</summary>
    private float TurnRate(float speed)
    {
        var stats = CurrentStats;
        var rate = stats.SteerRate * SteerShare(speed, stats.TopSpeed) * MathF.Sign(speed);
        var pedals = Throttle > 0.01f ? 1f : Brake > 0.01f ? -1f : 0f;
        if (pedals != 0f && !Handbrake)
        {
            // Paddling round at a near standstill, the way the rider wants to go.
            var paddle = PivotTurnRate * MathUtil.Clamp01(1f - (MathF.Abs(speed) / PivotSpeed));
            if (MathF.Abs(rate) < paddle)
            {
                rate = paddle * pedals;
            }
        }

        return rate;
    }

    /// <summary>
    /// The turn-in help: steering at a junction towards a street that leaves it on that side, the bike is ridden
    /// round onto that street (a pursuit of a point a little way down it, near the middle of the road, keeping to
    /// its own side), however late or wide the rider steered. It takes over the turn rate while the key is held
    /// and lets go when the key is released or the bike is out of the junction.
    /// </summary>
    private bool TurnIn(Vector3 position, Vector3 forward, float speed, float dt, ref float turnRate)
    {
        var side = MathF.Sign(Steer);
        if (Streets is not { } streets || MathF.Abs(Steer) < 0.3f || speed < 1.5f)
        {
            _turnExit = Vector3.Zero;
            _turnHeld = 0f;
            return false;
        }

        var count = streets.JunctionExits(position, TurnInReach, out var centre, out var half, _exits);
        if (count == 0)
        {
            _turnExit = Vector3.Zero;
            _turnHeld = 0f;
            return false;
        }

        var right = RightOf(forward);
        if (_turnExit == Vector3.Zero || centre != _turnJunction || Vector3.Dot(right, _turnExit) * side < -0.2f)
        {
            // The street furthest round to the side steered to, at least a good way round.
            _turnExit = Vector3.Zero;
            var best = 0.3f;
            for (var k = 0; k < count; k++)
            {
                var towards = Vector3.Dot(right, _exits[k]) * side;
                if (towards > best && Vector3.Dot(forward, _exits[k]) > -0.3f)
                {
                    best = towards;
                    _turnExit = _exits[k];
                }
            }

            if (_turnExit == Vector3.Zero)
            {
                _turnHeld = 0f;
                return false;
            }

            _turnJunction = centre;
            _turnLane = half * 0.25f;
            _turnHeld = 0f;
        }

        _turnHeld += dt;
        var share = MathUtil.Clamp01((_turnHeld - TurnInDelay) / MathF.Max(TurnInDelay, 1e-3f));
        if (share <= 0f)
        {
            return false;
        }

        var exit = _turnExit;
        var along = Vector3.Dot(position - centre, exit);
        var lookAhead = Math.Clamp(speed * 0.45f, 3f, 7f);
        var goal = centre + (exit * (MathF.Max(along, 0f) + lookAhead)) + (RightOf(exit) * _turnLane);
        var toGoal = new Vector3(goal.X - position.X, 0f, goal.Z - position.Z);
        var distance = MathF.Max(toGoal.LengthSquared(), 1f);
        var curvature = Math.Clamp(2f * Vector3.Dot(toGoal, right) / distance, -1f / TurnInMinRadius, 1f / TurnInMinRadius);
        turnRate = MathUtil.Lerp(turnRate, -MathUtil.ToDegrees(curvature * speed), share);
        return true;
    }

    /// <summary>
    /// Something solid took speed off the bike since the last step (the velocity read back differs from the one
    /// written). A glancing hit turns the bike along the surface and returns the speed it keeps along it; a
    /// steep hit returns null and the bike stops as the physics left it.
    /// </summary>
    private float? Glance(Vector3 velocity, Vector3 forward, float dt, ref float yaw)
    {
        var written = _writtenVelocity;
        var push = new Vector3(velocity.X - written.X, 0f, velocity.Z - written.Z);
        var pushed = push.Length();
        if (pushed < 0.25f || written.LengthSquared() < 0.01f)
        {
            return null;
        }

        var normal = push / pushed;

        // The push is rough (contact points, friction); the surface's own normal, where a ray finds it, is exact.
        var physics = _physics ??= Runtime.TryGetService<PhysicsSystem>();
        var centre = Transform.Position + (Vector3.UnitY * 0.8f);
        if (physics is not null && physics.Raycast(centre, -normal, 2f, out var hit, Body)
            && new Vector3(hit.Normal.X, 0f, hit.Normal.Z) is var flat && flat.LengthSquared() > 0.25f)
        {
            normal = Vector3.Normalize(flat);
        }

        var travel = Vector3.Dot(written, forward) >= 0f ? forward : -forward;
        var into = -Vector3.Dot(travel, normal);
        if (into > MathF.Sin(MathUtil.ToRadians(GlanceAngle)) && physics is not null && PostBeside(physics, travel) is { } away)
        {
            // A lamp post or a trunk caught on one side of the bike: it is ridden round, most of the speed kept.
            _sideKick = away * MathF.Max(MathF.Abs(Vector3.Dot(written, travel)) * 0.45f, 1.5f);
            yaw += away * -0.06f;
            return Vector3.Dot(written, travel) * 0.96f * (travel == forward ? 1f : -1f);
        }

        if (into <= 0.05f || into > MathF.Sin(MathUtil.ToRadians(GlanceAngle)))
        {
            return null;
        }

        var tangent = travel - (normal * Vector3.Dot(travel, normal));
        if (tangent.LengthSquared() < 1e-6f)
        {
            return null;
        }

        tangent = Vector3.Normalize(tangent);
        var along = Vector3.Dot(written, tangent) * MathF.Exp(-GlanceScrub * dt);
        var heading = travel == forward ? tangent : -tangent;
        var turn = MathF.IEEERemainder(YawOf(heading) - yaw, MathF.Tau);
        yaw += turn * MathUtil.Damp(14f, dt);
        return travel == forward ? along : -along;
    }

    /// <summary>
    /// A thin round post (a lamp, a trunk) against the front of the bike off its centre line: the side of the bike
    /// to move it away to, +1 right, -1 left; null when there is none, or it is met square on.
    /// </summary>
    private float? PostBeside(PhysicsSystem physics, Vector3 travel)
    {
        var position = Transform.Position;
        var right = RightOf(travel);
        physics.OverlapSphere(position + (travel * 0.9f) + (Vector3.UnitY * 0.8f), 0.8f, _touching);
        float? away = null;
        var nearest = float.MaxValue;
        foreach (var collider in _touching)
        {
            if (collider is not CapsuleCollider { Radius: <= 0.5f, IsTrigger: false } post)
            {
                continue;
            }

            var offset = post.Transform.Position - position;
            var lateral = Vector3.Dot(offset, right);
            var distance = new Vector2(offset.X, offset.Z).LengthSquared();
            if (MathF.Abs(lateral) > 0.12f && distance < nearest)
            {
                nearest = distance;
                away = -MathF.Sign(lateral);
            }
        }

        _touching.Clear();
        return away;
    }

    private float Longitudinal(float speed, BikeStats stats, float dt)
    {
        if (Handbrake)
        {
            return MathUtil.MoveTowards(speed, 0f, HandbrakeDeceleration * dt);
        }

        if (Throttle > 0.01f)
        {
            if (speed < -0.5f)
            {
                // Rolling backwards: the throttle brakes first.
                return MathUtil.MoveTowards(speed, 0f, BrakeDeceleration * Throttle * dt);
            }

            var target = stats.TopSpeed * Throttle;
            if (speed < target)
            {
                var share = speed / stats.TopSpeed;
                var taper = MathF.Max(1f - (share * share), 0.05f);
                return MathF.Min(speed + (stats.Acceleration * Throttle * taper * dt), target);
            }

            return MathF.Max(speed - (Coast(speed) * dt), target);
        }

        if (Brake > 0.01f)
        {
            return speed > 0.5f
                ? MathUtil.MoveTowards(speed, 0f, BrakeDeceleration * Brake * dt)
                : MathUtil.MoveTowards(speed, -ReverseSpeed * Brake, ReverseAcceleration * dt);
        }

        return MathUtil.MoveTowards(speed, 0f, Coast(speed) * dt);
    }

    private float Coast(float speed) => CoastDeceleration + (AirDrag * speed * speed);

    private void ReadInput(float dt)
    {
        float throttle, brake, steer;
        bool handbrake;
        if (PlayerControlled)
        {
            var input = Input;
            var vertical = input.GetAxis(InputState.VerticalAxis);
            throttle = MathF.Max(MathF.Max(vertical, 0f), input.GetGamepadAxis(GamepadAxis.RightTrigger));
            brake = MathF.Max(MathF.Max(-vertical, 0f), input.GetGamepadAxis(GamepadAxis.LeftTrigger));
            steer = input.GetAxis(InputState.HorizontalAxis);
            handbrake = input.GetAction(GameActions.Handbrake);
        }
        else
        {
            throttle = _botThrottle;
            brake = _botBrake;
            steer = _botSteer;
            handbrake = _botHandbrake;
        }

        Throttle = MathUtil.Clamp01(throttle);
        Brake = MathUtil.Clamp01(brake);
        Handbrake = handbrake;

        // Back to centre twice as fast as away from it, so letting go straightens up promptly.
        steer = Math.Clamp(steer, -1f, 1f);
        var returning = MathF.Abs(steer) < MathF.Abs(Steer) || steer * Steer < 0f;
        Steer = MathUtil.MoveTowards(Steer, steer, SteerResponse * (returning ? 2f : 1f) * dt);
    }

    private float FindGround(Vector3 position, Rigidbody body)
    {
        const float probeHeight = 1.2f;
        const float probeLength = 4f;
        var physics = _physics ??= Runtime.TryGetService<PhysicsSystem>();
        if (physics is not null
            && physics.Raycast(position + (Vector3.UnitY * probeHeight), -Vector3.UnitY, probeLength, out var hit, body))
        {
            return hit.Point.Y;
        }

        return FallbackGroundHeight;
    }

    private static float Square(float v) => v * v;

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : -Vector3.UnitZ;
    }

    /// <summary>Yaw about +Y of a direction, 0 for -Z.</summary>
    private static float YawOf(Vector3 direction) => MathF.Atan2(-direction.X, -direction.Z);

    private static Vector3 ForwardOf(float yaw) => new(-MathF.Sin(yaw), 0f, -MathF.Cos(yaw));

    private static Vector3 RightOf(Vector3 forward) => new(-forward.Z, 0f, forward.X);
}
