using System.Globalization;
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Mission;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// What the rider needs to read the chase at a glance: the offender's marker, drawn over everything (so it shows
/// through buildings at any distance) and held at the screen's edge when the offender is off screen; the
/// distance to the offender in metres; and a second arrest gauge just above the bike while it is in the zone.
/// </summary>
public sealed class ChaseReadout : Component
{
    public const string MarkerName = "OffenderMarker";
    public const string DistanceBoxName = "DistanceBox";
    public const string BikeGaugeName = "BikeGauge";

    // Height above the offender's origin and above the bike's where the marker and the bike gauge sit.
    private const float MarkerHeight = 3.4f;
    private const float BikeGaugeHeight = 2.05f;

    // Keep-out margins for the edge marker, in reference units: clear of the clock and gauge at the top.
    private static readonly Vector2 EdgeMin = new(36f, 40f);
    private static readonly Vector2 EdgeMaxInset = new(36f, 150f);

    private static readonly string[] DistanceTexts = [.. Enumerable.Range(0, 1000).Select(m => "Offender " + m.ToString(CultureInfo.InvariantCulture) + " m")];

    // Declared so that the table above is built with the first ChaseReadout, while the scene loads: without a static
    // constructor the runtime may wait for the table's first use, in the middle of a ride.
    static ChaseReadout()
    {
    }

    [NonSerialized]
    private int _shownMetres = -1;

    [NonSerialized]
    private Canvas? _canvas;

    // The marker's size about its pivot (the middle of its foot), reference units, and the gap it keeps.
    private const float MarkerHalfWidth = 17f;
    private const float MarkerTall = 46f;
    private const float KeepOutGap = 6f;

    [NonSerialized]
    private readonly List<GameObject> _keepClearOf = [];

    /// <summary>
    /// Parts of the display the marker is never drawn over (the clock, the mini-map, the controls card): while one
    /// is shown and the marker would lie on it, the marker moves off it the shortest way that stays on screen.
    /// </summary>
    public void KeepClearOf(GameObject element)
    {
        ArgumentNullException.ThrowIfNull(element);
        _keepClearOf.Add(element);
    }

    public Camera? Camera { get; set; }

    public Transform? Bike { get; set; }

    public Transform? Offender { get; set; }

    public Busted? Zone { get; set; }

    /// <summary>The gauge the zone fills (the one at the top of the screen); the bike gauge mirrors it.</summary>
    public Image? Gauge { get; set; }

    public RectTransform? Marker { get; private set; }

    public Text? DistanceText { get; private set; }

    public GameObject? DistanceBox { get; private set; }

    public GameObject? BikeGauge { get; private set; }

    public Image? BikeGaugeFill { get; private set; }

    /// <summary>The marker is held at the edge because the offender is off screen.</summary>
    public bool MarkerOnEdge { get; private set; }

    /// <summary>Horizontal distance from the bike to the offender, metres.</summary>
    public float Distance { get; private set; }

    /// <summary>Builds the readouts on the heads-up canvas, hidden until there is an offender to show.</summary>
    public static ChaseReadout Create(GameObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var readout = canvas.AddComponent<ChaseReadout>();

        var box = Theme.Panel(canvas, DistanceBoxName, UiAnchor.TopLeft, new Vector2(230f, 40f), new Vector2(20f, -84f), ArrestGauge.HudPanel);
        box.Shadow = UiShadow.None;
        readout.DistanceText = UiBuilder.CreateText(box.GameObject, "DistanceText", "", UiAnchor.Stretch, Vector2.Zero, 22f, Theme.TextPrimary, font: Theme.BoldFont);
        readout.DistanceBox = box.GameObject;

        // The marker: an amber disc with a dark rim and a pointer under it, over the offender's roof.
        var marker = UiBuilder.CreateRect(canvas, MarkerName, UiAnchor.BottomLeft, new Vector2(34f, 46f));
        marker.Pivot = new Vector2(0.5f, 0f);
        var rim = UiBuilder.CreatePanel(marker.GameObject, "Rim", UiAnchor.Top, new Vector2(34f, 34f), new Color(0.08f, 0.06f, 0.02f, 0.95f));
        rim.CornerRadius = 17f;
        rim.RaycastTarget = false;
        var disc = UiBuilder.CreatePanel(rim.GameObject, "Disc", UiAnchor.Center, new Vector2(26f, 26f), Color.FromHex("#FFB000"));
        disc.CornerRadius = 13f;
        disc.RaycastTarget = false;
        UiBuilder.CreateText(disc.GameObject, "Mark", "!", UiAnchor.Stretch, Vector2.Zero, 20f, new Color(0.08f, 0.06f, 0.02f), font: Theme.BoldFont).RaycastTarget = false;
        var stem = UiBuilder.CreatePanel(marker.GameObject, "Stem", UiAnchor.Bottom, new Vector2(6f, 14f), Color.FromHex("#FFB000"));
        stem.RaycastTarget = false;
        readout.Marker = marker;

        var gauge = UiBuilder.CreateRect(canvas, BikeGaugeName, UiAnchor.BottomLeft, new Vector2(150f, 22f));
        var back = UiBuilder.CreatePanel(gauge.GameObject, "Back", UiAnchor.Stretch, Vector2.Zero, new Color(0.05f, 0.06f, 0.1f, 0.85f));
        back.CornerRadius = 6f;
        back.RaycastTarget = false;
        var fill = UiBuilder.CreatePanel(gauge.GameObject, "Fill", UiAnchor.Center, new Vector2(142f, 14f), Color.FromHex("#FFB000"));
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        readout.BikeGauge = gauge.GameObject;
        readout.BikeGaugeFill = fill;

        readout.Hide();
        return readout;
    }

    protected override void LateUpdate()
    {
        var offender = Offender;
        var bike = Bike;
        var camera = Camera;
        if (offender is null || bike is null || camera is null || !offender.GameObject.ActiveInHierarchy || !bike.GameObject.ActiveInHierarchy)
        {
            Hide();
            return;
        }

        var canvas = _canvas ??= GetComponent<Canvas>();
        var screen = Runtime.TryGetService<UiSystem>()?.ScreenSize ?? Canvas.DefaultReferenceResolution;
        var scale = canvas?.CurrentScaleFactor ?? 1f;
        var units = screen / MathF.Max(scale, 1e-3f);

        var delta = offender.Position - bike.Position;
        Distance = new Vector2(delta.X, delta.Z).Length();
        ShowDistance(Distance);

        // The marker over the offender, or on the edge of the screen in its direction.
        ScreenProjection.TryProject(camera, offender.Position + (Vector3.UnitY * MarkerHeight), screen, out var pixel);
        var point = new Vector2(pixel.X / scale, units.Y - (pixel.Y / scale));
        MarkerOnEdge = ScreenProjection.ClampToRect(ref point, EdgeMin, units - EdgeMaxInset);
        point = OffTheDisplay(point, units, scale);
        if (Marker is not null)
        {
            Marker.AnchoredPosition = point;
            Marker.GameObject.SetActive(true);
        }

        // The bike gauge while the zone holds the bike.
        var fill = Gauge?.FillAmount ?? 0f;
        var holding = Zone is { stopAgent: true } || fill > 0f;
        if (BikeGauge is not null)
        {
            BikeGauge.SetActive(holding);
            if (holding && BikeGaugeFill is not null)
            {
                BikeGaugeFill.FillAmount = fill;
                ScreenProjection.TryProject(camera, bike.Position + (Vector3.UnitY * BikeGaugeHeight), screen, out var above);
                var at = new Vector2(above.X / scale, units.Y - (above.Y / scale));
                ScreenProjection.ClampToRect(ref at, new Vector2(90f, 40f), units - new Vector2(90f, 150f));
                RectTransform.Of(BikeGauge).AnchoredPosition = at;
            }
        }
    }

    private Vector2 OffTheDisplay(Vector2 point, Vector2 units, float scale)
    {
        var min = EdgeMin;
        var max = units - EdgeMaxInset;

        // Twice round: moving off one part can put the marker on a neighbour.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var element in _keepClearOf)
            {
                if (element.IsDestroyed || !element.ActiveInHierarchy)
                {
                    continue;
                }

                // Screen pixels from the top left, y down, to reference units from the bottom left, y up.
                var r = RectTransform.Of(element).ScreenRect;
                var left = (r.Left / scale) - MarkerHalfWidth - KeepOutGap;
                var right = (r.Right / scale) + MarkerHalfWidth + KeepOutGap;
                var bottom = units.Y - (r.Bottom / scale) - MarkerTall - KeepOutGap;
                var top = units.Y - (r.Top / scale) + KeepOutGap;
                if (point.X <= left || point.X >= right || point.Y <= bottom || point.Y >= top)
                {
                    continue;
                }

                var best = point;
                var bestMove = float.MaxValue;
                Consider(new Vector2(left, point.Y), point, min, max, ref best, ref bestMove);
                Consider(new Vector2(right, point.Y), point, min, max, ref best, ref bestMove);
                Consider(new Vector2(point.X, bottom), point, min, max, ref best, ref bestMove);
                Consider(new Vector2(point.X, top), point, min, max, ref best, ref bestMove);
                point = best;
            }
        }

        return point;
    }

    private static void Consider(Vector2 candidate, Vector2 point, Vector2 min, Vector2 max, ref Vector2 best, ref float bestMove)
    {
        var move = Vector2.DistanceSquared(candidate, point);
        if (candidate.X >= min.X && candidate.X <= max.X && candidate.Y >= min.Y && candidate.Y <= max.Y && move < bestMove)
        {
            best = candidate;
            bestMove = move;
        }
    }

    private void ShowDistance(float metres)
    {
        var rounded = (int)MathF.Round(metres);
        DistanceBox?.SetActive(true);
        if (rounded == _shownMetres || DistanceText is null)
        {
            return;
        }

        _shownMetres = rounded;
        DistanceText.Value = (uint)rounded < (uint)DistanceTexts.Length ? DistanceTexts[rounded] : "Offender " + rounded.ToString(CultureInfo.InvariantCulture) + " m";
    }

    private void Hide()
    {
        Marker?.GameObject.SetActive(false);
        DistanceBox?.SetActive(false);
        BikeGauge?.SetActive(false);
    }
}
