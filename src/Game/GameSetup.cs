using CityPatrol.Engine;
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Navigation;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Tweens;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Scenes;

namespace CityPatrol.Game;

/// <summary>
/// Wires a runtime for the game, the same way for the window and for headless runs: services, the engine's
/// subsystems, and every scene in build order.
/// </summary>
public static class GameSetup
{
    public static void Install(GameRuntime runtime, GameServices services)
    {
        services.InstallInto(runtime);
        services.Analytics.Enabled = Frontend.GameSettings.AnalyticsOn(services.Preferences);
        BindingStore.Install(runtime.Input.Bindings, services.Preferences, runtime.Log);
        runtime.SetService(new RenderSettings());
        PhysicsSystem.AddTo(runtime);
        NavigationSystem.AddTo(runtime);
        runtime.AddSystem(new TweenSystem());
        UiSystem.AddTo(runtime, services.TextMeasurer ?? new FontMeasurer(Assets.DefaultFont));
        UiNavigation.AddTo(runtime);
        runtime.AddSystem(new AudioSystem(services.AudioBackend, runtime.Log));
        Frontend.SettingsApplier.Install(runtime);
        Ads.AdsSetup.Install(runtime, services.AdSettings);
        RegisterScenes(runtime);
    }

    /// <summary>The game's scenes in build order: the splash first, then the road to a mission; then the scenes for trying single pieces.</summary>
    public static IReadOnlyList<string> SceneNames { get; } =
    [
        SplashScene.Name,
        GameConstants.LevelScene,
        GameConstants.LoadingScreenScene,
        GameConstants.MainMenuScene,
        GameConstants.BikeSelectionScene,
        GameConstants.GamePlayScene,
        ChaseScene.Name,
        ShowcaseScene.Name,
        DailyRewardScene.Name,
        City.CityScene.Name,
        Bikes.BikeTestScene.Name,
    ];

    private static void RegisterScenes(GameRuntime runtime)
    {
        // Same order as SceneNames. Every scene gets the quit prompt and the button click; the menus keep or
        // restart the menu music, the mission stops it (it has its own engine and siren).
        var scenes = runtime.Scenes;
        scenes.Register(SplashScene.Name, SceneChrome.Around(SplashScene.Build));
        scenes.Register(GameConstants.LevelScene, SceneChrome.Around(TitleScene.Build));
        scenes.Register(GameConstants.LoadingScreenScene, SceneChrome.Around(LoadingScreenScene.Build));
        scenes.Register(GameConstants.MainMenuScene, SceneChrome.Around(MenuScene.Build, SceneMusic.Ensure));
        scenes.Register(GameConstants.BikeSelectionScene, SceneChrome.Around(GarageScene.Build, SceneMusic.Ensure));
        scenes.Register(GameConstants.GamePlayScene, SceneChrome.Around(GamePlayScene.Build, SceneMusic.Stop));
        scenes.Register(ChaseScene.Name, SceneChrome.Around(ChaseScene.Build));
        scenes.Register(ShowcaseScene.Name, SceneChrome.Around(ShowcaseScene.Build));
        scenes.Register(DailyRewardScene.Name, SceneChrome.Around(DailyRewardScene.Build));
        scenes.Register(City.CityScene.Name, SceneChrome.Around(City.CityScene.Build));
        scenes.Register(Bikes.BikeTestScene.Name, SceneChrome.Around(Bikes.BikeTestScene.Build));
    }
}
