using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.Tweens;
using CityPatrol.Engine.UI;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Ads;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Mission;

namespace CityPatrol.Game.Tests.Mission;

/// <summary>
/// A bare gameplay scene for the mission controller: two bikes, two start points, two mission set-ups whose
/// offenders stand still, the popups, the loading bar and the violation rows. Stand-in scenes answer the
/// controller's loads by name.
/// </summary>
internal sealed class MissionControllerFixture
{
    /// <summary>
    /// A row's position is its level number, counted from 0, so level 2 is the third row and lasts
    /// 5 seconds, and level 6 is the last. Tests depend on these times and on the row count.
    /// missionNumber and spawnPoint index the two-element arrays made in Build, so they must stay 0
    /// or 1.
    /// </summary>
    public const string Table = """
        { "_LevelsData": { "_Levels": [
          { "missionNumber": 0, "spawnPoint": 1, "missionBreif": "Catch the red car.", "time": 60 },
          { "missionNumber": 1, "spawnPoint": 0, "missionBreif": "Catch the van.", "time": 30 },
          { "missionNumber": 0, "spawnPoint": 0, "missionBreif": "Again the red car.", "time": 5 },
          { "missionNumber": 1, "spawnPoint": 1, "missionBreif": "Van four.", "time": 20 },
          { "missionNumber": 0, "spawnPoint": 1, "missionBreif": "Five.", "time": 20 },
          { "missionNumber": 1, "spawnPoint": 0, "missionBreif": "Six.", "time": 20 },
          { "missionNumber": 0, "spawnPoint": 1, "missionBreif": "Seven.", "time": 20 }
        ] } }
        """;

    /// <summary>
    /// The order is the level order: level 0 is tallied on the first name, level 5 on the last.
    /// Build creates the texts by this index and assigns them to the controller's fields in the
    /// same order, so a change here must be made there too.
    /// </summary>
    public static readonly string[] RowNames = ["hitAndRun", "noParking", "crossedRedLine", "overspeeding", "onewayLane", "trafficJam"];

    /// <summary>
    /// Private because the host, store and sink must belong together: Create passes in the same
    /// store and sink that it installed in the game, so a test reads exactly what the game wrote.
    /// </summary>
    private MissionControllerFixture(HeadlessHost host, MemoryPreferences prefs, MemoryAnalytics analytics)
    {
        Host = host;
        Prefs = prefs;
        Analytics = analytics;
    }

    public HeadlessHost Host { get; }

    public MemoryPreferences Prefs { get; }

    public MemoryAnalytics Analytics { get; }

    /// <summary>
    /// Looked up at each access and not kept, because a restart builds the scene again with a new
    /// controller.
    /// </summary>
    public LogicController Controller => Host.Get<LogicController>();

    public Text TimeText => Controller.timeText!;

    /// <summary>
    /// Takes the table's missionNumber, not the level: levels 0, 2, 4 and 6 share Mission(0), and
    /// levels 1, 3 and 5 share Mission(1).
    /// </summary>
    public Missions Mission(int type) => Host.Get<MissionManager>().missions[type];

    public Text Row(string name) => Host.FindRequired(name).GetComponent<Text>()!;

    /// <summary>No network fills an ad, so nothing covers the popups; the ads over play have tests of their own.</summary>
    public static AdPluginSettings NoAds() => new()
    {
        InterstitialFillRate = 0f,
        RewardedFillRate = 0f,
        AppOpenFillRate = 0f,
        FallbackNetworkPresent = false,
        ShowConsentAtFirstStart = false,
    };

    /// <summary>
    /// level is a row index of the table and may lie past its end, which is how the missing-level
    /// case is reached. vehicle picks one of the two bikes, so it must be 0 or 1. rowText is the
    /// starting text of all six violation rows. With ads left null, the ad set-up stays as
    /// GameSetup.Install made it, and an interstitial can then cover a popup.
    /// </summary>
    public static MissionControllerFixture Create(int level = 0, int vehicle = 0, Action<MemoryPreferences>? prefs = null, string table = Table, string rowText = "0 / 0", AdPluginSettings? ads = null)
    {
        // The selected level is static and outlives a test, so the reset comes first and the level
        // is set after it; the other way round, the reset could undo the choice.
        GameConstants.ResetProcessState();
        GameConstants.levelSelected = level;
        var store = new MemoryPreferences();
        store.SetInt(GameConstants.VehicleSelected, vehicle);
        store.SetInt(GameConstants.BikeKey(vehicle), 1);
        // Runs after the defaults, so a test can overwrite them, and before the services receive
        // the store, so the game starts with the test's values.
        prefs?.Invoke(store);
        var analytics = new MemoryAnalytics();
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests(store, analytics: analytics));
        if (ads is not null)
        {
            AdsSetup.Install(host.Runtime, ads);
        }

        // Replaced after the install, so that these builders answer the names from then on. The
        // lambda keeps table and rowText, so a restart or a move to the next level builds the same
        // world again.
        host.Runtime.Scenes.Replace(GameConstants.GamePlayScene, ctx => Build(ctx.Runtime, table, rowText));
        host.Runtime.Scenes.Replace(GameConstants.MainMenuScene, ctx => ctx.Create("MenuStandIn"));
        host.Runtime.Scenes.Replace(GameConstants.BikeSelectionScene, ctx => ctx.Create("GarageStandIn"));
        host.LoadScene(GameConstants.GamePlayScene);
        return new MissionControllerFixture(host, store, analytics);
    }

    internal static void Build(GameRuntime rt, string table, string rowText)
    {
        // Parsed on each build, so no scene shares a level table with the one before it.
        var levels = LevelTableLoader.Parse(table, "test levels", 2, 2);
        var canvas = UiBuilder.CreateCanvas(rt, "Hud").GameObject;
        var controllerObject = rt.CreateObject("Logic");

        var bikes = new Bike[2];
        for (var i = 0; i < 2; i++)
        {
            var bikeObject = rt.CreateObject("Bike" + i);
            // Both bikes start inactive; after set-up, the active one shows which bike the
            // controller equipped.
            bikeObject.SetActive(false);
            var arrow = rt.CreateObject("Arrow", bikeObject);
            var lights = rt.CreateObject("Lights", bikeObject).AddComponent<PoliceLights>();
            bikes[i] = new Bike { BikeGO = bikeObject, arrow = arrow, bikeSiren = lights, pelvis = bikeObject.Transform };
        }

        var registry = rt.CreateObject("Bikes").AddComponent<BikeManager>();
        registry.Bikes = bikes;

        var spawns = new Transform[2];
        for (var i = 0; i < 2; i++)
        {
            var spawn = rt.CreateObject("Spawn" + i);
            // The two points differ in place and heading, so a bike put at the wrong one is
            // noticed: point 0 is (10, 0, -5) turned 0.5 radians, point 1 is (20, 0, -10) turned 1
            // radian.
            spawn.Transform.Position = new Vector3(10 * (i + 1), 0, -5 * (i + 1));
            spawn.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f * (i + 1));
            spawns[i] = spawn.Transform;
        }

        var missions = rt.CreateObject("Missions").AddComponent<MissionManager>();
        missions.missions = new Missions[2];
        for (var i = 0; i < 2; i++)
        {
            var missionObject = rt.CreateObject("Mission" + i);
            // Mission, offender and zone are nested and each starts inactive. The zone is active
            // in the hierarchy only when all three have been switched on, which is what the set-up
            // test checks.
            missionObject.SetActive(false);
            var offender = rt.CreateObject("Offender" + i, missionObject);
            // Off the origin on purpose, so that a test can see the controller bring the offender
            // back to local zero when the mission starts.
            offender.Transform.LocalPosition = new Vector3(3, 0, 3);
            offender.SetActive(false);
            var zone = rt.CreateObject("Zone" + i, offender);
            zone.SetActive(false);
            missions.missions[i] = new Missions { MissionObject = missionObject, agent = offender.Transform, bustedObject = zone.AddComponent<Busted>() };
        }

        var gauge = UiBuilder.CreatePanel(canvas, "Gauge", UiAnchor.Top, new Vector2(300, 20), Color.White);
        var timeText = UiBuilder.CreateText(canvas, "Time", "", UiAnchor.TopLeft, new Vector2(200, 40));
        var miniMap = UiBuilder.CreatePanel(canvas, "MiniMap", UiAnchor.TopRight, new Vector2(200, 200), Color.White).GameObject;
        miniMap.SetActive(false);
        // The handler looks for the controller when the button is pressed, because the component
        // is not added until the end of Build. The popup buttons do the same.
        UiBuilder.CreateButton(canvas, "PauseButton", "II", UiAnchor.TopRight, new Vector2(64, 64), new Vector2(-20, -20), () => rt.FindObjectOfType<LogicController>()!.Pause());

        // The root stays active and carries the PanelAnimation, while the overlay and window start
        // off. Tests therefore judge whether a popup is showing by its "Window" child, not by its
        // root.
        GameObject Popup(string name)
        {
            var root = UiBuilder.CreateRect(canvas, name, UiAnchor.Stretch, Vector2.Zero).GameObject;
            var overlay = UiBuilder.CreateBlocker(root, "Overlay", new Color(0, 0, 0, 0.5f)).GameObject.AddComponent<UiTween>();
            var window = UiBuilder.CreatePanel(root, "Window", UiAnchor.Center, new Vector2(500, 300), Color.White).GameObject.AddComponent<UiTween>();
            overlay.GameObject.SetActive(false);
            window.GameObject.SetActive(false);
            var animation = root.AddComponent<PanelAnimation>();
            animation.Overlay = overlay;
            animation.popUp = window;
            return root;
        }

        var briefing = Popup("Briefing");
        var briefingText = UiBuilder.CreateText(briefing.FindChild("Window")!, "BriefingText", "", UiAnchor.Center, new Vector2(400, 100));
        UiBuilder.CreateButton(briefing.FindChild("Window")!, "OK", "OK", UiAnchor.Bottom, new Vector2(160, 50), new Vector2(0, 20), () => rt.FindObjectOfType<LogicController>()!.BreifOKBtn());
        var success = Popup("Success");
        // The button's object is kept because the controller hides it after the last level.
        var next = UiBuilder.CreateButton(success.FindChild("Window")!, "Next", "Next", UiAnchor.Bottom, new Vector2(160, 50), new Vector2(100, 20), () => rt.FindObjectOfType<LogicController>()!.Next()).GameObject;
        UiBuilder.CreateButton(success.FindChild("Window")!, "Menu", "Menu", UiAnchor.Bottom, new Vector2(160, 50), new Vector2(-100, 20), () => rt.FindObjectOfType<LogicController>()!.Menu());
        var failure = Popup("Failure");
        UiBuilder.CreateButton(failure.FindChild("Window")!, "Restart", "Restart", UiAnchor.Bottom, new Vector2(160, 50), new Vector2(0, 20), () => rt.FindObjectOfType<LogicController>()!.Restart());
        var pause = Popup("Pause");
        UiBuilder.CreateButton(pause.FindChild("Window")!, "Resume", "Resume", UiAnchor.Bottom, new Vector2(160, 50), new Vector2(0, 20), () => rt.FindObjectOfType<LogicController>()!.Resume());
        UiBuilder.CreateButton(pause.FindChild("Window")!, "Menu", "Menu", UiAnchor.Bottom, new Vector2(160, 50), new Vector2(-180, 20), () => rt.FindObjectOfType<LogicController>()!.Menu());

        var loading = UiBuilder.CreateRect(canvas, "Loading", UiAnchor.Stretch, Vector2.Zero).GameObject;
        var bar = UiBuilder.CreatePanel(loading, "Bar", UiAnchor.Bottom, new Vector2(600, 20), Color.White);
        loading.AddComponent<StartLoading>().filled = bar;
        loading.SetActive(false);

        var missing = UiBuilder.CreatePanel(canvas, "LevelMissing", UiAnchor.Center, new Vector2(500, 200), Color.White).GameObject;
        missing.SetActive(false);
        var challan = UiBuilder.CreatePanel(canvas, "Challan", UiAnchor.Center, new Vector2(500, 400), Color.White).GameObject;
        var rows = new Text[6];
        // Rows stand 50 units apart, from -50 for the first down to -300 for the sixth.
        for (var i = 0; i < 6; i++)
        {
            rows[i] = UiBuilder.CreateText(challan, RowNames[i], rowText, UiAnchor.Top, new Vector2(300, 40), offset: new Vector2(0, -50 * (i + 1)));
        }

        challan.SetActive(false);

        // Added last, when everything it refers to exists. Tests then step the host once before
        // they look at the set-up.
        var controller = controllerObject.AddComponent<LogicController>();
        controller.levelManager = levels;
        controller.missionManager = missions;
        controller.bikeManager = registry;
        controller.spawnPoints = spawns;
        controller.missionText = briefingText;
        controller.timeText = timeText;
        controller.missionPanel = briefing;
        controller.missionComplete = success;
        controller.missionFailed = failure;
        controller.pausePanel = pause;
        controller.loading = loading;
        controller.bustedFill = gauge;
        controller.challanPanel = challan;
        controller.hitAndRun = rows[0];
        controller.noParking = rows[1];
        controller.crossedRedLine = rows[2];
        controller.overspeeding = rows[3];
        controller.onewayLane = rows[4];
        controller.trafficJam = rows[5];
        controller.miniMapCircle = miniMap;
        controller.levelMissingPanel = missing;
        controller.nextButton = next;

        var hud = canvas.AddComponent<CityPatrol.Game.Scenes.GamePlayHud>();
        hud.Controller = controller;
        hud.PausePanelWindow = pause.FindChild("Window");
    }
}
