using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.City;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// The round mini-map in a screen corner: a top-down orthographic camera above the followed bike drawing into a
/// render target, shown cut to a disc as the map face, the player's arrow in the middle, the offender's dot (held
/// on the rim while out of view) and N/E/S/W letters round the edge.
/// </summary>
/// <remarks>
/// The map turns with the bike: straight ahead is always up, so a turn on the map is the same turn on the
/// road, and the player's arrow never has to rotate (interface images do not rotate). The compass letters
/// travel round the rim to show where north is. North is -Z, east +X.
/// <para>
/// <see cref="Display"/> is the canvas root the mission shows only while a mission runs; while it is hidden
/// the map camera is switched off too.
/// </para>
/// <para>
/// The map shows only <see cref="CityLayers.World"/>: the ground, the buildings and the vehicles' bodies. What
/// a view from straight above cannot show (the bike under the arrow, wheels, lights and windows on upright faces)
/// and the lamps and trees stay off the map, which then needs far fewer draws. In a mission the still city comes
/// from one picture drawn at load (<see cref="ShowCityFromPicture(CityLayout)"/>), and the map camera draws
/// only that picture and what moves.
/// </para>
/// </remarks>
public sealed class MiniMap : Component
{
    /// <summary>Size of the map camera's picture, pixels.</summary>
    public const int TextureSize = 256;

    private static readonly string[] CompassLetters = ["N", "E", "S", "W"];
    private static readonly Vector3[] CompassDirections = [-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX];

    [NonSerialized]
    private Transform? _offender;

    [NonSerialized]
    private RectTransform[] _letters = [];

    /// <summary>The bike in the middle of the map.</summary>
    public Transform? Target { get; set; }

    /// <summary>The canvas root holding the whole display; activate it while a mission runs.</summary>
    public GameObject? Display { get; private set; }

    /// <summary>The round map itself on <see cref="Display"/>: the part of the screen it takes.</summary>
    public GameObject? Frame { get; private set; }

    public Camera? MapCamera { get; private set; }

    /// <summary>What the map camera draws into.</summary>
    public RenderTarget? MapTexture { get; private set; }

    /// <summary>The map face: <see cref="MapTexture"/>'s picture, cut to a disc.</summary>
    public Image? MapImage { get; private set; }

    public RectTransform? PlayerMarker { get; private set; }

    public RectTransform? OffenderMarker { get; private set; }

    /// <summary>Metres from the centre to the edge of the map face.</summary>
    public float ViewRadius { get; set; } = 45f;

    /// <summary>Height of the map camera above the bike.</summary>
    public float CameraHeight { get; set; } = 120f;

    /// <summary>Diameter of the display in reference units (1280x720 canvas).</summary>
    public float Diameter { get; private set; }

    /// <summary>Radius of the map face in reference units.</summary>
    public float FaceRadius => Diameter * 0.5f * (1f - RimBandShare);

    /// <summary>Share of the display's radius taken by the rim band round the face.</summary>
    public const float RimBandShare = 0.2f;

    /// <summary>Furthest the offender marker's centre goes from the middle: on the rim, just inside the face.</summary>
    public float RimRadius => FaceRadius - (OffenderMarkerSize * 0.5f);

    public float OffenderMarkerSize { get; private set; } = 16f;

    /// <summary>The offender marker's offset from the map centre, reference units, y up (ahead of the bike).</summary>
    public Vector2 OffenderMarkerPosition { get; private set; }

    /// <summary>Whether the offender is beyond the map's edge and its marker is held on the rim.</summary>
    public bool OffenderOnRim { get; private set; }

    public Transform? Offender => _offender;

    /// <summary>
    /// Builds the mini-map: the component on a "MiniMapRig" object with its map camera, and the display canvas.
    /// <paramref name="visible"/> sets whether the display starts shown.
    /// </summary>
    public static MiniMap Create(GameRuntime runtime, UiAnchor corner = UiAnchor.BottomLeft, float diameter = 210f, bool visible = true)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var rig = runtime.CreateObject("MiniMapRig");
        var map = rig.AddComponent<MiniMap>();
        map.Diameter = diameter;

        map.MapTexture = new RenderTarget("MiniMap", TextureSize, TextureSize);
        map.MapCamera = TopDownCamera(runtime, rig, "MapCamera", map.MapTexture, map.ViewRadius, -10f);

        // Under the scene's own canvas, so a popup's shade there dims the map as it dims the rest of the display.
        var canvas = UiBuilder.CreateCanvas(runtime, "MiniMap", CanvasLayers.Map);
        map.Display = canvas.GameObject;
        map.BuildDisplay(canvas.GameObject, corner, diameter);
        if (!visible)
        {
            canvas.GameObject.SetActive(false);
        }

        return map;
    }

    /// <summary>Pixels of the city's picture per metre: a little more than the live picture's, so it stays sharp.</summary>
    public const float PicturePixelsPerMetre = 3f;

    /// <summary>Widest picture of the city, pixels a side; a bigger city is drawn coarser.</summary>
    public const int LargestPicture = 2048;

    /// <summary>The camera that draws the still city once, from straight above, or null before <see cref="ShowCityFromPicture"/>.</summary>
    public Camera? PictureCamera { get; private set; }

    /// <summary>What <see cref="PictureCamera"/> draws into.</summary>
    public RenderTarget? CityPicture { get; private set; }

    /// <summary>
    /// <see cref="ShowCityFromPicture(Vector2, Vector2)"/> over the walled city and as far beyond its walls as the
    /// map can see from inside them.
    /// </summary>
    public void ShowCityFromPicture(CityLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var beyond = (ViewRadius * MathF.Sqrt(2f)) + 5f;
        ShowCityFromPicture(new Vector2(layout.InnerMin.X, layout.InnerMin.Z) - new Vector2(beyond), new Vector2(layout.InnerMax.X, layout.InnerMax.Z) + new Vector2(beyond));
    }

    /// <summary>
    /// Has the map show the still city (ground, roads, buildings: the static renderers of
    /// <see cref="CityLayers.World"/>) from one picture of the square <paramref name="min"/>..<paramref name="max"/>
    /// (x, z), drawn once while the mission loads, instead of drawing that geometry again every frame. The map
    /// camera then draws only that picture, lying under the city, and what moves: cars and markers.
    /// </summary>
    /// <remarks>
    /// The city does not move and the map looks straight down on it, so the picture is what the map camera would
    /// draw. Beyond the square, the map shows its background colour.
    /// </remarks>
    public void ShowCityFromPicture(Vector2 min, Vector2 max)
    {
        ArgumentNullException.ThrowIfNull(MapCamera);
        var centre = (min + max) * 0.5f;
        var half = MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f;
        var size = Math.Clamp((int)MathF.Ceiling(half * 2f * PicturePixelsPerMetre / 256f) * 256, 256, LargestPicture);
        CityPicture = new RenderTarget("CityPicture", size, size);

        var camera = TopDownCamera(Runtime, GameObject, "PictureCamera", CityPicture, half, -20f);
        camera.DrawMoving = false;
        camera.Transform.SetPositionAndRotation(new Vector3(centre.X, CameraHeight, centre.Y), MathUtil.LookRotation(-Vector3.UnitY, -Vector3.UnitZ));

        // Off, it draws its picture once, ahead of the ride, and never again.
        camera.Enabled = false;
        PictureCamera = camera;

        // The picture lies flat below street level, where nothing static covers it on the map; north (-Z) is the
        // picture's top row, which a render target stores last (v = 1).
        var (x0, x1, z0, z1) = (centre.X - half, centre.X + half, centre.Y - half, centre.Y + half);
        var ground = Runtime.CreateObject("CityPictureGround", GameObject).AddComponent<MeshRenderer>();
        ground.Mesh = new Mesh(
            "City Picture",
            [new(x0, -0.5f, z1), new(x1, -0.5f, z1), new(x1, -0.5f, z0), new(x0, -0.5f, z0)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            [0, 1, 2, 0, 2, 3]);
        ground.Material = new Material(Color.White) { Unlit = true, Picture = CityPicture };
        ground.Layers = CityLayers.MapPicture;

        MapCamera.CullingMask = CityLayers.World | CityLayers.MapPicture;
        MapCamera.DrawStatic = false;
    }

    /// <summary>Follows bike <paramref name="index"/> of the list, clamped into range.</summary>
    public void FollowEquipped(IReadOnlyList<GameObject> bikes, int index)
    {
        ArgumentNullException.ThrowIfNull(bikes);
        Target = bikes.Count == 0 ? null : bikes[Math.Clamp(index, 0, bikes.Count - 1)].Transform;
    }

    /// <summary>Shows the offender's marker for this transform, or hides it with null.</summary>
    public void SetOffender(Transform? offender)
    {
        _offender = offender;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var shown = Display is { ActiveInHierarchy: true };
        if (MapCamera is not null && MapCamera.Enabled != shown)
        {
            MapCamera.Enabled = shown;
        }

        if (Target is null)
        {
            return;
        }

        var forward = Flat(Target.Forward);
        var right = new Vector3(-forward.Z, 0f, forward.X);
        var centre = Target.Position;
        if (MapCamera is not null)
        {
            MapCamera.OrthographicSize = ViewRadius;
            MapCamera.Transform.SetPositionAndRotation(centre + (Vector3.UnitY * CameraHeight), MathUtil.LookRotation(-Vector3.UnitY, forward));
        }

        var perMetre = FaceRadius / ViewRadius;

        // Letters ride in the middle of the rim band.
        var ring = Diameter * 0.5f * (1f - (RimBandShare * 0.5f));
        for (var i = 0; i < _letters.Length; i++)
        {
            var d = CompassDirections[i];
            _letters[i].AnchoredPosition = new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, forward)) * ring;
        }

        var marker = OffenderMarker;
        if (_offender is null || _offender.IsDestroyed || !_offender.GameObject.ActiveInHierarchy)
        {
            OffenderOnRim = false;
            if (marker is not null && marker.GameObject.ActiveSelf)
            {
                marker.GameObject.SetActive(false);
            }

            return;
        }

        var offset = _offender.Position - centre;
        var local = new Vector2(Vector3.Dot(offset, right), Vector3.Dot(offset, forward)) * perMetre;
        var rim = RimRadius;
        OffenderOnRim = local.LengthSquared() > rim * rim;
        if (OffenderOnRim)
        {
            local = Vector2.Normalize(local) * rim;
        }

        OffenderMarkerPosition = local;
        if (marker is not null)
        {
            marker.AnchoredPosition = local;
            if (!marker.GameObject.ActiveSelf)
            {
                marker.GameObject.SetActive(true);
            }
        }
    }

    /// <summary>A camera looking down on the world layer, <paramref name="halfSize"/> metres each way, into <paramref name="target"/>.</summary>
    private static Camera TopDownCamera(GameRuntime runtime, GameObject parent, string name, RenderTarget target, float halfSize, float depth)
    {
        var camera = runtime.CreateObject(name, parent).AddComponent<Camera>();
        camera.Target = target;
        camera.Orthographic = true;
        camera.OrthographicSize = halfSize;
        camera.NearPlane = 1f;
        camera.FarPlane = 400f;
        camera.Fog = false;
        camera.CullingMask = CityLayers.World;
        camera.Depth = depth;
        camera.Background = new Color(0.16f, 0.19f, 0.23f);
        return camera;
    }

    private void BuildDisplay(GameObject canvas, UiAnchor corner, float diameter)
    {
        var margin = new Vector2(24f, 24f);
        var point = UiBuilder.PointOf(corner);
        var offset = new Vector2(point.X < 0.5f ? margin.X : point.X > 0.5f ? -margin.X : 0f, point.Y < 0.5f ? margin.Y : point.Y > 0.5f ? -margin.Y : 0f);
        var frame = UiBuilder.CreateRect(canvas, "MiniMapFrame", corner, new Vector2(diameter), offset).GameObject;
        Frame = frame;

        var rim = UiBuilder.CreatePanel(frame, "Rim", UiAnchor.Center, new Vector2(diameter), Color.White, default, MiniMapSprites.Rim(RimBandShare));
        rim.RaycastTarget = false;
        // The camera sees ViewRadius each way across its square picture, and the face is that picture's
        // inscribed disc: a metre on the face is FaceRadius / ViewRadius units, as the markers assume.
        MapImage = UiBuilder.CreatePanel(frame, "MapFace", UiAnchor.Center, new Vector2(FaceRadius * 2f), Color.White, default, Sprite.FromRenderTarget(MapTexture!));
        MapImage.Circular = true;
        MapImage.RaycastTarget = false;

        var offender = UiBuilder.CreatePanel(frame, "OffenderMarker", UiAnchor.Center, new Vector2(OffenderMarkerSize), Color.White, default, MiniMapSprites.OffenderDot());
        offender.RaycastTarget = false;
        OffenderMarker = offender.RectTransform;
        offender.GameObject.SetActive(false);

        var player = UiBuilder.CreatePanel(frame, "PlayerMarker", UiAnchor.Center, new Vector2(22f), Color.White, default, MiniMapSprites.PlayerArrow());
        player.RaycastTarget = false;
        PlayerMarker = player.RectTransform;

        var bold = new UiFont(CityPatrol.Engine.Platform.Assets.BoldFont);
        _letters = new RectTransform[CompassLetters.Length];
        for (var i = 0; i < CompassLetters.Length; i++)
        {
            var color = i == 0 ? new Color(1f, 0.32f, 0.28f) : new Color(0.92f, 0.94f, 0.98f);
            var letter = UiBuilder.CreateText(frame, "Compass" + CompassLetters[i], CompassLetters[i], UiAnchor.Center, new Vector2(24f), diameter * 0.08f, color, TextHorizontalAlignment.Center, default, bold);
            _letters[i] = letter.RectTransform;
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        return flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : -Vector3.UnitZ;
    }
}
