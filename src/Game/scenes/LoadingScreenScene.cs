/*
 * Creates a camera with a plain background and shows the loading screen, then adds a LoadOnStart
 * to it and names the main menu as the scene to load.
 */
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Scenes;

/// <summary>"LoadingScreen": the loading bar fills and the main menu loads.</summary>
public static class LoadingScreenScene
{
    public static void Build(SceneContext ctx)
    {
        var camera = ctx.Create("Main Camera").AddComponent<Camera>();
        camera.Background = Color.FromHex("#0B1422");
        var screen = LoadingScreen.Build(ctx.Runtime);
        screen.SetActive(true);
        screen.AddComponent<LoadOnStart>().sceneName = GameConstants.MainMenuScene;
    }
}
