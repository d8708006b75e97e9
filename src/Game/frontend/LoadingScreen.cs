using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Frontend;

/// <summary>The game's loading screen: the logo, the name and a <see cref="StartLoading"/> bar, over the whole window.</summary>
public static class LoadingScreen
{
    public const string CanvasName = "LoadingCanvas";
    public const string ScreenName = "Loading";
    public const string BarName = "Bar";

    /// <summary>Builds the screen hidden, on a canvas of its own above the scene's others; returns the object to activate.</summary>
    public static GameObject Build(GameRuntime runtime)
    {
        var canvas = UiBuilder.CreateCanvas(runtime, CanvasName, CanvasLayers.Loading).GameObject;
        var screen = UiBuilder.CreatePanel(canvas, ScreenName, UiAnchor.Stretch, Vector2.Zero, Theme.Backdrop);
        Theme.Logo(screen.GameObject, "Logo", UiAnchor.Center, 150f, new Vector2(0, 150));
        Theme.Display(screen.GameObject, "Title", "CITY PATROL", UiAnchor.Center, new Vector2(700, 80), new Vector2(0, 30));
        var label = Theme.Body(screen.GameObject, "Label", "Loading...", UiAnchor.Center, new Vector2(400, 36), new Vector2(0, -40));
        label.Color = Theme.TextMuted;
        Theme.Inset(screen.GameObject, "BarBack", UiAnchor.Center, new Vector2(620, 18), new Vector2(0, -90), Theme.SurfaceRaised, 9f);
        var bar = Theme.Inset(screen.GameObject, BarName, UiAnchor.Center, new Vector2(620, 18), new Vector2(0, -90), Theme.Primary, 9f);
        bar.FillMethod = ImageFillMethod.Horizontal;
        bar.FillAmount = 0f;

        // A screen of its own with nothing to press and no way back: while it is up, a popup of the scene being left
        // under it takes no keys, and the back key opens the quit prompt as on any screen.
        UiScreen.Mark(screen.GameObject);
        var loading = screen.GameObject.AddComponent<StartLoading>();
        loading.filled = bar;
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }
}
