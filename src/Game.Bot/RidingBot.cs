using CityPatrol.Engine.Core;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Mission;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Bot;

/// <summary>
/// Plays a mission the way a player does, through the input layer only: it presses keys (W A S D) and moves
/// and clicks the pointer, and only reads the scene to decide what to press. Its <see cref="MenuAnswerer"/>
/// declines the advertising consent question, closes full-screen ads and confirms the briefing; its
/// <see cref="BikeRider"/> then catches the offender and, inside the arrest zone, waits for the arrest. Once
/// the mission is over it lets go of everything and leaves the result popup up.
/// Put it on an object kept across loads (or in the mission scene); it finds the mission controller itself
/// whenever a mission scene loads. While it is enabled the game knows a demo drives (<see cref="DemoDriver"/>).
/// </summary>
public sealed class RidingBot : Component
{
    private readonly BikeRider _rider;
    private readonly MenuAnswerer _menus;

    private LogicController? _controller;

    // A free chase with no mission around it (the "Chase" scene) instead of a mission controller.
    private ChaseDirector? _chase;

    private float _searchTimer;

    public RidingBot()
    {
        _rider = new BikeRider(this);
        _menus = new MenuAnswerer(this);
    }

    /// <summary>Seconds between route plans while chasing.</summary>
    public float ReplanSeconds { get; set; } = 0.5f;

    /// <summary>Seconds of throttle without moving before the bot backs off.</summary>
    public float StuckSeconds { get; set; } = 1.5f;

    /// <summary>How long a back-off lasts.</summary>
    public float ReverseSeconds { get; set; } = 1.2f;

    /// <summary>How far ahead of the offender, on its line, the bot will stand and wait for it.</summary>
    public float WaitReach { get; set; } = 40f;

    /// <summary>Average speed the bot counts on when it weighs where it can meet the offender, m/s.</summary>
    public float ChaseSpeed { get; set; } = 12.5f;

    /// <summary>How far ahead round its loop the offender's way is foreseen, metres.</summary>
    public float TrackLength { get; set; } = 500f;

    /// <summary>Highest speed the bot asks for, m/s; the bike's own top speed caps it as well.</summary>
    public float CruiseSpeed { get; set; } = 19f;

    /// <summary>
    /// Rides as a person could: it knows only what the screen shows (the streets, the offender where it is now
    /// and the lane it is on, not its route of waypoints), and its hands are <see cref="HumanHands"/> (a
    /// decision at most every 0.3 s, steering in whole 0.1 s presses).
    /// </summary>
    public bool HumanLike { get => _humanLike || Clumsy; set => _humanLike = value; }

    private bool _humanLike;

    /// <summary>
    /// Rides as a clumsy new player: human-like in what it knows, but with clumsy hands (a decision every 0.5 s on
    /// what it wanted 0.4 s before, steering in whole 0.25 s presses, the throttle held except while braking), and
    /// it never backs off on purpose: stuck, it presses the reset key once the game offers it.
    /// </summary>
    public bool Clumsy { get; set; }

    public RidingBotPhase Phase { get; private set; }

    /// <summary>
    /// Lets go for good once the mission is over: from then on the bot presses nothing, not even an ad's
    /// close button, and <see cref="HandedOff"/> tells its owner (the demo gives the devices back then).
    /// </summary>
    public bool HandsOffAfterResult { get; set; }

    /// <summary>Raised once, when the bot lets go after the result.</summary>
    public event Action? HandedOff;

    /// <summary>The speed the bot is riding for this frame, m/s.</summary>
    public float TargetSpeed => _rider.TargetSpeed;

    /// <summary>The point the bot steers at this frame.</summary>
    public System.Numerics.Vector3 AimPoint => _rider.AimPoint;

    /// <summary>Distance to the nearest thing in the way ahead, infinity when the way is clear.</summary>
    public float ObstacleDistance => _rider.ObstacleDistance;

    /// <summary>The line the bot is following: from the bike along the lanes, or along the offender's own line.</summary>
    public IReadOnlyList<System.Numerics.Vector3> Route => _rider.Route;

    protected override void OnEnable() => DemoDriver.Of(Runtime).TakeControls();

    protected override void OnDisable()
    {
        _rider.ReleaseAllKeys();
        _menus.Cancel();
        DemoDriver.Of(Runtime).LetGo();
    }

    protected override void Update()
    {
        var realDt = Time.UnscaledDeltaTime;
        _menus.Step(realDt);
        if (MenuAnswerer.ConsentShowing)
        {
            SetPhase(RidingBotPhase.Consent);
            _rider.ReleaseKeys();
            _menus.AnswerConsent();
            return;
        }

        if (_menus.AdvertShowing())
        {
            SetPhase(RidingBotPhase.Advert);
            _rider.ReleaseKeys();
            _menus.CloseAdvert();
            return;
        }

        if (!FindMission(realDt))
        {
            SetPhase(RidingBotPhase.Waiting);
            _rider.ReleaseKeys();
            return;
        }

        if (_controller?.MissionOver ?? _chase!.Arrested)
        {
            SetPhase(RidingBotPhase.Finished);
            _rider.ReleaseKeys();
            if (HandsOffAfterResult)
            {
                Enabled = false;
                HandedOff?.Invoke();
            }

            return;
        }

        if (!MissionRunning())
        {
            // Build the road map while the briefing is up rather than in the first frame of the chase.
            _rider.EnsureMap();
            _rider.ReleaseKeys();
            SetPhase(RidingBotPhase.Briefing);
            _menus.ConfirmBriefing(realDt);
            return;
        }

        _rider.Ride(Time.DeltaTime);
        if (HumanLike)
        {
            _rider.StepHands(Time.DeltaTime);
        }
    }

    private bool FindMission(float realDt)
    {
        _searchTimer -= realDt;
        if (_controller is { IsDestroyed: false } || _chase is { IsDestroyed: false })
        {
            return _rider.HasBike || BindBike();
        }

        _controller = null;
        _chase = null;
        if (_searchTimer > 0f)
        {
            return false;
        }

        _searchTimer = 0.25f;
        var controller = Runtime.FindObjectOfType<LogicController>();
        if (controller is null)
        {
            var chase = Runtime.FindObjectOfType<ChaseDirector>();
            if (chase is null)
            {
                return false;
            }

            _chase = chase;
            _menus.NoBriefing();
            _rider.Forget();
            return BindBike();
        }

        _controller = controller;
        _menus.ExpectBriefing(controller.missionPanel?.FindChild("Window/OK"));
        _rider.Forget();
        return BindBike();
    }

    private bool BindBike()
    {
        if (_chase is not null)
        {
            return _rider.BindBike(_chase.Bike?.GetComponent<BikeController>());
        }

        var controller = _controller!;
        var bikes = controller.bikeManager?.Bikes;
        if (bikes is null || (uint)controller.selectedBike >= (uint)bikes.Length)
        {
            return false;
        }

        return _rider.BindBike(bikes[controller.selectedBike].BikeGO?.GetComponent<BikeController>());
    }

    private bool MissionRunning()
    {
        Missions mission;
        if (_chase is not null)
        {
            if (_chase.Mission is not { } only)
            {
                return false;
            }

            mission = only;
        }
        else
        {
            var controller = _controller!;
            var missions = controller.missionManager?.missions;
            if (missions is null || (uint)controller.MissionTypeNumber >= (uint)missions.Length)
            {
                return false;
            }

            mission = missions[controller.MissionTypeNumber];
        }

        if (mission.agent is not { } offender || !offender.GameObject.ActiveInHierarchy || mission.bustedObject is not { } zone
            || !zone.GameObject.ActiveInHierarchy)
        {
            return false;
        }

        return _rider.BindOffender(offender, zone);
    }

    internal void SetPhase(RidingBotPhase phase)
    {
        if (phase == Phase)
        {
            return;
        }

        Phase = phase;
        Log.Info(PhaseLine(phase));
    }

    private static string PhaseLine(RidingBotPhase phase) => phase switch
    {
        RidingBotPhase.Consent => "RidingBot: answering the consent question",
        RidingBotPhase.Advert => "RidingBot: waiting to close an advertisement",
        RidingBotPhase.Briefing => "RidingBot: confirming the briefing",
        RidingBotPhase.Chasing => "RidingBot: chasing",
        RidingBotPhase.LyingInWait => "RidingBot: waiting on the offender's way",
        RidingBotPhase.Closing => "RidingBot: closing in",
        RidingBotPhase.Reversing => "RidingBot: backing off",
        RidingBotPhase.Holding => "RidingBot: holding the arrest zone",
        RidingBotPhase.Finished => "RidingBot: mission over, hands off",
        _ => "RidingBot: waiting",
    };
}
