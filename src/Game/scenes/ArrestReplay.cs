using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.City;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Mission;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// Keeps the last seconds of the chase (the bike and its leaning model, the offender and the traffic) in a
/// <see cref="ReplayBuffer"/> and, once the offender is arrested, plays them back on the scene's own camera: a low
/// view from the kerb, the chase view, then a slow circle round the arrest. Any key, click or gamepad button skips
/// to the end. Playback runs on real time while the game stays frozen, puts every actor and the camera back where
/// they were, and touches neither the result, the coins nor the advertisements.
/// </summary>
public sealed class ArrestReplay : Component
{
    public const string OverlayName = "ReplayOverlay";

    /// <summary>Seconds kept before the arrest.</summary>
    public const float Seconds = 8f;

    /// <summary>Frames are kept at most this often, on game time, whatever the frame rate.</summary>
    public const float SampleRate = 60f;

    /// <summary>Cars of the traffic kept, the nearest to the bike when the ride starts.</summary>
    public const int MaxTraffic = 48;

    // Bike, its leaning model, the offender, then the traffic.
    private const int FixedActors = 3;

    private const int Frames = (int)(Seconds * SampleRate) + 2;

    private static readonly int World = ~GameLayers.RoadUsers;

    public LogicController? Controller;

    public ChaseCamera? Chase;

    /// <summary>The mission's interface, faded out while the replay plays.</summary>
    public CanvasGroup? HudGroup;

    public GameObject? Overlay;

    [NonSerialized]
    private readonly ReplayBuffer _buffer = new(Frames, FixedActors + MaxTraffic);

    [NonSerialized]
    private readonly Transform?[] _actors = new Transform?[FixedActors + MaxTraffic];

    [NonSerialized]
    private readonly Vector3[] _restPositions = new Vector3[FixedActors + MaxTraffic];

    [NonSerialized]
    private readonly Quaternion[] _restRotations = new Quaternion[FixedActors + MaxTraffic];

    [NonSerialized]
    private readonly List<TrafficCar> _cars = [];

    [NonSerialized]
    private bool _armed;

    [NonSerialized]
    private bool _ended;

    [NonSerialized]
    private double _playFrom;

    [NonSerialized]
    private double _clock;

    [NonSerialized]
    private int _frame;

    [NonSerialized]
    private int _shot = -1;

    [NonSerialized]
    private float _side = 1f;

    [NonSerialized]
    private Vector3 _orbitCentre;

    [NonSerialized]
    private float _orbitStart;

    [NonSerialized]
    private Vector3 _cameraRestPosition;

    [NonSerialized]
    private Quaternion _cameraRestRotation;

    [NonSerialized]
    private float _cameraRestFov;

    [NonSerialized]
    private AdOverlay? _ads;

    [NonSerialized]
    private bool _adWasUp;

    /// <summary>The recorded frames (for tests and benchmarks).</summary>
    public ReplayBuffer Buffer => _buffer;

    /// <summary>Whether there is an arrest to replay: the mission was won and frames were kept.</summary>
    public bool CanPlay => _ended && Controller is { LastWin: not null } && _buffer.Count >= 2;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds of replay played so far.</summary>
    public double Played => IsPlaying ? _clock - _playFrom : 0.0;

    /// <summary>The shot on screen: 0 the kerb, 1 the chase view, 2 the circle round the arrest; -1 when not playing.</summary>
    public int Shot => IsPlaying ? _shot : -1;

    /// <summary>Length of the replay: up to <see cref="Seconds"/>, less when the chase was shorter.</summary>
    public double Length => _buffer.Count < 2 ? 0.0 : _buffer.LastTime - _buffer.TimeOf(_buffer.FirstWithin(Seconds));

    protected override void Start() => _ads = Runtime.FindObjectOfType<AdOverlay>();

    protected override void LateUpdate()
    {
        if (IsPlaying)
        {
            Advance();
            return;
        }

        Record();
    }

    /// <summary>Plays the replay from its start, if there is one and it is not playing.</summary>
    public void Play()
    {
        if (!CanPlay || IsPlaying || Chase?.Camera is not { } camera)
        {
            return;
        }

        IsPlaying = true;
        for (var a = 0; a < _actors.Length; a++)
        {
            if (_actors[a] is { } actor)
            {
                // Kept as the transform holds them (local), so putting them back is exact under a turned parent.
                _restPositions[a] = actor.LocalPosition;
                _restRotations[a] = actor.LocalRotation;
            }
        }

        _cameraRestPosition = camera.Transform.Position;
        _cameraRestRotation = camera.Transform.Rotation;
        _cameraRestFov = camera.FieldOfView;
        Chase.Enabled = false;

        var first = _buffer.FirstWithin(Seconds);
        _playFrom = _buffer.TimeOf(first);
        _clock = _playFrom;
        _frame = first;
        _shot = -1;
        _orbitCentre = (_buffer.PositionOf(_buffer.Count - 1, 0) + _buffer.PositionOf(_buffer.Count - 1, 2)) * 0.5f;
        _orbitStart = MathF.Atan2(_cameraRestPosition.X - _orbitCentre.X, _cameraRestPosition.Z - _orbitCentre.Z);
        if (HudGroup is { } hud)
        {
            hud.Alpha = 0f;
            hud.BlocksRaycasts = false;
            hud.Interactable = false;
        }

        Overlay?.SetActive(true);
        Pose();
    }

    /// <summary>Ends the replay at once and puts everything back as it was at the arrest.</summary>
    public void Skip()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        for (var a = 0; a < _actors.Length; a++)
        {
            if (_actors[a] is { } actor)
            {
                actor.LocalPosition = _restPositions[a];
                actor.LocalRotation = _restRotations[a];
            }
        }

        if (Chase?.Camera is { } camera)
        {
            camera.Transform.SetPositionAndRotation(_cameraRestPosition, _cameraRestRotation);
            camera.FieldOfView = _cameraRestFov;
            Chase.Enabled = true;
        }

        if (HudGroup is { } hud)
        {
            hud.Alpha = 1f;
            hud.BlocksRaycasts = true;
            hud.Interactable = true;
        }

        Overlay?.SetActive(false);
    }

    private void Record()
    {
        var controller = Controller;
        if (_ended || controller is null)
        {
            return;
        }

        if (!_armed)
        {
            if (!controller.IsRiding)
            {
                return;
            }

            Arm(controller);
        }

        var over = controller.MissionOver;
        var now = Time.TotalTime;
        if (!over && _buffer.Count > 0 && now - _buffer.LastTime < (1.0 / SampleRate) - 1e-6)
        {
            return;
        }

        // A frozen frame (a pause) adds nothing to keep.
        if (!over && _buffer.Count > 0 && now <= _buffer.LastTime)
        {
            return;
        }

        _buffer.Begin(now);
        for (var a = 0; a < _actors.Length; a++)
        {
            if (_actors[a] is { } actor)
            {
                _buffer.Set(a, actor.Position, actor.Rotation);
            }
        }

        _ended = over;
    }

    // The actors are fixed when the ride starts: the equipped bike, the running mission's offender and the
    // nearest cars, so recording never looks anything up.
    private void Arm(LogicController controller)
    {
        _armed = true;
        var bikes = controller.bikeManager!.Bikes;
        var bike = bikes[controller.selectedBike].BikeGO!;
        _actors[0] = bike.Transform;
        _actors[1] = bike.GetComponent<BikeController>()?.Model?.Transform;
        _actors[2] = controller.missionManager!.missions[controller.MissionTypeNumber].agent;

        Runtime.FindObjectsOfType(_cars);
        var from = bike.Transform.Position;
        _cars.Sort((x, y) => Vector3.DistanceSquared(x.Transform.Position, from).CompareTo(Vector3.DistanceSquared(y.Transform.Position, from)));
        for (var i = 0; i < MaxTraffic && i < _cars.Count; i++)
        {
            _actors[FixedActors + i] = _cars[i].Transform;
        }
    }

    private void Advance()
    {
        // A full-screen advertisement over the replay holds it where it is, and the input that closes it (up to
        // the frame after) is the advertisement's, not a skip.
        var adUp = _ads is { IsDestroyed: false, IsShowingFullScreen: true };
        var adJustClosed = _adWasUp;
        _adWasUp = adUp;
        if (!adUp && !adJustClosed && SkipPressed())
        {
            Skip();
            return;
        }

        if (!adUp)
        {
            _clock += Time.UnscaledDeltaTime;
        }

        if (_clock >= _buffer.LastTime)
        {
            Skip();
            return;
        }

        Pose();
    }

    private bool SkipPressed()
    {
        if (!Input.GameInputEnabled)
        {
            return false;
        }

        var key = Input.FirstKeyDown();
        if (key != Key.None && key is not (Key.F3 or Key.F11 or Key.F12))
        {
            return true;
        }

        return Input.GetPointerButtonDown(PointerButton.Left) || Input.GetPointerButtonDown(PointerButton.Right)
            || Input.FirstGamepadButtonDown() is not null;
    }

    private void Pose()
    {
        var frame = _frame;
        for (var a = 0; a < _actors.Length; a++)
        {
            if (_actors[a] is { } actor)
            {
                var f = _frame;
                var (position, rotation) = _buffer.Sample(_clock, a, ref f);
                actor.SetPositionAndRotation(position, rotation);
                frame = f;
            }
        }

        _frame = frame;
        PlaceCamera();
    }

    private void PlaceCamera()
    {
        if (Chase?.Camera is not { } camera || _actors[0] is not { } bike)
        {
            return;
        }

        var share = (_clock - _playFrom) / Math.Max(1e-3, _buffer.LastTime - _playFrom);
        var shot = share < 0.4 ? 0 : share < 0.7 ? 1 : 2;
        var at = bike.Position;
        var forward = Vector3.Transform(-Vector3.UnitZ, bike.Rotation);
        forward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 0f, 1e-4f));
        var right = new Vector3(-forward.Z, 0f, forward.X);
        if (shot != _shot)
        {
            _shot = shot;
            if (shot == 0)
            {
                _side = ClearSide(at, right);
            }
        }

        Vector3 place;
        Vector3 look;
        switch (shot)
        {
            case 0:
                // Low at the kerb, a little ahead, so the bike comes past the lens.
                place = at + (right * (_side * 4.5f)) + (forward * 2.5f) + new Vector3(0f, 0.7f, 0f);
                look = at + new Vector3(0f, 0.8f, 0f);
                camera.FieldOfView = 48f;
                break;
            case 1:
                place = at - (forward * 5.8f) + new Vector3(0f, 2.7f, 0f);
                look = at + (forward * 2f) + new Vector3(0f, 1.2f, 0f);
                camera.FieldOfView = 62f;
                break;
            default:
                var angle = _orbitStart + (float)((_clock - _playFrom - (0.7 * (_buffer.LastTime - _playFrom))) * 0.32);
                place = _orbitCentre + new Vector3(MathF.Sin(angle) * 10f, 4.2f, MathF.Cos(angle) * 10f);
                look = _orbitCentre + new Vector3(0f, 0.9f, 0f);
                camera.FieldOfView = 55f;
                break;
        }

        camera.Transform.Position = place;
        camera.Transform.LookAt(look);
    }

    // The side of the street with more room for the low camera.
    private float ClearSide(Vector3 at, Vector3 right)
    {
        if (Runtime.TryGetService<PhysicsSystem>() is not { } physics)
        {
            return 1f;
        }

        var pivot = at + new Vector3(0f, 0.7f, 0f);
        var toRight = physics.Raycast(pivot, right, 6f, out var r, layerMask: World) ? r.Distance : 6f;
        var toLeft = physics.Raycast(pivot, -right, 6f, out var l, layerMask: World) ? l.Distance : 6f;
        return toRight >= toLeft ? 1f : -1f;
    }

    /// <summary>The replay's overlay (letterbox bars, a "REPLAY" tag and the skip hint) on a canvas above the mission's, hidden.</summary>
    public static GameObject BuildOverlay(Engine.GameRuntime runtime, Action skip)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiBuilder.CreateCanvas(runtime, OverlayName, CanvasLayers.Replay).GameObject;
        var root = UiBuilder.CreateRect(canvas, "Replay", UiAnchor.Stretch, Vector2.Zero).GameObject;
        var bars = Theme.Backdrop.WithAlpha(0.92f);
        Bar(root, "TopBar", 1f, bars);
        Bar(root, "BottomBar", 0f, bars);
        // At the top right: the large banner may be up at the top left.
        var tag = Theme.Inset(root, "Tag", UiAnchor.TopRight, new Vector2(170, 44), new Vector2(-32, -10), Theme.Danger, 10f);
        tag.RaycastTarget = false;
        UiBuilder.CreatePanel(tag.GameObject, "Dot", UiAnchor.Left, new Vector2(14, 14), Theme.TextPrimary, new Vector2(18, 0)).Circular = true;
        UiBuilder.CreateText(tag.GameObject, "Label", "REPLAY", UiAnchor.Stretch, new Vector2(0, 0), 24f, Theme.TextPrimary, TextHorizontalAlignment.Center, new Vector2(12, 0), Theme.BoldFont);
        Theme.Small(root, "Hint", "Any key to skip", UiAnchor.Bottom, new Vector2(400, 40), new Vector2(0, 12));
        var skipButton = Theme.Button(root, "Skip", "Skip", UiAnchor.BottomRight, new Vector2(140, 44), new Vector2(-32, 10), skip, ButtonStyle.Secondary, Theme.BodySize);
        UiScreen.Mark(root, skip, skipButton);
        canvas.SetActive(false);
        return canvas;
    }

    // A band across the whole width at the top (1) or the bottom (0) of the screen.
    private static void Bar(GameObject root, string name, float edge, Color color)
    {
        var bar = UiBuilder.CreatePanel(root, name, UiAnchor.Top, new Vector2(0, 64), color);
        bar.RaycastTarget = false;
        bar.RectTransform.AnchorMin = new Vector2(0f, edge);
        bar.RectTransform.AnchorMax = new Vector2(1f, edge);
        bar.RectTransform.Pivot = new Vector2(0.5f, edge);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
    }
}
