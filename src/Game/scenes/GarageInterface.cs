using System.Globalization;
using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// The garage's interface: back and coin counter on top, the bike's feature panel and price on the right,
/// previous and next beside the bike, buy and ride below, and the two purchase popups.
/// </summary>
public static class GarageInterface
{
    private static readonly UiColor PanelColor = UiColor.FromHex("#16233AE6");
    private static readonly UiColor BarBack = UiColor.FromHex("#2A3850");
    private static readonly UiColor BarFill = UiColor.FromHex("#F5C84C");

    public static void Build(GameRuntime rt, BikeHandler handler)
    {
        var canvas = UiBuilder.CreateCanvas(rt, "GarageCanvas").GameObject;
        var loading = GamePlayScene.BuildLoadingScreen(rt);
        handler.loadingScreenObj = loading;

        UiBuilder.CreateButton(canvas, "Back", "Back", UiAnchor.TopLeft, new Vector2(150, 52), new Vector2(24, -22), () =>
        {
            loading.SetActive(true);
            loading.GetComponent<StartLoading>()!.LoadLevel(GameConstants.MainMenuScene);
        }, Popup.NeutralColor, 24f);
        UiBuilder.CreateText(canvas, "Title", "GARAGE", UiAnchor.Top, new Vector2(400, 60), 40f, Popup.TitleColor, offset: new Vector2(0, -18));
        handler.coinText = [CoinCounter(canvas)];

        var features = new GameObject[BikeCatalog.Count];
        for (var i = 0; i < features.Length; i++)
        {
            features[i] = FeaturePanel(canvas, BikeCatalog.Get(i));
        }

        handler.featureImages = features;
        UiBuilder.CreateText(canvas, "Owned", "OWNED", UiAnchor.Right, new Vector2(400, 64), 28f, UiColor.FromHex("#7BD88F"), offset: new Vector2(-30, -150));
        var tag = UiBuilder.CreatePanel(canvas, "PriceTag", UiAnchor.Right, new Vector2(400, 64), PanelColor, new Vector2(-30, -150)).GameObject;
        SelectionScreen.Padlock(tag, new Vector2(-160, 0), 38f);
        UiBuilder.CreateText(tag, "Label", "Price", UiAnchor.Left, new Vector2(120, 50), 24f, Popup.BodyColor, TextHorizontalAlignment.Left, new Vector2(70, 0));
        CoinIcon(tag, new Vector2(60, 0), 34f);
        handler.bikePrice = UiBuilder.CreateText(tag, "BikePrice", "0", UiAnchor.Right, new Vector2(150, 50), 30f, Popup.TitleColor, TextHorizontalAlignment.Right, new Vector2(-20, 0));
        handler.bikeBoughtButton = tag;

        handler.buyButton = UiBuilder.CreateButton(canvas, "Buy", "Buy", UiAnchor.BottomRight, new Vector2(190, 64), new Vector2(-240, 30), handler.buyBike, UiColor.FromHex("#C77A12"), 28f).GameObject;
        handler.nextbutton = UiBuilder.CreateButton(canvas, "Ride", "Ride", UiAnchor.BottomRight, new Vector2(190, 64), new Vector2(-30, 30), handler.BikeEquiped, Popup.GoColor, 28f).GameObject;

        UiBuilder.CreateButton(canvas, "Previous", "<", UiAnchor.Left, new Vector2(72, 96), new Vector2(28, -10), handler.leftClick, Popup.NeutralColor, 40f);
        UiBuilder.CreateButton(canvas, "Next", ">", UiAnchor.Center, new Vector2(72, 96), new Vector2(90, -10), handler.rightClick, Popup.NeutralColor, 40f);
        UiBuilder.CreateText(canvas, "DragHint", "Drag to turn the bike", UiAnchor.BottomLeft, new Vector2(360, 40), 20f, Popup.BodyColor, TextHorizontalAlignment.Left, new Vector2(30, 40));

        handler.sorryPopUp = ResultPopup(canvas, "SorryPopUp", "Not enough coins", "This bike costs more coins than you have. Each mission you win pays 1000 coins.");
        handler.congratsPopUp = ResultPopup(canvas, "CongratsPopUp", "Bike bought!", "It is yours now. Press Ride to take it on patrol.");
    }

    private static Text CoinCounter(GameObject canvas)
    {
        var box = UiBuilder.CreatePanel(canvas, "CoinCounter", UiAnchor.TopRight, new Vector2(230, 56), PanelColor, new Vector2(-24, -20)).GameObject;
        CoinIcon(box, new Vector2(-85, 0), 36f);
        return UiBuilder.CreateText(box, "CoinText", "0", UiAnchor.Right, new Vector2(160, 50), 28f, Popup.TitleColor, TextHorizontalAlignment.Right, new Vector2(-16, 0));
    }

    /// <summary>A gold coin: a rim, a face and a stamped mark.</summary>
    internal static GameObject CoinIcon(GameObject parent, Vector2 offset, float size)
    {
        var coin = UiBuilder.CreatePanel(parent, "CoinIcon", UiAnchor.Center, new Vector2(size, size), UiColor.FromHex("#C99A2E"), offset);
        coin.Circular = true;
        coin.RaycastTarget = false;
        var face = UiBuilder.CreatePanel(coin.GameObject, "Face", UiAnchor.Center, new Vector2(size * 0.78f, size * 0.78f), UiColor.FromHex("#F5C84C"));
        face.Circular = true;
        face.RaycastTarget = false;
        UiBuilder.CreateText(coin.GameObject, "Mark", "C", UiAnchor.Stretch, Vector2.Zero, size * 0.55f, UiColor.FromHex("#9A6F12"));
        return coin.GameObject;
    }

    private static GameObject FeaturePanel(GameObject canvas, BikeStats bike)
    {
        var number = bike.Index.ToString(CultureInfo.InvariantCulture);
        var panel = UiBuilder.CreatePanel(canvas, "Features" + number, UiAnchor.Right, new Vector2(400, 340), PanelColor, new Vector2(-30, 60)).GameObject;
        UiBuilder.CreateText(panel, "Name", bike.Name, UiAnchor.Top, new Vector2(370, 48), 32f, Popup.TitleColor, offset: new Vector2(0, -16));
        UiBuilder.CreateText(panel, "Number", "Bike " + (bike.Index + 1).ToString(CultureInfo.InvariantCulture) + " of " + BikeCatalog.Count.ToString(CultureInfo.InvariantCulture), UiAnchor.Top, new Vector2(370, 30), 20f, Popup.BodyColor, offset: new Vector2(0, -62));

        var all = BikeCatalog.All;
        var topSpeed = bike.TopSpeed / all.Max(b => b.TopSpeed);
        var acceleration = bike.Acceleration / all.Max(b => b.Acceleration);
        var handling = Handling(bike) / all.Max(Handling);
        StatRow(panel, "TopSpeed", "Top speed", MathF.Round(bike.TopSpeedKmh).ToString(CultureInfo.InvariantCulture) + " km/h", topSpeed, 0);
        StatRow(panel, "Acceleration", "Acceleration", bike.Acceleration.ToString("0.0", CultureInfo.InvariantCulture) + " m/s²", acceleration, 1);
        StatRow(panel, "Handling", "Handling", MathF.Round(handling * 10f).ToString(CultureInfo.InvariantCulture) + " / 10", handling, 2);
        panel.SetActive(false);
        return panel;
    }

    // Turning and grip count alike.
    private static float Handling(BikeStats b) => (b.SteerRate / 130f) + (b.Grip / 22f);

    private static void StatRow(GameObject panel, string name, string label, string value, float fraction, int row)
    {
        var top = -112f - (row * 72f);
        var group = UiBuilder.CreateRect(panel, name, UiAnchor.Top, new Vector2(360, 64), new Vector2(0, top)).GameObject;
        UiBuilder.CreateText(group, "Label", label, UiAnchor.TopLeft, new Vector2(200, 32), 22f, Popup.BodyColor, TextHorizontalAlignment.Left);
        UiBuilder.CreateText(group, "Value", value, UiAnchor.TopRight, new Vector2(160, 32), 20f, UiColor.White, TextHorizontalAlignment.Right);
        UiBuilder.CreatePanel(group, "BarBack", UiAnchor.BottomLeft, new Vector2(360, 14), BarBack, new Vector2(0, 8));
        var bar = UiBuilder.CreatePanel(group, "Bar", UiAnchor.BottomLeft, new Vector2(360, 14), BarFill, new Vector2(0, 8));
        bar.FillMethod = ImageFillMethod.Horizontal;
        bar.FillAmount = Math.Clamp(fraction, 0.05f, 1f);
    }

    private static GameObject ResultPopup(GameObject canvas, string name, string title, string body)
    {
        var window = Popup.Create(canvas, name, title, new Vector2(560, 300), out var animation);
        var text = UiBuilder.CreateText(window, "Body", body, UiAnchor.Center, new Vector2(480, 100), 24f, Popup.BodyColor, offset: new Vector2(0, 10));
        text.Wrap = true;
        Popup.AddButton(window, "OK", "OK", new Vector2(0, 24), Popup.NeutralColor, animation.AnimatePanel);
        return animation.GameObject;
    }
}
