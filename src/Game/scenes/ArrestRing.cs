using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Mission;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// The arrest zone drawn on the road: a ring of segments round the zone's footprint (a rounded rectangle the
/// size of the zone). Empty segments are thin pale dashes; as the arrest gauge fills, segments clockwise from the
/// front turn into wide solid amber blocks, so the progress reads by shape as well as by colour.
/// </summary>
public sealed class ArrestRing : Component
{
    public const int SegmentCount = 32;

    public static readonly Color EmptyColor = Color.FromHex("#DCE7F5");

    public static readonly Color FilledColor = Color.FromHex("#FFB000");

    private const float CornerRadius = 1.4f;
    private const float DashShare = 0.45f;
    private const float DashWidth = 0.12f;
    private const float BlockWidth = 0.38f;
    private const float Thickness = 0.03f;

    [NonSerialized]
    private Transform[] _segments = [];

    [NonSerialized]
    private MeshRenderer[] _renderers = [];

    [NonSerialized]
    private float[] _lengths = [];

    [NonSerialized]
    private Material? _empty;

    [NonSerialized]
    private Material? _filled;

    [NonSerialized]
    private int _shownLit = -1;

    /// <summary>The zone whose gauge the ring shows.</summary>
    public Busted? Zone { get; set; }

    /// <summary>Segments drawn filled now.</summary>
    public int LitSegments => Math.Max(_shownLit, 0);

    /// <summary>
    /// Puts a ring under <paramref name="zoneObject"/>, round a footprint of <paramref name="size"/> (X by Z)
    /// centred on it, on the ground <paramref name="groundBelow"/> metres below the zone's origin.
    /// </summary>
    public static ArrestRing Add(GameObject zoneObject, Busted zone, Vector2 size, float groundBelow)
    {
        ArgumentNullException.ThrowIfNull(zoneObject);
        var runtime = zoneObject.Runtime;
        var root = runtime.CreateObject("ArrestRing", zoneObject);
        root.Transform.LocalPosition = new Vector3(0f, -groundBelow + 0.04f, 0f);
        var ring = root.AddComponent<ArrestRing>();
        ring.Zone = zone;
        ring.Build(size);
        return ring;
    }

    protected override void LateUpdate()
    {
        var fill = Zone?.bustedFill is { } gauge ? gauge.FillAmount : 0f;
        var lit = (int)MathF.Floor((fill * SegmentCount) + 1e-4f);
        if (lit == _shownLit)
        {
            return;
        }

        _shownLit = lit;
        for (var i = 0; i < _segments.Length; i++)
        {
            var on = i < lit;
            _renderers[i].Material = on ? _filled : _empty;
            _segments[i].LocalScale = on
                ? new Vector3(BlockWidth, Thickness, _lengths[i] * 0.92f)
                : new Vector3(DashWidth, Thickness, _lengths[i] * DashShare);
        }
    }

    private void Build(Vector2 size)
    {
        _empty = new Material(EmptyColor) { Unlit = true, Emission = EmptyColor };
        _filled = new Material(FilledColor) { Unlit = true, Emission = FilledColor };
        var cube = BikeMeshes.For(Runtime).Cube;
        var half = size * 0.5f;
        var radius = MathF.Min(CornerRadius, MathF.Min(half.X, half.Y));
        var straightX = (half.X - radius) * 2f;
        var straightZ = (half.Y - radius) * 2f;
        var perimeter = (2f * (straightX + straightZ)) + (MathF.Tau * radius);
        var step = perimeter / SegmentCount;

        _segments = new Transform[SegmentCount];
        _renderers = new MeshRenderer[SegmentCount];
        _lengths = new float[SegmentCount];
        for (var i = 0; i < SegmentCount; i++)
        {
            var (point, tangent) = PointAt((i + 0.5f) * step, half, radius, straightX, straightZ);
            var segment = Runtime.CreateObject("Segment" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), GameObject);
            segment.Transform.LocalPosition = point;
            segment.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-tangent.X, -tangent.Z));
            var renderer = segment.AddComponent<MeshRenderer>();
            renderer.Mesh = cube;
            _segments[i] = segment.Transform;
            _renderers[i] = renderer;
            _lengths[i] = step;
        }

        _shownLit = -1;
        LateUpdate();
    }

    /// <summary>
    /// A point and its direction at distance <paramref name="s"/> along the rounded rectangle, starting at the
    /// middle of the front (-Z) side and going clockwise seen from above.
    /// </summary>
    private static (Vector3 Point, Vector3 Tangent) PointAt(float s, Vector2 half, float r, float straightX, float straightZ)
    {
        // Pieces in order: half the front side, a corner, the right side, a corner, the back, a corner, the left
        // side, a corner, the other half of the front. Clockwise from above with -Z ahead runs towards +X first.
        var arc = MathF.PI * 0.5f * r;
        Span<float> lengths = [straightX * 0.5f, arc, straightZ, arc, straightX, arc, straightZ, arc, straightX * 0.5f];
        var piece = 0;
        while (piece < lengths.Length - 1 && s > lengths[piece])
        {
            s -= lengths[piece];
            piece++;
        }

        var hx = half.X - r;
        var hz = half.Y - r;
        switch (piece)
        {
            case 0:
                return (new Vector3(s, 0f, -half.Y), Vector3.UnitX);
            case 1:
                return Corner(new Vector3(hx, 0f, -hz), -MathF.PI * 0.5f, s / r, r);
            case 2:
                return (new Vector3(half.X, 0f, -hz + s), Vector3.UnitZ);
            case 3:
                return Corner(new Vector3(hx, 0f, hz), 0f, s / r, r);
            case 4:
                return (new Vector3(hx - s, 0f, half.Y), -Vector3.UnitX);
            case 5:
                return Corner(new Vector3(-hx, 0f, hz), MathF.PI * 0.5f, s / r, r);
            case 6:
                return (new Vector3(-half.X, 0f, hz - s), -Vector3.UnitZ);
            case 7:
                return Corner(new Vector3(-hx, 0f, -hz), MathF.PI, s / r, r);
            default:
                return (new Vector3(-hx + s, 0f, -half.Y), Vector3.UnitX);
        }
    }

    // A quarter circle about centre c, from angle a0 (measured from +X towards +Z) on by t radians.
    private static (Vector3, Vector3) Corner(Vector3 c, float a0, float t, float r)
    {
        var a = a0 + t;
        var point = c + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
        var tangent = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        return (point, tangent);
    }
}
