using System.Numerics;
using CityPatrol.Engine.Navigation;

namespace CityPatrol.Game.Bot;

/// <summary>
/// Where the offender has just been and where it will drive: a trail of its last few tens of metres and,
/// ahead, the lanes to its current waypoint and on round its loop, as one line measured from the offender
/// (negative behind it, positive ahead). The legs between waypoints are worked out once; each update only
/// redoes the way to the next waypoint. Lists are sized once.
/// </summary>
public sealed class OffenderTrack
{
    private const float TrailSpacing = 2f;
    private const int TrailCapacity = 24;

    private readonly List<Vector3> _points = new(512);
    private readonly List<float> _distances = new(512);
    private readonly List<Vector3> _scratch = new(128);
    private readonly Vector3[] _trail = new Vector3[TrailCapacity];
    private readonly List<List<Vector3>> _legs = [];
    private Vector3[] _waypoints = [];
    private int _trailStart;
    private int _trailCount;

    /// <summary>Length of the predicted line ahead of the offender.</summary>
    public float AheadLength { get; private set; }

    /// <summary>Length of the trail behind it.</summary>
    public float BehindLength { get; private set; }

    public int PointCount => _points.Count;

    public bool IsEmpty => _points.Count < 2;

    /// <summary>Learns the loop: the waypoints in driving order and the lane route between each two.</summary>
    public void Bind(IReadOnlyList<Vector3> waypoints, PathFinder finder)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        ArgumentNullException.ThrowIfNull(finder);
        _waypoints = [.. waypoints];
        _legs.Clear();
        for (var i = 0; i < _waypoints.Length; i++)
        {
            var leg = new List<Vector3>(32);
            if (!finder.FindPath(_waypoints[i], _waypoints[(i + 1) % _waypoints.Length], leg))
            {
                leg.Add(_waypoints[i]);
                leg.Add(_waypoints[(i + 1) % _waypoints.Length]);
            }

            _legs.Add(leg);
        }

        _trailCount = 0;
        _trailStart = 0;
        _points.Clear();
        _distances.Clear();
    }

    /// <summary>
    /// Rebuilds the line from the offender at <paramref name="position"/> heading for <paramref name="destination"/>
    /// (one of the loop's waypoints), about <paramref name="ahead"/> metres on round the loop.
    /// </summary>
    public void Update(Vector3 position, Vector3 destination, PathFinder finder, float ahead)
    {
        ArgumentNullException.ThrowIfNull(finder);
        var origin = StartLine(position);

        if (_waypoints.Length > 0)
        {
            var next = NearestWaypoint(destination);
            if (finder.FindPath(position, _waypoints[next], _scratch))
            {
                AppendSkippingFirst(_scratch);
            }
            else
            {
                _points.Add(_waypoints[next]);
            }

            var length = LengthFrom(origin);
            for (var leg = next; length < ahead && _legs.Count > 0; leg = (leg + 1) % _legs.Count)
            {
                AppendSkippingFirst(_legs[leg]);
                var grown = LengthFrom(origin);
                if (grown <= length + 1e-3f)
                {
                    break;
                }

                length = grown;
            }
        }

        MeasureFrom(origin);
    }

    /// <summary>
    /// Rebuilds the line from what a rider can see: the offender's trail, and ahead only the lane it is driving
    /// along (heading along <paramref name="heading"/>) up to the next place where the lanes part, at most
    /// <paramref name="ahead"/> metres. Nothing of its route beyond that is assumed.
    /// </summary>
    public void UpdateSeen(Vector3 position, Vector3 heading, NavGraph lanes, float ahead)
    {
        ArgumentNullException.ThrowIfNull(lanes);
        var origin = StartLine(position);
        var facing = Flat(heading);
        facing = facing.LengthSquared() > 1e-6f ? Vector3.Normalize(facing) : -Vector3.UnitZ;

        var edge = lanes.IsFrozen && lanes.EdgeCount > 0 ? lanes.NearestEdge(position, out _, out _) : -1;
        var length = 0f;
        if (edge >= 0 && Vector3.Dot(Direction(lanes, edge), facing) > 0.5f)
        {
            // Along its lane to the end of the edge, then on while the lane goes one way only.
            for (var guard = 0; guard < 16 && length < ahead; guard++)
            {
                var end = lanes.GetPosition(lanes.EdgeTarget(edge));
                length += Flat(end - _points[^1]).Length();
                if (Flat(end - _points[^1]).LengthSquared() > 1e-4f)
                {
                    _points.Add(end);
                }

                var node = lanes.EdgeTarget(edge);
                if (lanes.OutDegree(node) != 1)
                {
                    break;
                }

                edge = lanes.FirstEdge(node);
            }
        }
        else
        {
            _points.Add(position + (facing * MathF.Min(ahead, 12f)));
        }

        MeasureFrom(origin);
    }

    // The line begins with the trail, oldest first, then the offender itself (its index is returned).
    private int StartLine(Vector3 position)
    {
        RecordTrail(position);
        _points.Clear();
        _distances.Clear();
        for (var i = 0; i < _trailCount; i++)
        {
            _points.Add(_trail[(_trailStart + i) % TrailCapacity]);
        }

        _points.Add(position);
        return _points.Count - 1;
    }

    // Distances along the line, zero at the offender's point.
    private void MeasureFrom(int origin)
    {
        _distances.Add(0f);
        for (var i = 1; i < _points.Count; i++)
        {
            _distances.Add(_distances[i - 1] + Flat(_points[i] - _points[i - 1]).Length());
        }

        var zero = _distances[origin];
        for (var i = 0; i < _distances.Count; i++)
        {
            _distances[i] -= zero;
        }

        BehindLength = -_distances[0];
        AheadLength = _distances[^1];
    }

    /// <summary>The point <paramref name="distance"/> metres along the line (negative: behind the offender), clamped to its ends.</summary>
    public Vector3 PointAt(float distance) => PointAt(distance, out _);

    /// <summary>As <see cref="PointAt(float)"/>, with the line's direction there.</summary>
    public Vector3 PointAt(float distance, out Vector3 direction)
    {
        direction = -Vector3.UnitZ;
        if (_points.Count == 0)
        {
            return Vector3.Zero;
        }

        if (_points.Count == 1)
        {
            return _points[0];
        }

        var i = Segment(distance);
        var a = _points[i];
        var b = _points[i + 1];
        var span = _distances[i + 1] - _distances[i];
        var t = span > 1e-4f ? Math.Clamp((distance - _distances[i]) / span, 0f, 1f) : 0f;
        var d = Flat(b - a);
        if (d.LengthSquared() > 1e-8f)
        {
            direction = Vector3.Normalize(d);
        }

        return Vector3.Lerp(a, b, t);
    }

    /// <summary>
    /// The first place along the line, between <paramref name="from"/> and <paramref name="to"/> metres, that
    /// passes within <paramref name="maxLateral"/> of <paramref name="point"/>; with the distance there and the
    /// signed sideways offset of the point (positive to the right of the line).
    /// </summary>
    public bool Project(Vector3 point, float maxLateral, float from, float to, out float distance, out float lateral)
    {
        distance = 0f;
        lateral = 0f;
        for (var i = 0; i + 1 < _points.Count; i++)
        {
            if (_distances[i + 1] < from)
            {
                continue;
            }

            if (_distances[i] > to)
            {
                break;
            }

            var a = _points[i];
            var ab = Flat(_points[i + 1] - a);
            var l2 = ab.LengthSquared();
            if (l2 < 1e-6f)
            {
                continue;
            }

            var ap = Flat(point - a);
            var t = Math.Clamp(Vector3.Dot(ap, ab) / l2, 0f, 1f);
            var off = ap - (ab * t);
            if (off.LengthSquared() > maxLateral * maxLateral)
            {
                continue;
            }

            var s = _distances[i] + (t * (_distances[i + 1] - _distances[i]));
            if (s < from || s > to)
            {
                continue;
            }

            var right = new Vector3(-ab.Z, 0f, ab.X) / MathF.Sqrt(l2);
            distance = s;
            lateral = Vector3.Dot(off, right);
            return true;
        }

        return false;
    }

    private void RecordTrail(Vector3 position)
    {
        if (_trailCount > 0)
        {
            var last = _trail[(_trailStart + _trailCount - 1) % TrailCapacity];
            var step = Flat(position - last).Length();
            if (step > 25f)
            {
                // Put somewhere new: the old trail no longer leads here.
                _trailCount = 0;
                _trailStart = 0;
            }
            else if (step < TrailSpacing)
            {
                return;
            }
        }

        if (_trailCount == TrailCapacity)
        {
            _trailStart = (_trailStart + 1) % TrailCapacity;
            _trailCount--;
        }

        _trail[(_trailStart + _trailCount) % TrailCapacity] = position;
        _trailCount++;
    }

    private void AppendSkippingFirst(List<Vector3> corners)
    {
        for (var i = 1; i < corners.Count; i++)
        {
            if (Flat(corners[i] - _points[^1]).LengthSquared() > 1e-6f)
            {
                _points.Add(corners[i]);
            }
        }
    }

    private float LengthFrom(int origin)
    {
        var length = 0f;
        for (var i = origin + 1; i < _points.Count; i++)
        {
            length += Flat(_points[i] - _points[i - 1]).Length();
        }

        return length;
    }

    private int NearestWaypoint(Vector3 point)
    {
        var best = 0;
        var bestD2 = float.PositiveInfinity;
        for (var i = 0; i < _waypoints.Length; i++)
        {
            var d2 = Flat(_waypoints[i] - point).LengthSquared();
            if (d2 < bestD2)
            {
                bestD2 = d2;
                best = i;
            }
        }

        return best;
    }

    private int Segment(float distance)
    {
        var lo = 0;
        var hi = _distances.Count - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_distances[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    private static Vector3 Direction(NavGraph lanes, int edge)
    {
        var d = Flat(lanes.GetPosition(lanes.EdgeTarget(edge)) - lanes.GetPosition(lanes.EdgeSource(edge)));
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
