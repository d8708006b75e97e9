using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// Follows the ridden bike from behind and above. Position and look point each approach their goals by
/// exponential damping (the same feel at any frame rate), the field of view opens a little with speed, and
/// the look point swings towards the side the bike is steering to, so a turn shows the street it turns into.
/// The camera never ends a frame inside something solid or below the ground under the bike: where the way
/// from the bike to the camera is blocked it comes in in front of the obstacle, also while it is catching up.
/// </summary>
public sealed class ChaseCamera : Component
{
    [NonSerialized]
    private Transform? _target;

    [NonSerialized]
    private BikeController? _bike;

    [NonSerialized]
    private Camera? _camera;

    [NonSerialized]
    private Vector3 _lookPoint;

    [NonSerialized]
    private bool _placed;

    // The target's reset and how many times it had put the bike back when last seen: a new one is a teleport.
    [NonSerialized]
    private BikeReset? _reset;

    [NonSerialized]
    private int _resetsSeen;

    /// <summary>What to follow; setting it puts the camera straight behind the new target on the next frame.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            _bike = value?.GameObject.GetComponent<BikeController>();
            _reset = value?.GameObject.GetComponent<BikeReset>();
            _resetsSeen = _reset?.Resets ?? 0;
            _placed = false;
        }
    }

    /// <summary>Distance behind the target, metres.</summary>
    public float Distance { get; set; } = 5.8f;

    /// <summary>Height of the camera above the target's origin (the ground under the bike).</summary>
    public float Height { get; set; } = 2.9f;

    /// <summary>Height of the point the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.25f;

    /// <summary>How far ahead of the bike the look point runs, per metre per second of speed.</summary>
    public float LookAheadPerSpeed { get; set; } = 0.08f;

    /// <summary>Damping rate of the position, per second; higher is stiffer.</summary>
    public float PositionSharpness { get; set; } = 6f;

    /// <summary>Damping rate of the look point, per second.</summary>
    public float LookSharpness { get; set; } = 11f;

    public float BaseFieldOfView { get; set; } = 60f;

    /// <summary>Degrees of field of view added at the bike's top speed.</summary>
    public float SpeedFieldOfView { get; set; } = 12f;

    /// <summary>
    /// Closest the camera comes to the rider (from the look point at <see cref="LookHeight"/>); where the way
    /// back is blocked nearer than this, it rises over the rider instead, so the helmet never fills the view.
    /// </summary>
    public float MinimumDistance { get; set; } = 1.6f;

    /// <summary>
    /// How far ahead in time the look point leads a turn: the view turns by what the bike itself turns in this many
    /// seconds at its present rate, never more, so it shows the street the bike is really going into.
    /// </summary>
    public float TurnLeadSeconds { get; set; } = 0.5f;

    /// <summary>Largest lead of the view into a turn, degrees.</summary>
    public float MaxTurnLead { get; set; } = 30f;

    /// <summary>Height of the rider's head above the ground under the bike: the line to it is kept clear.</summary>
    public float HeadHeight { get; set; } = 1.5f;

    /// <summary>Lowest the camera goes above the ground under the bike, metres.</summary>
    public float MinimumHeight { get; set; } = 0.9f;

    /// <summary>How far to each side of the bike a building face makes the camera rise, metres.</summary>
    public float SideWallReach { get; set; } = 2.6f;

    /// <summary>Metres the camera rises with a wall right beside the bike.</summary>
    public float SideWallRise { get; set; } = 1.8f;

    /// <summary>Share of <see cref="Distance"/> the camera comes in with a wall right beside the bike.</summary>
    public float SideWallCloser { get; set; } = 0.3f;

    /// <summary>Metres the camera steps away from a wall right beside the bike.</summary>
    public float SideWallStep { get; set; } = 1.8f;

    /// <summary>Share of <see cref="SideWallStep"/> the look point steps away from the wall with the camera.</summary>
    public float SideWallLook { get; set; } = 0.8f;

    /// <summary>Damping rate of the rise beside a wall, per second.</summary>
    public float SideWallSharpness { get; set; } = 3f;

    // Kept between the camera and a surface in front of it, more than the near plane.
    private const float WallMargin = 0.45f;

    private const int RiseSteps = 8;


    // Over a car in the way the goal rises in steps of this many metres, up to this many steps.
    private const float CarRiseStep = 0.4f;
    private const int CarRiseSteps = 8;
    private const float CarLiftSharpness = 5f;

    // How far to either side of the camera's place the lines that watch for cars reach, metres.
    private const float CarFanReach = 2.5f;

    // The static city: everything that is not a road user.
    private static readonly int World = ~GameLayers.RoadUsers;
    private static readonly int Cars = PhysicsLayers.Mask(GameLayers.Vehicles);
    private static readonly int Obstacles = World | Cars;

    [NonSerialized]
    private readonly List<Collider> _overlaps = new(4);

    [NonSerialized]
    private float _nearLeft;

    [NonSerialized]
    private float _nearRight;

    [NonSerialized]
    private float _carLift;

    // The bike's heading last frame and its smoothed turn rate, degrees per second (positive to the left).
    [NonSerialized]
    private float _lastHeading;

    [NonSerialized]
    private float _turnRate;

    public Camera? Camera => _camera ??= GetComponent<Camera>();

    /// <summary>Follows bike <paramref name="index"/> of the list (clamped into range), snapping behind it.</summary>
    public void FollowEquipped(IReadOnlyList<GameObject> bikes, int index)
    {
        ArgumentNullException.ThrowIfNull(bikes);
        if (bikes.Count == 0)
        {
            Target = null;
            return;
        }

        Target = bikes[Math.Clamp(index, 0, bikes.Count - 1)].Transform;
    }

    /// <summary>Puts the camera at its resting place behind the target at once (after a teleport).</summary>
    public void SnapToTarget()
    {
        if (_target is null)
        {
            return;
        }

        var forward = FlatForward(_target);
        var right = new Vector3(-forward.Z, 0f, forward.X);
        _nearLeft = SideWallNearness(Pivot, -right);
        _nearRight = SideWallNearness(Pivot, right);
        _carLift = 0f;
        _turnRate = 0f;
        _lastHeading = _bike?.Heading ?? 0f;
        Transform.Position = Unblocked(KeepClear(DesiredPosition(forward)));
        _lookPoint = LookGoal(forward);
        Transform.LookAt(_lookPoint);
        _placed = true;
    }

    protected override void LateUpdate()
    {
        if (_target is null)
        {
            return;
        }

        if (_reset is not null && _reset.Resets != _resetsSeen)
        {
            _resetsSeen = _reset.Resets;
            _placed = false;
        }

        if (!_placed)
        {
            SnapToTarget();
        }

        var dt = Time.DeltaTime;
        if (_bike is not null && dt > 0f)
        {
            var rate = MathUtil.DeltaAngle(_lastHeading, _bike.Heading) / dt;
            _turnRate = MathUtil.Lerp(_turnRate, rate, MathUtil.Damp(8f, dt));
            _lastHeading = _bike.Heading;
        }

        var forward = FlatForward(_target);
        var goal = DesiredPosition(forward);
        Transform.Position = Unblocked(KeepClear(Vector3.Lerp(Transform.Position, goal, MathUtil.Damp(PositionSharpness, dt))));
        _lookPoint = Vector3.Lerp(_lookPoint, LookGoal(forward), MathUtil.Damp(LookSharpness, dt));
        Transform.LookAt(_lookPoint);

        if (Camera is { } camera && _bike is not null)
        {
            var share = MathUtil.Clamp01(MathF.Abs(_bike.Speed) / MathF.Max(_bike.TopSpeed, 1f));
            var fov = BaseFieldOfView + (SpeedFieldOfView * share * share);
            camera.FieldOfView = MathUtil.Lerp(camera.FieldOfView, fov, MathUtil.Damp(4f, dt));
        }
    }

    private Vector3 DesiredPosition(Vector3 forward)
    {
        var pivot = Pivot;
        var right = new Vector3(-forward.Z, 0f, forward.X);

        // Beside a building face the camera rises, comes in and steps away from it, so the wall is seen from
        // above and at a slant rather than filling the side of the view. How near each wall is, is itself damped,
        // so gaps between houses do not jerk the camera.
        var side = MathUtil.Damp(SideWallSharpness, Time.DeltaTime);
        _nearLeft = MathUtil.Lerp(_nearLeft, SideWallNearness(pivot, -right), side);
        _nearRight = MathUtil.Lerp(_nearRight, SideWallNearness(pivot, right), side);
        var near = MathF.Max(_nearLeft, _nearRight);
        var distance = Distance * (1f - (SideWallCloser * near));
        var height = Height + (SideWallRise * near);
        var wanted = _target!.Position - (forward * distance) + (Vector3.UnitY * height)
            + (right * ((_nearLeft - _nearRight) * SideWallStep));

        // Pull in in front of a wall between the bike and the camera's place; rise over the rider if that is too near.
        if (Physics is not { } physics)
        {
            return wanted;
        }

        var toCamera = wanted - pivot;
        var reach = toCamera.Length();
        if (reach > 1e-3f && physics.Raycast(pivot, toCamera / reach, reach, out var hit, _bike?.Body, layerMask: World))
        {
            var clear = hit.Distance - 0.3f;
            wanted = clear >= MinimumDistance ? pivot + (toCamera / reach * clear) : Rise(physics, pivot, toCamera / reach);
        }

        // A traffic car in the way is looked over, not come in through: the goal rises until the bike is in
        // sight again, and that lift is damped on its own, so a van crossing behind the bike lifts the view gently.
        var lift = 0f;
        for (var step = 0; step < CarRiseSteps && SightBlockedByCar(physics, pivot, wanted + (Vector3.UnitY * lift)); step++)
        {
            lift += CarRiseStep;
        }

        _carLift = MathUtil.Lerp(_carLift, lift, MathUtil.Damp(CarLiftSharpness, Time.DeltaTime));
        wanted.Y += _carLift;
        return wanted;
    }

    private bool SightBlockedByCar(PhysicsSystem physics, Vector3 pivot, Vector3 place)
    {
        // A fan of lines, not one: a car coming across is seen a little before it reaches the line itself, so
        // the lift has begun by then.
        var toCamera = place - pivot;
        var flat = new Vector3(toCamera.X, 0f, toCamera.Z);
        var side = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(-flat.Z, 0f, flat.X)) * CarFanReach : Vector3.Zero;
        return Blocked(physics, pivot, place) || Blocked(physics, pivot, place + side) || Blocked(physics, pivot, place - side)
            || Blocked(physics, pivot + (Vector3.UnitY * (HeadHeight - LookHeight)), place);

        bool Blocked(PhysicsSystem p, Vector3 from, Vector3 to)
        {
            var line = to - from;
            var reach = line.Length();
            return reach > 1e-3f && p.Raycast(from, line / reach, reach + WallMargin, out _, _bike?.Body, layerMask: Cars);
        }
    }

    /// <summary>0 with no wall within reach on that side of the bike, towards 1 as one comes right up to it.</summary>
    private float SideWallNearness(Vector3 pivot, Vector3 side) =>
        Physics is { } physics && physics.Raycast(pivot, side, SideWallReach, out var hit, _bike?.Body, layerMask: World)
            ? 1f - (hit.Distance / SideWallReach)
            : 0f;

    /// <summary>
    /// A place <see cref="MinimumDistance"/> from the rider when the way back is blocked closer than that: up
    /// over the rider's head on an arc from <paramref name="direction"/> towards above and behind, the first
    /// step that is clear; if none is, the step with the most room.
    /// </summary>
    private Vector3 Rise(PhysicsSystem physics, Vector3 pivot, Vector3 direction)
    {
        var back = new Vector3(direction.X, 0f, direction.Z);
        back = back.LengthSquared() > 1e-8f ? Vector3.Normalize(back) : Vector3.UnitZ;
        var overhead = Vector3.Normalize(Vector3.UnitY + (back * 0.45f));
        var best = pivot + (overhead * MinimumDistance);
        var bestRoom = -1f;
        for (var step = 1; step <= RiseSteps; step++)
        {
            var along = Vector3.Normalize(Vector3.Lerp(direction, overhead, step / (float)RiseSteps));
            var room = physics.Raycast(pivot, along, MinimumDistance + WallMargin, out var hit, _bike?.Body, layerMask: Obstacles)
                ? hit.Distance - WallMargin
                : MinimumDistance;
            if (room >= MinimumDistance)
            {
                return pivot + (along * MinimumDistance);
            }

            if (room > bestRoom)
            {
                bestRoom = room;
                best = pivot + (along * MathF.Max(room, 0.2f));
            }
        }

        return best;
    }

    private Vector3 LookGoal(Vector3 forward)
    {
        var speed = _bike is null ? 0f : MathF.Max(_bike.Speed, 0f);
        var ahead = speed * LookAheadPerSpeed;

        // Into a turn the look point swings to the inside by what the bike will turn in the next moment.
        var lead = Math.Clamp(-_turnRate * TurnLeadSeconds, -MaxTurnLead, MaxTurnLead);
        var swing = _bike is null ? 0f : Distance * MathF.Tan(MathUtil.ToRadians(lead));
        var right = new Vector3(-forward.Z, 0f, forward.X);

        // Beside a wall the look point steps away from it with the camera, so the view runs along the street.
        var away = (_nearLeft - _nearRight) * SideWallStep * SideWallLook;
        return _target!.Position + (Vector3.UnitY * LookHeight) + (forward * ahead) + (right * (swing + away));
    }

    /// <summary>
    /// The camera's place, brought in front of any wall between the bike and it, out of any traffic car, never
    /// nearer the rider than <see cref="MinimumDistance"/> (the helmet stays well beyond the near plane), and
    /// above the ground. A car that only passes between the bike and the camera leaves it where it is; the goal
    /// takes care of that smoothly.
    /// </summary>
    private Vector3 KeepClear(Vector3 place)
    {
        var ground = _target!.Position.Y;
        if (place.Y < ground + MinimumHeight)
        {
            place.Y = ground + MinimumHeight;
        }

        var pivot = Pivot;
        var toCamera = place - pivot;
        var reach = toCamera.Length();
        if (Physics is not { } physics || reach < 1e-3f)
        {
            return place;
        }

        var direction = toCamera / reach;
        if (physics.Raycast(pivot, direction, reach + WallMargin, out var hit, _bike?.Body, layerMask: World))
        {
            reach = MathF.Min(reach, hit.Distance - WallMargin);
        }

        if (physics.OverlapSphere(pivot + (direction * reach), WallMargin, _overlaps, Cars) > 0
            && physics.Raycast(pivot, direction, reach + WallMargin, out hit, _bike?.Body, layerMask: Cars))
        {
            reach = MathF.Min(reach, hit.Distance - WallMargin);
        }

        _overlaps.Clear();
        return reach >= MinimumDistance ? pivot + (direction * reach) : Rise(physics, pivot, direction);
    }

    /// <summary>
    /// The last word on the camera's place: if anything of the still city lies between the rider's head and it (a
    /// wall, a crown, an awning), it comes in along that line to just in front of it, so the city never hides the
    /// rider and the lens is never inside it. Traffic is looked over by the goal, smoothly, instead.
    /// </summary>
    private Vector3 Unblocked(Vector3 place)
    {
        if (Physics is not { } physics)
        {
            return place;
        }

        var head = _target!.Position + (Vector3.UnitY * HeadHeight);
        var toCamera = place - head;
        var reach = toCamera.Length();
        if (reach < 1e-3f)
        {
            return place;
        }

        var direction = toCamera / reach;
        if (physics.Raycast(head, direction, reach + WallMargin, out var hit, _bike?.Body, layerMask: World))
        {
            reach = MathF.Min(reach, hit.Distance - WallMargin);
        }

        // Met at a slant, a surface can still be nearer the lens than the margin: come in until it is not.
        for (var step = 0; step < 8 && reach > 0.1f && physics.OverlapSphere(head + (direction * reach), WallMargin, _overlaps, World) > 0; step++)
        {
            reach -= 0.25f;
        }

        _overlaps.Clear();
        return head + (direction * MathF.Max(reach, 0.05f));
    }

    private Vector3 Pivot => _target!.Position + (Vector3.UnitY * LookHeight);

    private PhysicsSystem? Physics => Runtime.TryGetService<PhysicsSystem>();

    private static Vector3 FlatForward(Transform t)
    {
        var f = t.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : -Vector3.UnitZ;
    }
}
