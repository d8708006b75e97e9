using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Navigation;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// Gets a player out of trouble: once the ridden bike has been stuck (it stayed within <see cref="StuckRadius"/>
/// of where it is over the last <see cref="StuckSeconds"/> of running ride time, whatever keys are held) or off the
/// ground or overturned for as long, the reset key (R by default) fades the world out, puts the bike on the lane of the nearest road that heads towards <see cref="Towards"/> (without one, the
/// nearest lane), facing along it, and fades back in. Everything else, the countdown included, keeps running.
/// </summary>
public sealed class BikeReset : Component
{
    public const float StuckSeconds = 2f;

    /// <summary>Each half of the fade, seconds of game time.</summary>
    public const float FadeSeconds = 0.2f;

    public const string FadeCanvasName = "ResetFade";

    /// <summary>Staying within this many metres of where the bike is counts as not having moved.</summary>
    public const float StuckRadius = 1f;

    // Positions kept for the stuck test, one per this many seconds of ride time (a little over the stuck time in all).
    private const float SampleSeconds = 0.05f;
    private const int SampleCount = (int)(StuckSeconds / SampleSeconds) + 2;

    // Tilted further than this from upright, degrees, counts as overturned.
    private const float OverturnedTilt = 60f;

    // How far from a lane the other lane of its road is looked for (a road is well under this wide).
    private const float OppositeLaneReach = 10f;

    [NonSerialized]
    private BikeController? _bike;

    // Where the bike was over the last stretch of ride time, oldest first from _sampleStart (a ring).
    [NonSerialized]
    private readonly Vector3[] _samples = new Vector3[SampleCount];

    [NonSerialized]
    private int _sampleStart;

    [NonSerialized]
    private int _sampleCount;

    [NonSerialized]
    private float _sinceSample;

    [NonSerialized]
    private float _stillFor;

    [NonSerialized]
    private float _airborneFor;

    [NonSerialized]
    private float _fade = -1f;

    [NonSerialized]
    private bool _placed;

    [NonSerialized]
    private Image? _curtain;

    /// <summary>
    /// Whether stuck time is counted at all. The mission clears it while the ride is not on (under the briefing,
    /// after the result), so a bike waiting at the start has not been "stuck" when the player first gives throttle.
    /// </summary>
    public bool Armed { get; set; } = true;

    /// <summary>
    /// Whom the rider is after: of the two lanes of the nearest road the reset picks the one heading towards it.
    /// </summary>
    public Transform? Towards { get; set; }

    /// <summary>Seconds of running ride time the bike has stayed where it is, or been off the ground or overturned.</summary>
    public float StuckFor => MathF.Max(_stillFor, _airborneFor);

    /// <summary>The reset key would act now.</summary>
    public bool CanReset => StuckFor >= StuckSeconds && !IsResetting;

    public bool IsResetting => _fade >= 0f;

    /// <summary>How many times the bike has been put back on a lane.</summary>
    public int Resets { get; private set; }

    private BikeController? Bike => _bike ??= GetComponent<BikeController>();

    /// <summary>Starts the reset if the bike may be reset now; returns whether it started.</summary>
    public bool TryReset()
    {
        if (!CanReset)
        {
            return false;
        }

        _fade = 0f;
        _placed = false;
        return true;
    }

    protected override void OnEnable()
    {
        ClearHistory();
        _fade = -1f;
    }

    protected override void OnDisable() => SetCurtain(0f);

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var bike = Bike;
        if (dt <= 0f || bike is null)
        {
            return;
        }

        if (IsResetting)
        {
            RunFade(bike, dt);
            return;
        }

        Track(bike, dt);
        if (bike.PlayerControlled && Input.GetActionDown(GameActions.Reset))
        {
            TryReset();
        }
    }

    private void Track(BikeController bike, float dt)
    {
        if (!Armed)
        {
            ClearHistory();
            return;
        }

        var position = Transform.Position;
        var flat = new Vector3(position.X, 0f, position.Z);
        _sinceSample += dt;
        if (_sampleCount == 0 || _sinceSample >= SampleSeconds)
        {
            _sinceSample = 0f;
            if (_sampleCount == SampleCount)
            {
                _sampleStart = (_sampleStart + 1) % SampleCount;
                _sampleCount--;
            }

            _samples[(_sampleStart + _sampleCount) % SampleCount] = flat;
            _sampleCount++;
        }

        // Stuck for as long as every kept position back to the newest one that was further away lies within the
        // radius: the count is the ride time since the bike last was somewhere else.
        _stillFor = 0f;
        for (var i = _sampleCount - 1; i >= 0; i--)
        {
            if (Vector3.DistanceSquared(_samples[(_sampleStart + i) % SampleCount], flat) > StuckRadius * StuckRadius)
            {
                break;
            }

            _stillFor = (_sampleCount - 1 - i) * SampleSeconds + _sinceSample;
        }

        var upright = Vector3.Dot(Transform.Up, Vector3.UnitY) >= MathF.Cos(MathUtil.ToRadians(OverturnedTilt));
        _airborneFor = bike.IsGrounded && upright ? 0f : _airborneFor + dt;
    }

    private void ClearHistory()
    {
        _sampleCount = 0;
        _sampleStart = 0;
        _sinceSample = 0f;
        _stillFor = 0f;
        _airborneFor = 0f;
    }

    private void RunFade(BikeController bike, float dt)
    {
        _fade += dt;
        if (!_placed && _fade >= FadeSeconds)
        {
            PutOnNearestLane(bike);
            _placed = true;
        }

        var shade = _fade < FadeSeconds ? _fade / FadeSeconds : 1f - ((_fade - FadeSeconds) / FadeSeconds);
        SetCurtain(MathUtil.Clamp01(shade));
        if (_fade >= 2f * FadeSeconds)
        {
            _fade = -1f;
            SetCurtain(0f);
        }
    }

    private void PutOnNearestLane(BikeController bike)
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var graph = Runtime.TryGetService<NavigationSystem>()?.Graph;
        if (graph is { IsFrozen: true, EdgeCount: > 0 })
        {
            var edge = graph.NearestEdge(position, out _, out var nearest);
            if (edge >= 0 && Towards is { IsDestroyed: false } towards && !HeadsTowards(graph, edge, nearest, towards.Position)
                && OppositeLane(graph, edge, nearest, out var nearestThere) is var other and >= 0)
            {
                edge = other;
                nearest = nearestThere;
            }

            if (edge >= 0)
            {
                var along = Along(graph, edge);
                position = new Vector3(nearest.X, 0f, nearest.Z);
                if (along.LengthSquared() > 1e-6f)
                {
                    rotation = MathUtil.LookRotation(Vector3.Normalize(along), Vector3.UnitY);
                }
            }
        }

        bike.PlaceAt(position, rotation);
        ClearHistory();
        // A camera following this bike sees the count change and jumps behind it in the same frame.
        Resets++;
        Log.Info("BikeReset: put back on the nearest lane");
    }

    private static Vector3 Along(NavGraph graph, int edge)
    {
        var along = graph.GetPosition(graph.EdgeTarget(edge)) - graph.GetPosition(graph.EdgeSource(edge));
        along.Y = 0f;
        return along;
    }

    private static bool HeadsTowards(NavGraph graph, int edge, Vector3 from, Vector3 target)
    {
        var to = target - from;
        to.Y = 0f;
        return Vector3.Dot(Along(graph, edge), to) >= 0f;
    }

    // The other lane of the same road: the edge running the opposite way nearest to the point on the lane, within
    // a road's width of it.
    private static int OppositeLane(NavGraph graph, int edge, Vector3 position, out Vector3 nearest)
    {
        nearest = position;
        var along = Along(graph, edge);
        if (along.LengthSquared() < 1e-6f)
        {
            return -1;
        }

        along = Vector3.Normalize(along);
        var flat = new Vector3(position.X, 0f, position.Z);
        var best = -1;
        var bestDistance = OppositeLaneReach * OppositeLaneReach;
        for (var e = 0; e < graph.EdgeCount; e++)
        {
            var a = graph.GetPosition(graph.EdgeSource(e));
            var ab = Along(graph, e);
            var length = ab.LengthSquared();
            if (length < 1e-6f || Vector3.Dot(ab, along) > -0.95f * MathF.Sqrt(length))
            {
                continue;
            }

            var flatA = new Vector3(a.X, 0f, a.Z);
            var t = MathUtil.Clamp01(Vector3.Dot(flat - flatA, ab) / length);
            var point = flatA + (ab * t);
            var distance = Vector3.DistanceSquared(flat, point);
            if (distance < bestDistance)
            {
                best = e;
                bestDistance = distance;
                nearest = point;
            }
        }

        return best;
    }

    private void SetCurtain(float alpha)
    {
        if (_curtain is null)
        {
            if (alpha <= 0f)
            {
                return;
            }

            // Under the heads-up display (sort order below it): the world fades, the clock and the gauge stay.
            var canvas = UiBuilder.CreateCanvas(Runtime, FadeCanvasName, CanvasLayers.Fade);
            _curtain = UiBuilder.CreatePanel(canvas.GameObject, "Curtain", UiAnchor.Stretch, Vector2.Zero, new Color(0.02f, 0.03f, 0.05f, 0f));
            _curtain.RaycastTarget = false;
        }

        if (_curtain.IsDestroyed)
        {
            return;
        }

        var c = _curtain.Color;
        _curtain.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
