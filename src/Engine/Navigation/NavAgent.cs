using System.Numerics;
using CityPatrol.Engine.Core;

namespace CityPatrol.Engine.Navigation;

/// <summary>
/// Drives its object along the lanes of the scene's navigation network toward a destination: it accelerates,
/// turns smoothly at its turning rate and stops within the stopping distance. While <see cref="IsStopped"/>
/// it stands still and keeps its path. Moves in Update on game time, so it freezes at time scale 0. A
/// destination the network cannot reach leaves the agent where it is (logged once per destination).
/// </summary>
public sealed class NavAgent : Component
{
    private const float TeleportTolerance = 0.05f;

    [NonSerialized]
    private PathFollower _follower = new();

    [NonSerialized]
    private readonly List<Vector3> _corners = new(PathFollower.InitialCapacity);

    private Vector3 _destination;
    private bool _repath;
    private Vector3 _unreachableLogged = new(float.NaN);

    public float Speed { get; set; } = 3.5f;

    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning rate in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float StoppingDistance { get; set; }

    public bool IsStopped { get; set; }

    /// <summary>How high above the lane points the object's origin rides.</summary>
    public float BaseOffset { get; set; }

    public Vector3 Destination => _destination;

    public bool HasPath => _follower.HasPath;

    public bool ReachedDestination => _follower.ReachedDestination;

    public float RemainingDistance => _follower.RemainingDistance;

    public Vector3 Velocity => _follower.Velocity;

    /// <summary>The current speed along the path (0 while stopped).</summary>
    public float CurrentSpeed => _follower.Speed;

    /// <summary>Sets the destination; the path is worked out from where the agent stands at its next update.</summary>
    public void SetDestination(Vector3 destination)
    {
        _destination = destination;
        _repath = true;
    }

    protected override void Awake() => _follower = new PathFollower();

    protected override void OnEnable() => SyncFromTransform();

    protected override void Update()
    {
        var pose = Transform.Position;
        if (Vector3.DistanceSquared(pose - new Vector3(0, BaseOffset, 0), _follower.Position) > TeleportTolerance * TeleportTolerance)
        {
            // Something placed the object elsewhere: start from there.
            SyncFromTransform();
            _repath |= _follower.HasPath || _destination != default;
        }

        if (_repath)
        {
            _repath = false;
            Plan();
        }

        _follower.MaxSpeed = Speed;
        _follower.Acceleration = Acceleration;
        _follower.AngularSpeed = AngularSpeed;
        _follower.StoppingDistance = StoppingDistance;
        _follower.Stopped = IsStopped;
        var dt = Time.DeltaTime;
        if (dt <= 0f || !_follower.HasPath)
        {
            return;
        }

        _follower.Update(dt);
        Transform.SetPositionAndRotation(_follower.Position + new Vector3(0, BaseOffset, 0), _follower.Rotation);
    }

    private void SyncFromTransform()
    {
        _follower.Position = Transform.Position - new Vector3(0, BaseOffset, 0);
        var forward = Transform.Forward;
        if (forward.X * forward.X + forward.Z * forward.Z > 1e-6f)
        {
            _follower.Yaw = MathF.Atan2(-forward.X, -forward.Z);
        }
    }

    private void Plan()
    {
        var finder = Runtime.TryGetService<NavigationSystem>()?.Finder;
        if (finder is null || !finder.FindPath(_follower.Position, _destination, _corners))
        {
            _follower.ResetPath();
            if (_unreachableLogged != _destination)
            {
                _unreachableLogged = _destination;
                Log.Warning(finder is null
                    ? $"NavAgent on '{Name}': the scene has no navigation network."
                    : $"NavAgent on '{Name}': destination {_destination} cannot be reached.");
            }

            return;
        }

        _follower.SetPath(_corners);
    }
}
