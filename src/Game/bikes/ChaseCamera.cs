using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;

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

    /// <summary>What to follow; setting it puts the camera straight behind the new target on the next frame.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            _bike = value?.GameObject.GetComponent<BikeController>();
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

    /// <summary>Closest the camera comes to the bike when a wall is behind it.</summary>
    public float MinimumDistance { get; set; } = 1.6f;

    /// <summary>How far the look point swings to the side at full lock, metres (at riding speed).</summary>
    public float TurnLook { get; set; } = 3.2f;

    /// <summary>Lowest the camera goes above the ground under the bike, metres.</summary>
    public float MinimumHeight { get; set; } = 0.9f;

    // Kept between the camera and a surface in front of it, more than the near plane.
    private const float WallMargin = 0.45f;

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
        Transform.Position = KeepClear(DesiredPosition(forward));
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

        if (!_placed)
        {
            SnapToTarget();
        }

        var dt = Time.DeltaTime;
        var forward = FlatForward(_target);
        var goal = DesiredPosition(forward);
        Transform.Position = KeepClear(Vector3.Lerp(Transform.Position, goal, MathUtil.Damp(PositionSharpness, dt)));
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
        var pivot = _target!.Position + (Vector3.UnitY * LookHeight);
        var wanted = _target.Position - (forward * Distance) + (Vector3.UnitY * Height);

        // Pull in in front of anything solid between the bike and the camera's place.
        var toCamera = wanted - pivot;
        var reach = toCamera.Length();
        var physics = Runtime.TryGetService<PhysicsSystem>();
        if (physics is not null && reach > 1e-3f
            && physics.Raycast(pivot, toCamera / reach, reach, out var hit, _bike?.Body))
        {
            var distance = MathF.Max(hit.Distance - 0.3f, MinimumDistance);
            wanted = pivot + (toCamera / reach * distance);
        }

        return wanted;
    }

    private Vector3 LookGoal(Vector3 forward)
    {
        var speed = _bike is null ? 0f : MathF.Max(_bike.Speed, 0f);
        var ahead = speed * LookAheadPerSpeed;

        // Into a turn the look point swings to the inside, more the faster the bike goes (up to town speeds).
        var swing = _bike is null ? 0f : _bike.Steer * TurnLook * MathUtil.Clamp01(speed / 8f);
        var right = new Vector3(-forward.Z, 0f, forward.X);
        return _target!.Position + (Vector3.UnitY * LookHeight) + (forward * ahead) + (right * swing);
    }

    /// <summary>The camera's place, brought in front of anything solid between the bike and it, and kept above the ground.</summary>
    private Vector3 KeepClear(Vector3 place)
    {
        var ground = _target!.Position.Y;
        if (place.Y < ground + MinimumHeight)
        {
            place.Y = ground + MinimumHeight;
        }

        var pivot = _target.Position + (Vector3.UnitY * LookHeight);
        var toCamera = place - pivot;
        var reach = toCamera.Length();
        var physics = Runtime.TryGetService<PhysicsSystem>();
        if (physics is not null && reach > 1e-3f
            && physics.Raycast(pivot, toCamera / reach, reach + WallMargin, out var hit, _bike?.Body)
            && hit.Collider.AttachedRigidbody is null)
        {
            place = pivot + (toCamera / reach * MathF.Max(hit.Distance - WallMargin, 0.2f));
        }

        return place;
    }

    private static Vector3 FlatForward(Transform t)
    {
        var f = t.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : -Vector3.UnitZ;
    }
}
