/*
 * Assembles the mission scene around one LogicController, whose fields the helper methods fill
 * with texts, panels and buttons, while the buttons call back into its methods. Build makes the
 * city and the canvas, then reads the level table; if that fails it puts up an error panel and
 * stops, with no controller or bikes made. Otherwise the order of the helpers matters, as they
 * find each other's components on the shared canvas: BuildHud adds GamePlayHud, which BuildPopups
 * looks up, and BuildPopups adds SuccessRecordView, which BuildReplay looks up. What changes
 * during a ride is passed on each frame by GamePlayHud, not here.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.City;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Mission;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// The mission scene "GamePlay": the city and its traffic, the eight bikes, the start points, the six mission
/// set-ups, the heads-up display, the briefing, success, failure and pause popups, the violation panel and
/// the loading screen, all wired to the mission controller.
/// </summary>
public static class GamePlayScene
{
    /// <summary>
    /// Taken from the level table's own constant, so the scene and the table cannot disagree on how
    /// many start points there are.
    /// </summary>
    public const int StartPointCount = LevelTable.StartPointCount;

    /// <summary>
    /// Label is the wording on the panel; Field names the text object and is the key by which
    /// BuildViolationPanel picks the controller's field. A new row needs its own case there, or it
    /// falls to the default and takes the place of trafficJam.
    /// </summary>
    private static readonly (string Label, string Field)[] ViolationRows =
    [
        ("Hit and run", "hitAndRun"),
        ("No parking", "noParking"),
        ("Crossed the red line", "crossedRedLine"),
        ("Overspeeding", "overspeeding"),
        ("One-way lane", "onewayLane"),
        ("Traffic jam", "trafficJam"),
    ];

    public static void Build(SceneContext ctx)
    {
        var rt = ctx.Runtime;
        CityLighting.Apply(ctx);
        var layout = CityGenerator.Build(ctx, CityOptions.For(ctx.Runtime));
        var canvas = UiBuilder.CreateCanvas(rt, "Hud", CanvasLayers.Display).GameObject;

        // Read only once the canvas exists, so that a failure has somewhere to be shown. The catch
        // returns, so levels is set for all the code after it; exceptions other than
        // LevelTableException leave Build.
        LevelManager levels;
        try
        {
            levels = LevelTable.Get();
        }
        catch (LevelTableException ex)
        {
            rt.Log.Error(ex.Message);
            BuildTableError(ctx, canvas, ex.Message);
            return;
        }

        var spawns = StartPoints(ctx, layout);
        // Traffic is kept clear of the first start point only, the one where the bikes are
        // created.
        TrafficSpawner.Spawn(ctx, layout, layout.Options.TrafficCars, keepClear: spawns[0].Position);

        var missionManager = ctx.Create("Missions").AddComponent<MissionManager>();
        missionManager.missions = OffenderSetups.Build(ctx, layout);

        var bikeObjects = new List<GameObject>();
        // A bike has the same index in rows, in bikeObjects and in the catalogue. The equipped
        // index and the controller's selectedBike rely on this, so the loop must add to both
        // collections in step.
        var rows = new Bike[BikeCatalog.Count];
        var bikesRoot = ctx.Create("Bikes");
        for (var i = 0; i < rows.Length; i++)
        {
            // Each bike is made inactive at the same spot, so they do not stand inside one
            // another; nothing in this method switches one on.
            var bike = BikeFactory.Create(rt, i, spawns[0].Position, 0f, bikesRoot, active: false);
            var parts = bike.GetComponent<PoliceBike>()!;
            bike.GetComponent<BikeController>()!.Streets = layout;
            bikeObjects.Add(bike);
            // The rider is optional: a bike without one gets a null pelvis.
            rows[i] = new Bike { BikeGO = bike, pelvis = parts.Rider?.Transform, arrow = parts.GuideArrow, bikeSiren = parts.Lights };
        }

        var registry = bikesRoot.AddComponent<BikeManager>();
        registry.Bikes = rows;
        // Looked up once and given to the camera, the skid marks and the map along with the same
        // list, so that the three start out following the same bike.
        var equipped = BikeCatalog.EquippedIndex(rt);

        var cameraObject = ctx.Create("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.FarPlane = 700f;
        camera.Background = CityLighting.Sky;
        CityLayers.SetUpRideView(camera);
        var chase = cameraObject.AddComponent<ChaseCamera>();
        chase.FollowEquipped(bikeObjects, equipped);
        ctx.Create("SkidMarks").AddComponent<SkidMarks>().FollowEquipped(bikeObjects, equipped);
        // The map starts hidden, and its Display goes to the controller below as miniMapCircle.
        var map = MiniMap.Create(rt, UiAnchor.BottomLeft, 210f, visible: false);
        map.FollowEquipped(bikeObjects, equipped);
        map.ShowCityFromPicture(layout);

        var controller = ctx.Create("LogicController").AddComponent<LogicController>();
        controller.GameObject.AddComponent<RideOdometer>();
        controller.levelManager = levels;
        controller.missionManager = missionManager;
        controller.bikeManager = registry;
        controller.spawnPoints = spawns;
        controller.miniMapCircle = map.Display;
        BuildHud(canvas, controller, map, camera);
        BuildPopups(canvas, controller);
        BuildViolationPanel(canvas, controller);
        controller.loading = BuildLoadingScreen(rt);
        var hud = canvas.GetComponent<GamePlayHud>()!;
        // Not shown at the start, because GamePlayHud offers the card itself in the first frame in
        // which the ride is on and time is running.
        hud.Help = ControlsHelp.Create(rt, showAtStart: false);
        // Registered here and not with the other parts in BuildHud, since the card does not exist
        // until now. KeepClearOf throws on null, so the card must have its panel by this point.
        hud.Readout!.KeepClearOf(hud.Help.Panel!);
        BuildReplay(rt, canvas, controller, chase);
    }

    // The arrest replay, offered by the success popup; the mission's interface steps aside while it plays.
    private static void BuildReplay(CityPatrol.Engine.GameRuntime rt, GameObject canvas, LogicController controller, ChaseCamera chase)
    {
        var replay = controller.GameObject.AddComponent<ArrestReplay>();
        replay.Controller = controller;
        replay.Chase = chase;
        // This group is on the canvas itself, so it takes in the popups as well as the riding
        // display. The clock's group lies inside it and keeps its own alpha, which GamePlayHud
        // sets for the banner.
        replay.HudGroup = canvas.AddComponent<CanvasGroup>();
        replay.Overlay = ArrestReplay.BuildOverlay(rt, replay.Skip);
        var button = canvas.GetComponent<SuccessRecordView>()!.ReplayButton!;
        button.OnClick.AddListener(replay.Play);
    }

    private static Transform[] StartPoints(SceneContext ctx, CityLayout layout)
    {
        var candidates = layout.SpawnPoints;
        var points = new Transform[StartPointCount];
        for (var i = 0; i < points.Length; i++)
        {
            // Spreads the picks evenly over the city's spawn list. Multiplying before the
            // whole-number division keeps the steps even: 4 points from 10 candidates take indices
            // 0, 2, 5 and 7. The first point is candidate 0 whatever the counts, and the index
            // stays below Count. With fewer candidates than points some repeat, as 3 candidates
            // for 6 points give 0, 0, 1, 1, 2, 2; the list must not be empty.
            var pose = candidates[i * candidates.Count / points.Length];
            var point = ctx.Create("StartPoint" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            point.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            points[i] = point.Transform;
        }

        return points;
    }

    private static void BuildHud(GameObject canvas, LogicController controller, MiniMap map, Camera camera)
    {
        var panel = ArrestGauge.HudPanel;

        // The clock and the distance under it sit in one group, which the heads-up display hides while the
        // large banner shares their corner.
        var topLeft = UiBuilder.CreateRect(canvas, "TopLeftHud", UiAnchor.Stretch, Vector2.Zero).GameObject;
        var topLeftGroup = topLeft.AddComponent<CanvasGroup>();
        // The group's rectangle stretches over the whole canvas, so it must not block raycasts, or
        // it could catch presses meant for what lies beneath it.
        topLeftGroup.BlocksRaycasts = false;
        var timeBox = Theme.Inset(topLeft, "TimeBox", UiAnchor.TopLeft, new Vector2(230, 54), new Vector2(20, -20), panel);
        // The dashes stand until the controller writes a time. GamePlayHud copies whatever this
        // text holds to the pause popup.
        controller.timeText = UiBuilder.CreateText(timeBox.GameObject, "TimeText", "Time : --/--", UiAnchor.Stretch, Vector2.Zero, 28f, Color.White);

        var gauge = ArrestGauge.Create(canvas);
        // GamePlayHud hands this image on to the readout each frame, which is how the gauge over
        // the bike comes to mirror it.
        controller.bustedFill = gauge;

        Theme.ButtonOfColor(canvas, "PauseButton", "II", UiAnchor.TopRight, new Vector2(64, 64), new Vector2(-20, -20), controller.Pause, Popup.NeutralColor, 28f);
        controller.challanButton = Theme.ButtonOfColor(canvas, "ChallanButton", "Challans", UiAnchor.TopRight, new Vector2(140, 48), new Vector2(-96, -28), controller.ChallanButton, Color.FromHex("#8E5A12"), 20f).GameObject;

        var speedBox = Theme.Inset(canvas, "SpeedBox", UiAnchor.BottomRight, new Vector2(170, 54), new Vector2(-20, 20), panel);
        var speed = UiBuilder.CreateText(speedBox.GameObject, "SpeedText", "0 km/h", UiAnchor.Stretch, Vector2.Zero, 28f, Color.White);

        var missing = Theme.Panel(canvas, "LevelMissing", UiAnchor.Center, new Vector2(640, 260), default, Popup.WindowColor);
        UiBuilder.CreateText(missing.GameObject, "Message", "That was the last level. More patrols are coming soon!", UiAnchor.Top, new Vector2(600, 120), 26f, Popup.BodyColor, offset: new Vector2(0, -30)).Wrap = true;
        Theme.ButtonOfColor(missing.GameObject, "Menu", "Menu", UiAnchor.Bottom, new Vector2(180, 56), new Vector2(0, 28), controller.Menu, Popup.NeutralColor);
        UiScreen.Mark(missing.GameObject);
        missing.GameObject.SetActive(false);
        controller.levelMissingPanel = missing.GameObject;

        var hud = canvas.AddComponent<GamePlayHud>();
        hud.Controller = controller;
        hud.SpeedText = speed;
        hud.Map = map;
        hud.Readout = ChaseReadout.Create(canvas);
        // Only the camera is fixed for the whole scene. The readout's bike, offender, zone and
        // gauge are set each frame by GamePlayHud, as they depend on the equipped bike and the
        // current mission.
        hud.Readout.Camera = camera;
        // Moved out of the canvas into the clock's group so that both fade together. The new
        // parent covers the same area, so keeping the local offset keeps the place: the clock runs
        // from 20 to 74 units below the top edge and this box starts at 84, a gap of 10.
        hud.Readout.DistanceBox!.Transform.SetParent(topLeft.Transform, keepWorldPlacement: false);
        // The offender's marker steps off these parts while they are active. The readout checks
        // them in the order they are added, twice over.
        hud.Readout.KeepClearOf(timeBox.GameObject);
        hud.Readout.KeepClearOf(hud.Readout.DistanceBox);
        hud.Readout.KeepClearOf(map.Frame!);
        hud.TopLeftGroup = topLeftGroup;
        hud.TimeBox = timeBox.GameObject;
        // Created empty and switched off: GamePlayHud writes the text with the keys bound at the
        // time, and shows it only while riding a bike that can be reset.
        hud.ResetHint = UiBuilder.CreateText(canvas, "ResetHint", "", UiAnchor.Bottom, new Vector2(560, 40), 24f, Theme.Accent, offset: new Vector2(0, 96), font: Theme.BoldFont);
        hud.ResetHint.GameObject.SetActive(false);
    }

    private static void BuildPopups(GameObject canvas, LogicController controller)
    {
        var briefing = Popup.Create(canvas, "BriefingPopup", "BRIEFING", new Vector2(680, 400), out _);
        var text = UiBuilder.CreateText(briefing, "MissionText", "", UiAnchor.Center, new Vector2(620, 200), 26f, Popup.BodyColor, offset: new Vector2(0, 10));
        text.Wrap = true;
        controller.missionText = text;
        Popup.AddButton(briefing, "OK", "Go!", Vector2.Zero, Popup.GoColor, controller.BreifOKBtn);
        // Popup.Create returns the window inside the popup, and the controller is given that
        // window's parent, so that switching it takes the whole popup along. The success, failure
        // and pause popups are handed over in the same way; passing the window itself would leave
        // the parent untouched.
        controller.missionPanel = briefing.Transform.Parent!.GameObject;

        var success = Popup.Create(canvas, "SuccessPopup", "ARRESTED!", new Vector2(660, 470), out _);
        var stars = StarRow.Create(success, "Stars", UiAnchor.Top, 58f, new Vector2(0, -100));
        UiBuilder.CreateText(success, "Reward", "Reward", UiAnchor.Center, new Vector2(300, 32), 22f, Popup.BodyColor, offset: new Vector2(0, 58));
        var coins = UiBuilder.CreateText(success, "CoinMeterText", "0", UiAnchor.Center, new Vector2(200, 60), 50f, Popup.TitleColor, TextHorizontalAlignment.Left, new Vector2(40, 14));
        coins.GameObject.AddComponent<CoinMeter>().coinText = coins;
        Theme.CoinIcon(success, "RewardCoin", UiAnchor.Center, 42f, new Vector2(-90, 14));
        var spare = UiBuilder.CreateText(success, "TimeLeftText", "", UiAnchor.Center, new Vector2(600, 32), 22f, Popup.BodyColor, offset: new Vector2(0, -36));
        var best = UiBuilder.CreateText(success, "BestText", "", UiAnchor.Center, new Vector2(600, 32), 22f, Theme.TextMuted, offset: new Vector2(0, -70), font: Theme.BoldFont);
        // The four buttons are 140 wide with centres 158 apart, which leaves 18 between them. The
        // outer edges lie at 307 either side of the middle, inside the window's half width of 330,
        // so a fifth button would not fit at this size.
        Popup.AddButton(success, "Menu", "Menu", new Vector2(-237, 0), Popup.NeutralColor, controller.Menu, 140f);
        // The click does nothing yet, because the replay component is only made after the popups;
        // BuildReplay adds the real listener through view.ReplayButton.
        var replay = Popup.AddButton(success, "Replay", "Replay", new Vector2(-79, 0), Theme.Secondary, () => { }, 140f);
        Popup.AddButton(success, "Restart", "Play again", new Vector2(79, 0), Popup.NeutralColor, controller.Restart, 140f);
        var next = Popup.AddButton(success, "Next", "Next", new Vector2(237, 0), Popup.GoColor, controller.Next, 140f);
        controller.nextButton = next.GameObject;
        controller.missionComplete = success.Transform.Parent!.GameObject;
        Popup.FocusFirst(success, next);
        // Put on the canvas and not on the popup, since BuildReplay asks the canvas for it to
        // reach the replay button.
        var view = canvas.AddComponent<SuccessRecordView>();
        view.Controller = controller;
        view.Stars = stars;
        view.BestText = best;
        view.ReplayButton = replay;

        var failure = Popup.Create(canvas, "FailurePopup", "IT GOT AWAY", new Vector2(620, 340), out _);
        UiBuilder.CreateText(failure, "Message", "Time is up. The offender escaped.", UiAnchor.Center, new Vector2(560, 80), 26f, Popup.BodyColor, offset: new Vector2(0, 20)).Wrap = true;
        Popup.AddButton(failure, "Menu", "Menu", new Vector2(-110, 0), Popup.NeutralColor, controller.Menu);
        var tryAgain = Popup.AddButton(failure, "Restart", "Try again", new Vector2(110, 0), Popup.GoColor, controller.Restart);
        controller.missionFailed = failure.Transform.Parent!.GameObject;
        Popup.FocusFirst(failure, tryAgain);

        var pause = Popup.Create(canvas, "PausePopup", "PAUSED", new Vector2(620, 380), out _);

        // The time left, readable here while the banner covers the heads-up display's clock.
        var pauseTime = Theme.Inset(pause, "PauseTimeBox", UiAnchor.Top, new Vector2(230, 48), new Vector2(0, -110), ArrestGauge.HudPanel);
        // Left empty here; GamePlayHud fills it from the clock's text whenever the two differ.
        var pauseTimeText = UiBuilder.CreateText(pauseTime.GameObject, "PauseTimeText", "", UiAnchor.Stretch, Vector2.Zero, 26f, Color.White);
        Popup.AddButton(pause, "Menu", "Menu", new Vector2(-200, 0), Popup.NeutralColor, controller.Menu, 160f);
        Popup.AddButton(pause, "Restart", "Restart", Vector2.Zero, Popup.StopColor, controller.Restart, 160f);
        var resume = Popup.AddButton(pause, "Resume", "Resume", new Vector2(200, 0), Popup.GoColor, controller.Resume, 160f);
        controller.pausePanel = pause.Transform.Parent!.GameObject;
        Popup.FocusFirst(pause, resume);
        // Going back from the pause popup does the same as its Resume button. This relies on
        // Popup.Create having put a UiScreen on the popup's root.
        controller.pausePanel.GetComponent<UiScreen>()!.Back = controller.Resume;
        var hud = canvas.GetComponent<GamePlayHud>()!;
        hud.PausePanelWindow = pause;
        hud.PauseTimeText = pauseTimeText;
        // The line belongs to the success popup built above. GamePlayHud writes the spare time
        // into it when the mission ends and leaves it blank during the ride.
        hud.SuccessTimeText = spare;

        // The same settings screen as the menu's, over the pause popup.
        var settings = SettingsPanel.Create(canvas, Vector2.Zero);
        Theme.Button(pause, "PauseSettings", "Settings", UiAnchor.Center, new Vector2(240, 50), new Vector2(0, -26), settings.Open, ButtonStyle.Secondary);
        // GamePlayHud ignores the pause key while this screen is open; without the reference the
        // key would reach TogglePause underneath the settings.
        hud.Settings = settings;
    }

    private static void BuildViolationPanel(GameObject canvas, LogicController controller)
    {
        var panel = Theme.Panel(canvas, "ChallanPanel", UiAnchor.Center, new Vector2(560, 480), default, Popup.WindowColor);
        Theme.Title(panel.GameObject, "Title", "CHALLANS", UiAnchor.Top, new Vector2(520, 50), new Vector2(0, -18));
        Theme.Small(panel.GameObject, "Heading", "caught / escaped", UiAnchor.Top, new Vector2(220, 30), new Vector2(140, -70));
        for (var i = 0; i < ViolationRows.Length; i++)
        {
            // Rows are 50 apart and 40 high, measured down from the panel's top. The sixth starts
            // at -358 and ends at -398, just above the Close button, whose top is at -412 in this
            // 480-high panel. A seventh row would start at -408 and run into the button, so adding
            // one means making the panel taller.
            var y = -108 - (i * 50);
            UiBuilder.CreateText(panel.GameObject, ViolationRows[i].Label, ViolationRows[i].Label, UiAnchor.Top, new Vector2(260, 40), 22f, Popup.BodyColor, TextHorizontalAlignment.Left, new Vector2(-130, y));
            var row = UiBuilder.CreateText(panel.GameObject, ViolationRows[i].Field, "0 / 0", UiAnchor.Top, new Vector2(220, 40), 24f, Color.White, offset: new Vector2(140, y));
            switch (ViolationRows[i].Field)
            {
                case "hitAndRun": controller.hitAndRun = row; break;
                case "noParking": controller.noParking = row; break;
                case "crossedRedLine": controller.crossedRedLine = row; break;
                case "overspeeding": controller.overspeeding = row; break;
                case "onewayLane": controller.onewayLane = row; break;
                default: controller.trafficJam = row; break;
            }
        }

        controller.closeChallanPanelButton = Theme.ButtonOfColor(panel.GameObject, "CloseChallanPanel", "Close", UiAnchor.Bottom, new Vector2(160, 50), new Vector2(0, 18), controller.CloseChallanPanelButton, Popup.NeutralColor).GameObject;
        UiScreen.Mark(panel.GameObject, controller.CloseChallanPanelButton);
        panel.GameObject.SetActive(false);
        controller.challanPanel = panel.GameObject;
    }

    /// <summary>The loading screen, on a canvas of its own above everything else in the scene.</summary>
    public static GameObject BuildLoadingScreen(CityPatrol.Engine.GameRuntime rt) => LoadingScreen.Build(rt);

    /// <summary>
    /// Stands in for the rest of the scene when the level table cannot be read. Build returns
    /// straight after it, so it makes its own camera and loading screen, and its Menu button cannot
    /// go through a controller as the others do.
    /// </summary>
    private static void BuildTableError(SceneContext ctx, GameObject canvas, string message)
    {
        var camera = ctx.Create("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 60, 60);
        // From 60 up and 60 back, the camera looks down at 45 degrees on the city's origin, so the
        // city already built is the backdrop to the message.
        camera.Transform.LookAt(Vector3.Zero);
        var panel = UiBuilder.CreatePanel(canvas, "LevelTableError", UiAnchor.Center, new Vector2(900, 360), Popup.WindowColor);
        UiScreen.Mark(panel.GameObject);
        UiBuilder.CreateText(panel.GameObject, "Title", "The levels could not be loaded", UiAnchor.Top, new Vector2(860, 50), 30f, Popup.TitleColor, offset: new Vector2(0, -20));
        UiBuilder.CreateText(panel.GameObject, "Message", message, UiAnchor.Center, new Vector2(840, 180), 20f, Popup.BodyColor, offset: new Vector2(0, 10)).Wrap = true;
        // Built before the button because the click handler captures it.
        var loading = BuildLoadingScreen(ctx.Runtime);
        UiBuilder.CreateButton(panel.GameObject, "Menu", "Menu", UiAnchor.Bottom, new Vector2(180, 56), new Vector2(0, 24), () =>
        {
            // The loading screen is switched on first, so that LoadLevel is called on an active
            // object.
            loading.SetActive(true);
            loading.GetComponent<StartLoading>()!.LoadLevel(GameConstants.MainMenuScene);
        }, Popup.NeutralColor);
    }
}
