using CityPatrol.App;
using CityPatrol.App.TestScenes;
using CityPatrol.Engine;
using CityPatrol.Engine.Desktop;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Game;
using CityPatrol.Game.Bot;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Style;

LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(LaunchOptions.HelpText(GameSetup.SceneNames.Append(WindowTestScene.Name)));
    return 2;
}

if (options.Help)
{
    Console.WriteLine(LaunchOptions.HelpText(GameSetup.SceneNames.Append(WindowTestScene.Name)));
    return 0;
}

if (options.Version)
{
    Console.WriteLine(GameVersion.NameAndNumber);
    return 0;
}

if (LaunchChecks.LevelProblem(options.Level, LaunchChecks.ShippedLevelCount) is { } levelProblem)
{
    Console.Error.WriteLine(levelProblem);
    return 2;
}

// The logo and icons are painted while the window opens.
_ = Theme.PaintIconsInBackground();

string dataFolder;
try
{
    dataFolder = DataFolder.Resolve(options.DataDir);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
{
    Console.Error.WriteLine($"The data folder could not be used: {ex.Message}");
    return 1;
}

var log = new Log();
log.AddSink(new ConsoleLogSink());
var fileLog = FileLogSink.TryOpen(dataFolder, out var logProblem);
if (fileLog is not null)
{
    log.AddSink(fileLog);
}

log.Info($"{GameVersion.NameAndNumber} starting; data folder {dataFolder}");
if (logProblem is not null)
{
    log.Warning($"The log file {Path.Combine(dataFolder, FileLogSink.FileName)} cannot be opened ({logProblem}); the log goes to the console only.");
}

if (LaunchChecks.IgnoredLevel(options) is { } ignored)
{
    log.Warning(ignored);
}

void CloseLog()
{
    log.Flush();
    if (fileLog is not null)
    {
        log.RemoveSink(fileLog);
        fileLog.Dispose();
    }
}

var runtime = new GameRuntime(log);

// The store opens before the window, which starts as the player last set it; command-line flags win for this run.
var preferences = new SqlitePreferences(dataFolder, log);
var window = GameSettings.StartWindow(
    preferences,
    fullscreen: options.Fullscreen ? true : null,
    vsync: options.VSync ? null : false,
    frameCap: options.FrameCap,
    log: log);
DesktopHost host;
try
{
    // Run disposes the host when the window closes, and the early returns below dispose it themselves.
#pragma warning disable CA2000
    host = new DesktopHost(runtime, new DesktopHostOptions
    {
        Title = GameVersion.NameAndNumber,
        Icon = Theme.BadgeSprite,
        Width = window.Width,
        Height = window.Height,
        VSync = window.VSync,
        FrameCap = window.FrameCap,
        Fullscreen = window.Mode == WindowMode.BorderlessFullscreen,
        DataFolder = dataFolder,
        ScreenshotPath = options.ScreenshotPath is { } shot ? Path.GetFullPath(shot) : null,
        ScreenshotAfterSeconds = options.ScreenshotAfterSeconds,

        // In the demo the riding bot is the only hand on the controls; the devices would overwrite it each frame.
        ReadInputDevices = !options.Demo,
    });
#pragma warning restore CA2000
}
catch (InvalidOperationException ex)
{
    log.Error(ex.Message);
    preferences.Dispose();
    CloseLog();
    return 1;
}

var clock = new SystemClock();
var analytics = new JsonLinesAnalytics(dataFolder, clock);
var standardCity = new CityPatrol.Game.City.CityOptions();
var services = new GameServices
{
    Preferences = preferences,

    // The demo's bot answers the consent question for its own run; the player is still asked next time.
    AdSettings = new CityPatrol.Game.AdPlugin.AdPluginSettings { KeepConsentAnswer = !options.Demo },
    Clock = clock,
    Platform = new DesktopPlatformServices(log),
    Analytics = new Analytics(analytics, analytics, log),
    AudioBackend = host.Audio,
    TextMeasurer = host.TextMeasurer,
    Window = host.Window,
    City = new CityPatrol.Game.City.CityOptions
    {
        TrafficCars = options.Traffic ?? standardCity.TrafficCars,
        BlocksX = options.CitySize ?? standardCity.BlocksX,
        BlocksZ = options.CitySize ?? standardCity.BlocksZ,
    },
};
GameSetup.Install(runtime, services);
runtime.SetService(StoreNotice.From(preferences));

// After the game's own scenes, so their build indices stay as the game numbers them.
runtime.Scenes.Register(WindowTestScene.Name, WindowTestScene.Build);

// --level (and --demo, which plays level 0 unless told otherwise) go straight to the mission scene.
var level = options.Level ?? (options.Demo ? 0 : (int?)null);
if (level is { } chosen)
{
    GameConstants.levelSelected = chosen;
    log.Info($"Level {chosen} selected from the command line.");
}

if (options.Demo)
{
    // The bot rides through the input layer like a player; it lives across loads and finds each mission itself.
    var driver = runtime.CreateObject("RidingBot");
    runtime.KeepAcrossLoads(driver);
    var bot = driver.AddComponent<RidingBot>();
    bot.HandsOffAfterResult = true;
    bot.HandedOff += () =>
    {
        host.ReadInputDevices = true;
        log.Info("Demo: the mission is over; the mouse and keyboard are yours.");
    };
    log.Info("Demo: the riding bot plays the mission.");
}

var scene = options.Scene ?? (level is not null ? GameConstants.GamePlayScene : runtime.Scenes.Scenes[0].Name);
if (!runtime.Scenes.Load(scene))
{
    var known = string.Join(", ", runtime.Scenes.Scenes.Select(s => s.Name));
    log.Error($"No scene named '{scene}'. Scenes: {known}.");
    host.Dispose();
    preferences.Dispose();
    CloseLog();
    return 2;
}

log.Info($"Loading scene {scene}.");
return host.Run(() =>
{
    // Closing the window in the middle of a ride: what the controls card has not written yet goes in now.
    runtime.FindObjectOfType<CityPatrol.Game.Bikes.ControlsHelp>()?.SaveSeen();
    preferences.Dispose();
    log.Info("City Patrol closed.");
    CloseLog();
});
