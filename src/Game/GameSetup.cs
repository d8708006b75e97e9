using CityPatrol.Engine;
using CityPatrol.Engine.Audio;
using CityPatrol.Engine.Navigation;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Tweens;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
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
        BindingStore.Install(runtime.Input.Bindings, services.Preferences);
        runtime.SetService(new RenderSettings());
        PhysicsSystem.AddTo(runtime);
        NavigationSystem.AddTo(runtime);
        runtime.AddSystem(new TweenSystem());
        UiSystem.AddTo(runtime, services.TextMeasurer ?? new FontMeasurer(Assets.DefaultFont));
        UiNavigation.AddTo(runtime);
        runtime.AddSystem(new AudioSystem(services.AudioBackend, runtime.Log));
        Ads.AdsSetup.Install(runtime, services.AdSettings);
        RegisterScenes(runtime);
    }

    private static void RegisterScenes(GameRuntime runtime)
    {
        // The game's own scenes first, in their build order; then the scenes for trying single pieces.
        runtime.Scenes.Register(GameConstants.MainMenuScene, MenuScene.Build);
        runtime.Scenes.Register(GameConstants.BikeSelectionScene, GarageScene.Build);
        runtime.Scenes.Register(GameConstants.GamePlayScene, GamePlayScene.Build);
        runtime.Scenes.Register(ChaseScene.Name, ChaseScene.Build);
        runtime.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        runtime.Scenes.Register(DailyRewardScene.Name, DailyRewardScene.Build);
        runtime.Scenes.Register(City.CityScene.Name, City.CityScene.Build);
        runtime.Scenes.Register(Bikes.BikeTestScene.Name, Bikes.BikeTestScene.Build);
    }
}
