using System.Globalization;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Mission;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// Keeps the heads-up display in step with the mission: the equipped bike's speed, the offender on the
/// mini-map and in the chase readouts (marker, distance, the gauge by the bike), the controls card once the
/// ride begins, the reset hint when the bike is stuck, and the pause key (P unless rebound). The clock and the
/// distance share the top-left corner with the game's large banner: while a banner lies over them they step out
/// of sight, and the pause popup carries the time itself.
/// </summary>
public sealed class GamePlayHud : Component
{
    private static readonly string[] SpeedTexts = BuildSpeedTexts();

    // Declared so that the table above is built with the first GamePlayHud, while the scene loads: without a static
    // constructor the runtime may wait for the table's first use, in the middle of a ride.
    static GamePlayHud()
    {
    }

    private int _shownSpeed = -1;

    private int _shownSpare = -1;

    public LogicController? Controller;
    public Text? SpeedText;
    public MiniMap? Map;
    public GameObject? PausePanelWindow;
    public ChaseReadout? Readout;
    public ControlsHelp? Help;
    public Text? ResetHint;

    /// <summary>
    /// The group of the clock and the distance box, faded out (alpha 0) while a banner lies over either. It is
    /// faded rather than switched off, because an object switched back on is drawn above whatever was opened
    /// before it: the clock would come back over the briefing's shade.
    /// </summary>
    public CanvasGroup? TopLeftGroup;
    public GameObject? TimeBox;

    /// <summary>The pause popup's copy of the clock.</summary>
    public Text? PauseTimeText;

    /// <summary>The success popup's line with the seconds that were left on the clock.</summary>
    public Text? SuccessTimeText;

    [NonSerialized]
    private AdOverlay? _ads;

    [NonSerialized]
    private bool _helpOffered;

    [NonSerialized]
    private string? _resetKeys;

    /// <summary>The settings screen opened from the pause popup; the pause key leaves the game paused while it is open.</summary>
    public SettingsPanel? Settings;

    private static string[] BuildSpeedTexts()
    {
        var texts = new string[200];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + " km/h";
        }

        return texts;
    }

    protected override void Start() => _ads = Runtime.FindObjectOfType<AdOverlay>();

    protected override void Update()
    {
        var controller = Controller;
        if (controller?.missionManager is null || controller.bikeManager is null)
        {
            return;
        }

        UpdateTopLeft(controller);
        UpdateSuccessLine(controller);

        var missions = controller.missionManager.missions;
        if (Map is not null && controller.MissionTypeNumber < missions.Length)
        {
            var offender = missions[controller.MissionTypeNumber].agent;
            if (!ReferenceEquals(Map.Offender, offender))
            {
                Map.SetOffender(offender);
            }
        }

        var bikes = controller.bikeManager.Bikes;
        var bikeObject = controller.selectedBike < bikes.Length ? bikes[controller.selectedBike].BikeGO : null;
        var mission = controller.MissionTypeNumber < missions.Length ? missions[controller.MissionTypeNumber] : null;
        var riding = !controller.MissionOver && mission?.agent is { } agent && agent.GameObject.ActiveInHierarchy;
        UpdateReadout(controller, bikeObject, mission, riding);
        if (bikeObject?.GetComponent<BikeReset>() is { } reset)
        {
            reset.Towards = riding ? mission?.agent : null;
        }

        UpdateResetHint(bikeObject, riding);
        if (riding && !_helpOffered && Time.TimeScale > 0f)
        {
            // The card waits for the briefing to be confirmed, so it never sits over the briefing's text.
            _helpOffered = true;
            Help?.Offer();
        }

        if (SpeedText is not null && bikeObject?.GetComponent<BikeController>() is { } ride)
        {
            var kmh = (int)MathF.Round(MathF.Abs(ride.Speed) * 3.6f);
            if (kmh != _shownSpeed)
            {
                _shownSpeed = kmh;
                SpeedText.Value = kmh < SpeedTexts.Length ? SpeedTexts[kmh] : kmh.ToString(CultureInfo.InvariantCulture) + " km/h";
            }
        }

        // The controller decides from its own state whether the key pauses, resumes or does nothing; the
        // settings screen opened from the pause popup keeps the game paused under it.
        if (Input.GetActionDown(GameActions.Pause) && Settings is not { IsOpen: true })
        {
            controller.TogglePause();
        }
    }

    private void UpdateTopLeft(LogicController controller)
    {
        if (PauseTimeText is not null && controller.timeText is { } clock && !ReferenceEquals(PauseTimeText.Value, clock.Value))
        {
            PauseTimeText.Value = clock.Value;
        }

        if (TopLeftGroup is not { } group || TimeBox is null)
        {
            return;
        }

        // Both boxes are measured whether shown or not, so the group comes back as soon as the banner goes.
        var covered = _ads is { IsDestroyed: false } ads
            && (ads.IsBannerShown(AdSlot.Standard) || ads.IsBannerShown(AdSlot.Large))
            && (ads.BannerCovers(RectTransform.Of(TimeBox).ScreenRect)
                || (Readout?.DistanceBox is { } distance && ads.BannerCovers(RectTransform.Of(distance).ScreenRect)));
        var alpha = covered ? 0f : 1f;
        if (group.Alpha != alpha)
        {
            group.Alpha = alpha;
        }
    }

    private void UpdateReadout(LogicController controller, GameObject? bike, Missions? mission, bool riding)
    {
        if (Readout is null)
        {
            return;
        }

        Readout.Bike = bike?.Transform;
        Readout.Offender = riding ? mission?.agent : null;
        Readout.Zone = mission?.bustedObject;
        Readout.Gauge = controller.bustedFill;
    }

    protected override void OnEnable()
    {
        Input.Bindings.Changed += DescribeResetKeys;
        DescribeResetKeys();
    }

    protected override void OnDisable() => Input.Bindings.Changed -= DescribeResetKeys;

    // The hint's text with the keys as bound now, written when the HUD comes up and after each rebinding, so the
    // hint's first showing in the middle of a chase builds no text.
    private void DescribeResetKeys()
    {
        if (ResetHint is null)
        {
            return;
        }

        var keys = GameActions.Describe(Input.Bindings, GameActions.Reset);
        if (keys != _resetKeys)
        {
            _resetKeys = keys;
            ResetHint.Value = "Stuck? Press " + keys + " to get back on the road";
        }
    }

    private void UpdateResetHint(GameObject? bike, bool riding)
    {
        if (ResetHint is null)
        {
            return;
        }

        // Stuck time counts only while the ride is on, not under the briefing nor after the result.
        if (bike?.GetComponent<BikeReset>() is { } reset)
        {
            reset.Armed = riding;
        }

        // Exactly when the key would act: whatever is held, a bike that has not got anywhere can be put back.
        var show = riding && bike?.GetComponent<BikeReset>() is { CanReset: true };
        if (ResetHint.GameObject.ActiveSelf != show)
        {
            ResetHint.GameObject.SetActive(show);
        }
    }

    // Written in the frame the mission ends, so the line is there when the success popup opens; nothing is
    // written while the ride goes on.
    private void UpdateSuccessLine(LogicController controller)
    {
        // In tenths, as the win was scored: the clock's whole seconds round up and would read more than the best below.
        var spare = !controller.MissionOver ? -1 : controller.LastWin?.TenthsLeft ?? (controller.TimeLeft * 10);
        if (SuccessTimeText is not null && spare != _shownSpare)
        {
            _shownSpare = spare;
            SuccessTimeText.Value = spare < 0 ? "" : SpareText(spare);
        }
    }

    /// <summary>The success popup's line: "Caught with 42.5 s to spare".</summary>
    public static string SpareText(int tenths) => "Caught with " + LevelRecords.SecondsText(tenths) + " to spare";
}
