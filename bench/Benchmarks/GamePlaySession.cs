using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Navigation;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Mission;

namespace CityPatrol.Benchmarks;

/// <summary>
/// The real "GamePlay" scene for benchmarks: a runtime wired as the game wires it (a returning player, so the
/// advertising consent is already answered), level 0, the briefing confirmed so the mission runs, and a rider
/// chasing the offender along the roads without catching it (the mission stays in its chase for minutes). The
/// rider is driven as a bot drives it (<see cref="BikeController.Drive"/>), so the window's keyboard cannot
/// interfere. Shared with the window benchmark, which links this file.
/// </summary>
internal sealed class GamePlaySession
{
    public const float FrameSeconds = 1f / 60f;

    // Keep behind the offender: close enough for a chase, too far for its arrest zone.
    private const float FollowDistance = 18f;
    private const float TooClose = 10f;
    private const int ReplanFrames = 30;

    // Pressed against something for a second and a half: back off for one, steering the other way.
    private const int StuckFrames = 90;
    private const int ReverseFrames = 60;

    private readonly List<Vector3> _route = new(PathFollower.InitialCapacity);
    private Transform? _bike;
    private BikeController? _ride;
    private Transform? _offender;
    private int _replanIn;
    private int _next;
    private int _stuck;
    private int _reversing;
    private float _reverseSteer;

    /// <summary>Wires <paramref name="runtime"/> (a new one when null) for the game; a window passes its measurer and sound.</summary>
    public GamePlaySession(GameRuntime? runtime = null, ITextMeasurer? measurer = null, IAudioBackend? audio = null, CityPatrol.Game.City.CityOptions? city = null)
    {
        GameConstants.ResetProcessState();
        var preferences = new MemoryPreferences();
        preferences.SetInt(AdsWrapper.ConsentValue, 0);
        var events = new MemoryAnalytics();
        Runtime = runtime ?? new GameRuntime();
        GameSetup.Install(Runtime, new GameServices
        {
            Preferences = preferences,
            Clock = new ManualClock(),
            Platform = new RecordingPlatformServices(),
            Analytics = new Analytics(events, events),
            AdSettings = new AdPluginSettings { ShowConsentAtFirstStart = false, LoadSeconds = 0f },
            AudioBackend = audio ?? new NullAudioBackend(),
            TextMeasurer = measurer,
            City = city ?? new CityPatrol.Game.City.CityOptions(),
        });
    }

    public GameRuntime Runtime { get; }

    public LogicController? Controller { get; private set; }

    /// <summary>Metres from the rider to the offender.</summary>
    public float Distance => _bike is null || _offender is null ? float.NaN : Vector3.Distance(_bike.Position, _offender.Position);

    /// <summary>Asks for the scene; it is built at the end of the next frame.</summary>
    public void RequestLoad() => Runtime.Scenes.Load(GameConstants.GamePlayScene);

    /// <summary>Loads the scene headless and runs the frame that builds it.</summary>
    public void Load()
    {
        RequestLoad();
        Runtime.RunFrame(FrameSeconds);
    }

    /// <summary>
    /// Presses the briefing's OK as the button would (the briefing is up once the scene has started) and
    /// remembers the rider and the offender.
    /// </summary>
    public void ConfirmBriefing()
    {
        Controller = Runtime.FindObjectOfType<LogicController>()
            ?? throw new InvalidOperationException("The GamePlay scene has no mission controller.");
        Controller.BreifOKBtn();
        _bike = Controller.bikeManager!.Bikes[Controller.selectedBike].BikeGO!.Transform;
        _ride = _bike.GameObject.GetComponent<BikeController>()
            ?? throw new InvalidOperationException("The equipped bike has no controller.");
        _ride.PlayerControlled = false;
        _offender = Controller.missionManager!.missions[Controller.MissionTypeNumber].agent!;
        _replanIn = 0;
    }

    /// <summary>Rides for this frame: along the road route to the offender, holding back near it.</summary>
    public void Steer()
    {
        if (_bike is null || _offender is null || _ride is null)
        {
            return;
        }

        var position = _bike.Position;
        var goal = _offender.Position;
        if (--_replanIn <= 0)
        {
            _replanIn = ReplanFrames;
            _next = 0;
            if (Runtime.TryGetService<NavigationSystem>()?.Finder is not { } finder || !finder.FindPath(position, goal, _route))
            {
                _route.Clear();
            }
        }

        while (_next < _route.Count - 1 && FlatDistance(position, _route[_next]) < 7f)
        {
            _next++;
        }

        var target = _next < _route.Count ? _route[_next] : goal;
        var to = target - position;
        var forward = _bike.Forward;
        var right = new Vector3(-forward.Z, 0f, forward.X);
        var length = MathF.Max(MathF.Sqrt((to.X * to.X) + (to.Z * to.Z)), 1e-3f);
        var side = Vector3.Dot(to, right) / length;
        var steer = Vector3.Dot(to, forward) < 0f ? MathF.CopySign(1f, side) : Math.Clamp(side * 2.5f, -1f, 1f);
        if (_reversing > 0)
        {
            _reversing--;
            _ride.Drive(0f, 1f, _reverseSteer);
            return;
        }

        var gap = FlatDistance(position, goal);
        var throttle = gap > FollowDistance ? 1f : 0f;
        _stuck = throttle > 0f && MathF.Abs(_ride.Speed) < 1f ? _stuck + 1 : 0;
        if (_stuck > StuckFrames)
        {
            _stuck = 0;
            _reversing = ReverseFrames;
            _reverseSteer = steer >= 0f ? -1f : 1f;
        }

        _ride.Drive(throttle, gap < TooClose ? 1f : 0f, steer);
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
