/*
 * Builds the garage menu: Backdrop supplies the camera and titled canvas, and BuildGarage adds the
 * bike's name and a button that starts the level through a loading screen made in advance.
 */
using System.Globalization;
using System.Numerics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// A plain stand-in for the garage until the full one exists: it rides the equipped bike into the level.
/// </summary>
public static class StandInMenuScenes
{
    public static void BuildGarage(SceneContext ctx)
    {
        var rt = ctx.Runtime;
        var prefs = rt.GetService<IPreferences>();
        var canvas = Backdrop(ctx, "GARAGE");
        // Stored before the equipped index is read, so bike 0's key holds 1 even on a first run
        // with empty preferences.
        prefs.SetInt(GameConstants.BikeKey(0), 1);
        var bike = BikeCatalog.Get(BikeCatalog.EquippedIndex(rt));
        UiBuilder.CreateText(canvas, "BikeName", bike.Name, UiAnchor.Center, new Vector2(600, 60), 34f, Popup.BodyColor, offset: new Vector2(0, 60));
        // Built now and captured by the button's handler, which activates it before asking its
        // StartLoading to load; the object must carry that component.
        var loading = GamePlayScene.BuildLoadingScreen(rt);
        // The label counts from one, so levelSelected 0 reads "level 1", while the analytics event
        // logs the 0 itself.
        UiBuilder.CreateButton(canvas, "Ride", "Ride to level " + (GameConstants.levelSelected + 1).ToString(CultureInfo.InvariantCulture), UiAnchor.Center, new Vector2(360, 70), new Vector2(0, -40), () =>
        {
            // Analytics is optional: without the service both calls are skipped and the ride still
            // starts.
            var analytics = rt.TryGetService<Analytics>();
            analytics?.LogCustomEvent("StartedLevelNo:" + GameConstants.levelSelected.ToString(CultureInfo.InvariantCulture));
            analytics?.LevelProgress("Started");
            loading.SetActive(true);
            loading.GetComponent<StartLoading>()!.LoadLevel(GameConstants.GamePlayScene);
        }, Popup.GoColor, 28f);
    }

    private static CityPatrol.Engine.Core.GameObject Backdrop(SceneContext ctx, string title)
    {
        var camera = ctx.Create("Main Camera").AddComponent<Camera>();
        camera.Background = Color.FromHex("#0E1726");
        var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Menu").GameObject;
        UiBuilder.CreateText(canvas, "Title", title, UiAnchor.Top, new Vector2(800, 100), 64f, Popup.TitleColor, offset: new Vector2(0, -80));
        UiScreen.Mark(canvas);
        return canvas;
    }
}
