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
/// Plain stand-ins for the main menu and the garage until the full front end exists: the menu opens the
/// mode and level selection, the garage rides the equipped bike into it.
/// </summary>
public static class StandInMenuScenes
{
    public static void BuildMenu(SceneContext ctx)
    {
        var rt = ctx.Runtime;
        var prefs = rt.GetService<IPreferences>();
        var canvas = Backdrop(ctx, "CITY PATROL");
        UiBuilder.CreateText(canvas, "Coins", "Coins: " + CoinWallet.Balance(prefs).ToString(CultureInfo.InvariantCulture), UiAnchor.TopRight, new Vector2(300, 50), 26f, Popup.TitleColor, TextHorizontalAlignment.Right, new Vector2(-30, -24));
        var loading = GamePlayScene.BuildLoadingScreen(rt);
        CityPatrol.Engine.Core.GameObject? selection = null;
        UiBuilder.CreateButton(canvas, "Play", "Play", UiAnchor.Center, new Vector2(360, 70), new Vector2(0, -20), () => selection?.SetActive(true), Popup.GoColor, 28f);
        var settings = SettingsPanel.Create(canvas, Vector2.Zero);
        UiBuilder.CreateButton(canvas, "Settings", "Settings", UiAnchor.Center, new Vector2(360, 60), new Vector2(0, -110), settings.Open, Popup.NeutralColor, 24f);
        StoreNoticeLine.AddTo(canvas);

        // Over the menu's own buttons, so the screen covers them while it is open.
        selection = SelectionScreen.Create(canvas, loading, () => selection?.SetActive(false));
    }

    public static void BuildGarage(SceneContext ctx)
    {
        var rt = ctx.Runtime;
        var prefs = rt.GetService<IPreferences>();
        var canvas = Backdrop(ctx, "GARAGE");
        prefs.SetInt(GameConstants.BikeKey(0), 1);
        var bike = BikeCatalog.Get(BikeCatalog.EquippedIndex(rt));
        UiBuilder.CreateText(canvas, "BikeName", bike.Name, UiAnchor.Center, new Vector2(600, 60), 34f, Popup.BodyColor, offset: new Vector2(0, 60));
        var loading = GamePlayScene.BuildLoadingScreen(rt);
        UiBuilder.CreateButton(canvas, "Ride", "Ride to level " + (GameConstants.levelSelected + 1).ToString(CultureInfo.InvariantCulture), UiAnchor.Center, new Vector2(360, 70), new Vector2(0, -40), () =>
        {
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
        return canvas;
    }
}
