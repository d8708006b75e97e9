using CityPatrol.Engine.Core;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.AdPlugin;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Bot;
using CityPatrol.Game.Core;
using CityPatrol.Game.Mission;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game.Tests.EndToEnd;

/// <summary>
/// The real game headless: the game's own set-up with test services, the mission scene of one level, and,
/// when asked, the riding bot on an object kept across loads, as the executable's demo puts it.
/// </summary>
internal sealed class MissionRun
{
    private MissionRun(HeadlessHost host, MemoryPreferences prefs, MemoryAnalytics analytics, RidingBot? bot)
    {
        Host = host;
        Prefs = prefs;
        Analytics = analytics;
        Bot = bot;
    }

    public HeadlessHost Host { get; }

    public MemoryPreferences Prefs { get; }

    public MemoryAnalytics Analytics { get; }

    public RidingBot? Bot { get; }

    /// <summary>The mission controller of the scene loaded now (a restart brings a new one).</summary>
    public LogicController Controller => Host.Get<LogicController>();

    public BikeController Bike => Controller.bikeManager!.Bikes[Controller.selectedBike].BikeGO!.GetComponent<BikeController>()!;

    public GameObject SuccessWindow => Host.FindRequired("SuccessPopup/Window");

    public GameObject FailureWindow => Host.FindRequired("FailurePopup/Window");

    public AdOverlay Ads => Host.FindRequired(AdOverlay.CanvasName).GetComponent<AdOverlay>()!;

    /// <param name="prefs">Fills the store before the game starts.</param>
    /// <param name="askConsent">Puts the consent question up over the first scene, as on a fresh install.</param>
    /// <param name="adSettings">Changes the ad settings before the game starts.</param>
    /// <param name="humanLike">Makes the bot ride as a person could (<see cref="RidingBot.HumanLike"/>).</param>
    /// <param name="clumsy">Makes the bot ride as a clumsy new player (<see cref="RidingBot.Clumsy"/>).</param>
    public static MissionRun Start(int level, bool withBot, Action<MemoryPreferences>? prefs = null, bool askConsent = false, Action<AdPluginSettings>? adSettings = null, bool humanLike = false, bool clumsy = false)
    {
        var run = Load(level, withBot, prefs, askConsent, adSettings, humanLike, clumsy: clumsy);

        // The frame after the load starts the scene: the controller sets the level up and opens the briefing.
        run.Host.Step();
        return run;
    }

    /// <summary>
    /// The mission of <paramref name="level"/> without the bot, its briefing read for 0.6 s and closed with its OK
    /// button; <paramref name="beforeLoad"/> runs on the installed game before the scene is loaded.
    /// </summary>
    public static MissionRun PastTheBriefing(int level = 0, Action<HeadlessHost>? beforeLoad = null)
    {
        var run = Load(level, withBot: false, beforeLoad: beforeLoad);
        run.Host.RunFor(0.6f);
        run.Host.PressButton("BriefingPopup/Window/OK");
        return run;
    }

    /// <summary>The game installed and the mission scene asked for; no frame has run.</summary>
    private static MissionRun Load(int level, bool withBot, Action<MemoryPreferences>? prefs = null, bool askConsent = false, Action<AdPluginSettings>? adSettings = null, bool humanLike = false, Action<HeadlessHost>? beforeLoad = null, bool clumsy = false)
    {
        var store = new MemoryPreferences();
        prefs?.Invoke(store);
        var analytics = new MemoryAnalytics();
        var host = new HeadlessHost();
        var services = GameServices.ForTests(store, analytics: analytics);
        services.AdSettings.ShowConsentAtFirstStart = askConsent;
        adSettings?.Invoke(services.AdSettings);
        GameSetup.Install(host.Runtime, services);

        RidingBot? bot = null;
        if (withBot)
        {
            var holder = host.Runtime.CreateObject("RidingBot");
            host.Runtime.KeepAcrossLoads(holder);
            bot = holder.AddComponent<RidingBot>();
            bot.HumanLike = humanLike;
            bot.Clumsy = clumsy;
        }

        beforeLoad?.Invoke(host);
        GameConstants.levelSelected = level;
        host.LoadScene(GameConstants.GamePlayScene);
        return new MissionRun(host, store, analytics, bot);
    }

    /// <summary>Presses Restart on the success popup and runs until the mission scene has been loaded again.</summary>
    public void ReplayFromSuccess()
    {
        var first = Controller;
        Host.PressButton("SuccessPopup/Window/Restart");
        Host.RunUntil(() => first.IsDestroyed, 5f, "the reloaded scene");
    }

    /// <summary>How many levels the game's level table holds.</summary>
    public static int LevelCount() => LevelTable.Count;

    /// <summary>Every level of the game's table, for a theory over them all.</summary>
    public static TheoryData<int> EveryLevel()
    {
        var count = LevelCount();
        var levels = new TheoryData<int>();
        for (var i = 0; i < count; i++)
        {
            levels.Add(i);
        }

        return levels;
    }

    /// <summary>
    /// Runs until the mission is won or lost, and on for the result popup to open; fails past the seconds left
    /// on the countdown and a margin.
    /// </summary>
    public void RunToTheEnd()
    {
        var limit = Controller.TimeLeft + 15f;
        Host.RunUntil(() => Controller.MissionOver, limit, "the end of the mission");
        Host.RunFor(0.5f);
    }
}
