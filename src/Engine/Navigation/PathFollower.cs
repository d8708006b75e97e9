using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CityPatrol.Engine.Navigation;

/// <summary>
/// Steering of one navigating agent along a corner list: drives forward along its heading, turns toward the
/// next corner no faster than <see cref="AngularSpeed"/>, slows for corners so its turning circle fits them, and
/// brakes to stop <see cref="StoppingDistance"/> short of the last corner. No engine objects: the navigation
/// component copies <see cref="Position"/> and <see cref="Rotation"/> to its transform.
/// </summary>
/// <remarks>
/// Steering happens in X/Z; height follows the path linearly towards the current corner. <see cref="Yaw"/> turns
/// about +Y like the engine's transforms, so at yaw 0 <see cref="Forward"/> is -Z and
/// <c>Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw)</c> is the matching rotation.
/// <para>
/// A corner of up to 120 degrees is taken on an arc that starts where the arc meets the incoming leg
/// tangentially; the arc's radius, and so the speed through it, is chosen so that it cuts the corner by at most
/// <see cref="PathTolerance"/> and fits within half of each leg. Sharper corners are driven up to, slowed to a
/// crawl and turned on the spot. At any heading the speed is also held where turning flat out neither circles
/// the corner being steered for nor swings wider of the current leg than <see cref="PathTolerance"/>.
/// Speeding up is limited by <see cref="Acceleration"/>; braking for corners and the destination is planned
/// with the same rate, while a stop request or a sudden heading error cuts speed at once.
/// </para>
/// </remarks>
public sealed class PathFollower
{
    // Close enough to the stopping point to call the trip done.
    private const float ArriveTolerance = 0.01f;

    // How many corners ahead braking is planned for; more only matters for very short legs.
    private const int CornerLookahead = 3;

    // Corners turning more than this (radians) are taken by stopping and turning on the spot.
    private const float SharpTurn = 2f * MathF.PI / 3f;

    /// <summary>
    /// Corners a path holds before the buffers grow. A route across the default city has up to about 35; growing
    /// mid-game is an allocation in the frame, so start above that.
    /// </summary>
    public const int InitialCapacity = 64;

    private Vector3[] _corners = new Vector3[InitialCapacity];
    private float[] _distanceAfter = new float[InitialCapacity];
    private float[] _halfLeg = new float[InitialCapacity];
    private float[] _tanHalfTurn = new float[InitialCapacity];
    private float[] _cutPerRadius = new float[InitialCapacity];
    private bool[] _sharp = new bool[InitialCapacity];
    private int _cornerCount;
    private int _cornerIndex;
    private Vector3 _position;
    private float _yaw;
    private float _speed;

    public PathFollower()
    {
    }

    public PathFollower(Vector3 position, float yaw)
    {
        _position = position;
        Yaw = yaw;
    }

    /// <summary>Top speed in metres per second.</summary>
    public float MaxSpeed { get; set; } = 3.5f;

    /// <summary>Speed change in metres per second squared, both speeding up and planned braking.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning rate in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far (along the path) before the last corner.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>A corner counts as passed within this distance, even if the turn onto the next leg has not begun.</summary>
    public float CornerRadius { get; set; } = 0.25f;

    /// <summary>How far the agent may swing wide of, or cut inside, its path in turns; smaller means slower corners.</summary>
    public float PathTolerance { get; set; } = 0.3f;

    /// <summary>While set the agent stands still and keeps its path; clearing it drives on from standstill.</summary>
    public bool Stopped { get; set; }

    /// <summary>Setting the position teleports the agent; the path is kept.</summary>
    public Vector3 Position
    {
        get => _position;
        set => _position = value;
    }

    /// <summary>Heading in radians about +Y, in -pi..pi.</summary>
    public float Yaw
    {
        get => _yaw;
        set => _yaw = WrapAngle(value);
    }

    public Vector3 Forward => new(-MathF.Sin(_yaw), 0f, -MathF.Cos(_yaw));

    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw);

    /// <summary>Current speed along <see cref="Forward"/>, metres per second.</summary>
    public float Speed => _speed;

    public Vector3 Velocity => Forward * _speed;

    public bool HasPath => _cornerCount > 0;

    public bool ReachedDestination { get; private set; }

    /// <summary>Distance along the path to its last corner (straight to the current corner, then leg by leg); 0 without a path.</summary>
    public float RemainingDistance =>
        HasPath ? Vector3.Distance(_position, _corners[_cornerIndex]) + _distanceAfter[_cornerIndex] : 0f;

    public int CornerCount => _cornerCount;

    /// <summary>Index of the corner being steered for.</summary>
    public int CornerIndex => _cornerIndex;

    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, _cornerCount);

    /// <summary>The corner being steered for; the position itself without a path.</summary>
    public Vector3 SteeringTarget => HasPath ? _corners[_cornerIndex] : _position;

    /// <summary>Points the agent at a world point (height ignored).</summary>
    public void FaceTowards(Vector3 point)
    {
        var dx = point.X - _position.X;
        var dz = point.Z - _position.Z;
        if ((dx * dx) + (dz * dz) > 1e-12f)
        {
            _yaw = YawOf(dx, dz);
        }
    }

    public void SetPath(List<Vector3> corners) => SetPath(CollectionsMarshal.AsSpan(corners));

    /// <summary>Copies the corners; the agent steers for the first one from wherever it is.</summary>
    [OverloadResolutionPriority(1)]
    public void SetPath(ReadOnlySpan<Vector3> corners)
    {
        if (corners.Length == 0)
        {
            ResetPath();
            return;
        }

        EnsureCapacity(corners.Length);
        corners.CopyTo(_corners);
        _cornerCount = corners.Length;
        _cornerIndex = 0;
        ReachedDestination = false;

        var last = _cornerCount - 1;
        _distanceAfter[last] = 0f;
        for (var k = 0; k < _cornerCount; k++)
        {
            _halfLeg[k] = 0f;
            _tanHalfTurn[k] = 0f;
            _cutPerRadius[k] = 0f;
            _sharp[k] = false;
        }

        for (var k = last - 1; k >= 0; k--)
        {
            _distanceAfter[k] = _distanceAfter[k + 1] + Vector3.Distance(_corners[k], _corners[k + 1]);
        }

        for (var k = 1; k < last; k++)
        {
            var legIn = Flat(_corners[k] - _corners[k - 1]);
            var legOut = Flat(_corners[k + 1] - _corners[k]);
            var lengthIn = legIn.Length();
            var lengthOut = legOut.Length();
            if (lengthIn < 1e-4f || lengthOut < 1e-4f)
            {
                continue;
            }

            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(legIn, legOut) / (lengthIn * lengthOut), -1f, 1f));
            if (turn < 1e-3f)
            {
                continue;
            }

            // A tangent arc of radius r starts r * tan(turn / 2) before the corner and passes the corner
            // r * (1 / cos(turn / 2) - 1) inside it, about r * (1 - cos(turn / 2)) off either leg at most.
            _halfLeg[k] = 0.5f * MathF.Min(lengthIn, lengthOut);
            _tanHalfTurn[k] = MathF.Tan(0.5f * turn);
            _cutPerRadius[k] = 1f - MathF.Cos(0.5f * turn);
            _sharp[k] = turn > SharpTurn;
        }
    }

    public void ResetPath()
    {
        _cornerCount = 0;
        _cornerIndex = 0;
        ReachedDestination = false;
    }

    /// <summary>Advances the agent by <paramref name="deltaTime"/> seconds; 0 (or less) changes nothing.</summary>
    public void Update(float deltaTime)
    {
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime))
        {
            return;
        }

        if (Stopped || !HasPath || ReachedDestination)
        {
            _speed = 0f;
            return;
        }

        var turnRate = MathF.Max(AngularSpeed, 1e-3f) * (MathF.PI / 180f);
        var acceleration = MathF.Max(Acceleration, 1e-3f);
        var tolerance = MathF.Max(PathTolerance, 1e-3f);

        AdvanceCorners(turnRate, tolerance);
        var target = _corners[_cornerIndex];
        var toTarget = Flat(target - _position);
        var distance = toTarget.Length();

        var headingError = 0f;
        if (distance > 1e-5f)
        {
            var error = WrapAngle(YawOf(toTarget.X, toTarget.Y) - _yaw);
            var maxTurn = turnRate * deltaTime;
            var turn = Math.Clamp(error, -maxTurn, maxTurn);
            _yaw = WrapAngle(_yaw + turn);
            headingError = MathF.Abs(error - turn);
        }

        var remaining = Vector3.Distance(_position, target) + _distanceAfter[_cornerIndex];
        var limit = SpeedLimit(distance, headingError, remaining, turnRate, acceleration, tolerance);
        _speed = MathF.Min(_speed + (acceleration * deltaTime), limit);

        var step = _speed * deltaTime;
        var isLast = _cornerIndex == _cornerCount - 1;
        if (isLast)
        {
            // Never run past the stopping point within one step.
            step = MathF.Min(step, MathF.Max(remaining - StoppingDistance, 0f));
        }

        if (isLast && StoppingDistance <= ArriveTolerance && step >= distance)
        {
            _position = target;
        }
        else if (step > 0f)
        {
            var forward = Forward;
            var height = distance > 1e-5f ? (target.Y - _position.Y) * MathF.Min(1f, step / distance) : 0f;
            _position += new Vector3(forward.X * step, height, forward.Z * step);
        }

        if (isLast && RemainingDistance <= StoppingDistance + ArriveTolerance)
        {
            ReachedDestination = true;
            _speed = 0f;
            if (StoppingDistance <= ArriveTolerance)
            {
                _position = target;
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // Yaw whose forward (-Z at yaw 0) points along (dx, dz).
    private static float YawOf(float dx, float dz) => MathF.Atan2(-dx, -dz);

    private static float WrapAngle(float radians)
    {
        if (radians > -MathF.PI && radians <= MathF.PI)
        {
            return radians;
        }

        var wrapped = MathF.IEEERemainder(radians, 2f * MathF.PI);
        return wrapped <= -MathF.PI ? wrapped + (2f * MathF.PI) : wrapped;
    }

    // Radius of the arc through corner k: cuts the corner by at most the tolerance and starts within half a leg.
    private float ArcRadius(int k, float tolerance) =>
        MathF.Min(_halfLeg[k] / _tanHalfTurn[k], tolerance / _cutPerRadius[k]);

    // Too sharp, or legs too short, for an arc: drive up to the corner and turn on the spot.
    private bool TurnsOnTheSpot(int k, float tolerance) => _sharp[k] || ArcRadius(k, tolerance) < tolerance;

    private void AdvanceCorners(float turnRate, float tolerance)
    {
        var radius = _speed / turnRate;
        while (_cornerIndex < _cornerCount - 1)
        {
            var k = _cornerIndex;
            var corner = _corners[k];
            var offset = Flat(corner - _position);
            var distance = offset.Length();
            var advance = distance <= CornerRadius;
            if (!advance && k > 0)
            {
                // Past the corner already (it was cut or overshot): going back for it is what makes agents orbit.
                advance = Vector2.Dot(offset, Flat(corner - _corners[k - 1])) <= 0f;

                // Start the turn where an arc at the current turning radius meets the incoming leg tangentially.
                if (!advance && _tanHalfTurn[k] > 0f && !TurnsOnTheSpot(k, tolerance))
                {
                    advance = distance <= MathF.Min(_halfLeg[k], radius * _tanHalfTurn[k]);
                }
            }

            if (!advance)
            {
                break;
            }

            _cornerIndex++;
        }
    }

    private float SpeedLimit(
        float distance, float headingError, float remaining, float turnRate, float acceleration, float tolerance)
    {
        var limit = MathF.Max(MaxSpeed, 0f);

        // Keep the turning circle (radius speed / turn rate) clear of the corner, so that turning flat out
        // always brings the agent round to it instead of circling it. Ahead, a circle touching the heading
        // through the corner bounds the radius; behind, the bound shrinks to turning on the spot.
        var sin = MathF.Sin(headingError);
        var reach = headingError < 0.5f * MathF.PI
            ? (sin > 1e-4f ? distance / (2f * sin) : float.PositiveInfinity)
            : 0.5f * distance * sin;
        limit = MathF.Min(limit, 0.8f * turnRate * reach);

        // Turning from the current heading onto the current leg at radius r carries the agent r * (1 - cos(phi))
        // sideways: keep it within the tolerance of the leg (or no farther off than it already is).
        var k = _cornerIndex;
        if (k > 0)
        {
            var leg = Flat(_corners[k] - _corners[k - 1]);
            var length = leg.Length();
            if (length > 1e-4f)
            {
                var along = leg / length;
                var normal = new Vector2(-along.Y, along.X);
                var forward = Flat(Forward);
                var sideways = 1f - Vector2.Dot(along, forward);
                if (sideways > 1e-6f)
                {
                    var offset = Vector2.Dot(Flat(_position - _corners[k]), normal);
                    var drift = Vector2.Dot(forward, normal);
                    var allowed = MathF.Max(tolerance, MathF.Abs(offset));
                    var room = drift * offset < 0f ? allowed + MathF.Abs(offset) : allowed - MathF.Abs(offset);
                    limit = MathF.Min(limit, turnRate * room / sideways);
                }
            }
        }

        // Brake ahead for corners: to the arc's speed where its arc begins, or to a crawl at a sharp corner.
        var last = _cornerCount - 1;
        var toCorner = Vector3.Distance(_position, _corners[_cornerIndex]);
        var end = Math.Min(_cornerIndex + CornerLookahead, last);
        for (var c = Math.Max(_cornerIndex, 1); c < end; c++)
        {
            if (c > _cornerIndex)
            {
                toCorner += _distanceAfter[c - 1] - _distanceAfter[c];
            }

            if (_tanHalfTurn[c] <= 0f)
            {
                continue;
            }

            float cornerSpeed;
            float turnStart;
            if (TurnsOnTheSpot(c, tolerance))
            {
                cornerSpeed = 0.5f * turnRate * tolerance;
                turnStart = CornerRadius;
            }
            else
            {
                var radius = ArcRadius(c, tolerance);
                cornerSpeed = turnRate * radius;
                turnStart = radius * _tanHalfTurn[c];
            }

            var brakeDistance = MathF.Max(toCorner - turnStart, 0f);
            limit = MathF.Min(limit, MathF.Sqrt((cornerSpeed * cornerSpeed) + (2f * acceleration * brakeDistance)));
        }

        var toStop = MathF.Max(remaining - StoppingDistance, 0f);
        return MathF.Min(limit, MathF.Sqrt(2f * acceleration * toStop));
    }

    private void EnsureCapacity(int count)
    {
        if (_corners.Length >= count)
        {
            return;
        }

        var size = Math.Max(count, _corners.Length * 2);
        _corners = new Vector3[size];
        _distanceAfter = new float[size];
        _halfLeg = new float[size];
        _tanHalfTurn = new float[size];
        _cutPerRadius = new float[size];
        _sharp = new bool[size];
    }
}
