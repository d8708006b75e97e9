using System.Numerics;

namespace CityPatrol.Game.Bot;

/// <summary>
/// The line the <see cref="BikeRider"/> follows, from the bike along the lanes or along the offender's own line,
/// and what it asks of it: where to steer and how fast the corners ahead can be taken.
/// </summary>
internal sealed class RiderRoute
{
    private const float CornerDeceleration = 8f;
    private const float LookAheadMin = 5f;
    private const float LookAheadMax = 12f;

    private readonly List<Vector3> _points = new(256);

    // The segment the bike was last nearest to; the search for the next one starts there.
    private int _index;

    /// <summary>The route's points, the bike's place first; a planner appends to it.</summary>
    public List<Vector3> Points => _points;

    /// <summary>Forgets the route.</summary>
    public void Clear()
    {
        _index = 0;
        _points.Clear();
    }

    /// <summary>Starts a new route at the bike.</summary>
    public void StartAt(Vector3 position)
    {
        _points.Clear();
        _index = 0;
        _points.Add(position);
    }

    /// <summary>The point to steer at: further ahead the faster the bike goes.</summary>
    public Vector3 LookAhead(Vector3 position, float speed) =>
        PointAhead(position, Math.Clamp(4f + (0.45f * MathF.Abs(speed)), LookAheadMin, LookAheadMax));

    /// <summary>The point that far along the route from the bike's place on it (the route's end when it is shorter).</summary>
    public Vector3 PointAhead(Vector3 position, float ahead)
    {
        if (_points.Count < 2)
        {
            return _points.Count == 1 ? _points[0] : position;
        }

        var (segment, t) = Project(position);
        var along = -t * FlatDistance(_points[segment], _points[segment + 1]);
        for (var i = segment; i + 1 < _points.Count; i++)
        {
            var length = FlatDistance(_points[i], _points[i + 1]);
            if (along + length >= ahead)
            {
                return Vector3.Lerp(_points[i], _points[i + 1], (ahead - along) / MathF.Max(length, 1e-4f));
            }

            along += length;
        }

        return _points[^1];
    }

    // The segment of the route nearest to the bike, searched a little way on from the last one.
    private (int Segment, float T) Project(Vector3 position)
    {
        var best = _index;
        var bestT = 0f;
        var bestD2 = float.PositiveInfinity;
        var last = Math.Min(_points.Count - 2, _index + 6);
        for (var i = _index; i <= last; i++)
        {
            var a = _points[i];
            var ab = Flatten(_points[i + 1] - a);
            var l2 = ab.LengthSquared();
            var t = l2 > 1e-6f ? Math.Clamp(Vector3.Dot(Flatten(position - a), ab) / l2, 0f, 1f) : 0f;
            var d2 = Flatten(a + (ab * t) - position).LengthSquared();
            if (d2 < bestD2)
            {
                bestD2 = d2;
                best = i;
                bestT = t;
            }
        }

        _index = best;
        return (best, bestT);
    }

    /// <summary>
    /// The fastest speed from which every corner of the route ahead can still be taken, braking in time, and
    /// the route's end reached at no more than <paramref name="endSpeed"/>.
    /// </summary>
    public float Speed(Vector3 position, float endSpeed, float cruiseSpeed)
    {
        const float horizon = 55f;
        const float window = 12f;
        var limit = float.PositiveInfinity;
        var (segment, t) = Project(position);
        var start = Vector3.Lerp(_points[segment], _points[segment + 1], t);
        var distance = FlatDistance(start, _points[segment + 1]);
        for (var i = segment + 1; i + 1 < _points.Count && distance < horizon; i++)
        {
            // Turning summed over a short stretch, so a curve cut into several pieces counts as one corner.
            var turn = 0f;
            var stretch = 0f;
            for (var k = i; k + 1 < _points.Count && stretch < window; k++)
            {
                turn += TurnAt(k);
                stretch += FlatDistance(_points[k], _points[k + 1]);
            }

            var corner = CornerSpeed(turn);
            var allowed = MathF.Sqrt((corner * corner) + (2f * CornerDeceleration * MathF.Max(distance - 1.5f, 0f)));
            limit = MathF.Min(limit, allowed);
            distance += FlatDistance(_points[i], _points[i + 1]);
        }

        if (float.IsFinite(endSpeed))
        {
            var end = MathF.Max(endSpeed, 0f);
            limit = MathF.Min(limit, MathF.Sqrt((end * end) + (2f * 6f * MathF.Max(distance - 1f, 0f))) + 1f);
        }

        return float.IsFinite(limit) ? limit : cruiseSpeed;
    }

    // The bend at a vertex of the route; none where the bike joins it close by (steering sees to that).
    private float TurnAt(int vertex)
    {
        if (vertex <= 0 || vertex + 1 >= _points.Count || (vertex == 1 && FlatDistance(_points[0], _points[1]) < 6f))
        {
            return 0f;
        }

        var a = Flatten(_points[vertex] - _points[vertex - 1]);
        var b = Flatten(_points[vertex + 1] - _points[vertex]);
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-3f || lb < 1e-3f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f));
    }

    private static float CornerSpeed(float turn)
    {
        if (turn < 0.3f)
        {
            return float.PositiveInfinity;
        }

        var straightness = 1f - (MathF.Min(turn, MathF.PI) / MathF.PI);
        return 4f + (13f * straightness * straightness);
    }

    private static Vector3 Flatten(Vector3 v) => new(v.X, 0f, v.Z);

    private static float FlatDistance(Vector3 a, Vector3 b) => Flatten(a - b).Length();
}
