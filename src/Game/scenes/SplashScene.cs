/*
 * Builds the splash scene in a single pass: a camera for the backdrop colour, a canvas with the
 * skyline, logo, title and muted tagline, and an object carrying DelayOnNextScene. Build itself
 * neither waits nor reads input, so leaving the scene rests with that component.
 */
using System.Numerics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Scenes;

/// <summary>The first scene: the game's name and badge for three seconds (any key or click skips), then "Level".</summary>
public static class SplashScene
{
    public const string Name = GameConstants.SplashScene;

    public static void Build(SceneContext ctx)
    {
        var camera = ctx.Create("Main Camera").AddComponent<Camera>();
        camera.Background = Color.FromHex("#0B1422");
        var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "SplashCanvas", CanvasLayers.Display).GameObject;
        Skyline.Build(canvas);
        // Offsets run from the screen's centre with Y upwards, so 90, -70 and -130 stack logo,
        // title and tagline downwards.
        Theme.Logo(canvas, "Logo", UiAnchor.Center, 220f, new Vector2(0, 90));
        Theme.Display(canvas, "Title", "CITY PATROL", UiAnchor.Center, new Vector2(900, 90), new Vector2(0, -70));
        var tagline = Theme.Body(canvas, "Tagline", Theme.Tagline, UiAnchor.Center, new Vector2(800, 40), new Vector2(0, -130));
        tagline.Color = Theme.TextMuted;
        ctx.Create("SceneSwitch").AddComponent<DelayOnNextScene>();
    }
}
