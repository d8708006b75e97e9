/*
 * Lays out the garage's screen in code and wires it to the BikeHandler it is given. Build creates
 * the canvas and the loading screen, then stores the texts, panels, buttons and popups it makes in
 * the handler's fields, while the buttons call back into the handler's methods. Private helpers
 * make the coin counter, one feature panel for each bike in BikeCatalog, the bar rows inside it
 * and the two popups. The class keeps no reference to what it builds, so later changes to the
 * display go through the handler.
 */
using System.Globalization;
using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// The garage's interface: back and coin counter on top, the bike's feature panel and price on the right,
/// previous and next beside the bike, buy and ride below, and the two purchase popups.
/// </summary>
public static class GarageInterface
{
    private static readonly Color GlassColor = Theme.Surface.WithAlpha(0.92f);
    private static readonly Color BuyColor = Color.FromHex("#C77A12");

    /// <summary>Builds the garage's interface; returns the two browse buttons, which the camera frames the turntable between.</summary>
    public static (RectTransform Previous, RectTransform Next) Build(GameRuntime rt, BikeHandler handler)
    {
        var canvas = UiBuilder.CreateCanvas(rt, "GarageCanvas", CanvasLayers.Display).GameObject;
        var loading = GamePlayScene.BuildLoadingScreen(rt);
        handler.loadingScreenObj = loading;

        // Everything but the popups sits in one screen, so the keyboard and gamepad move through it and Escape goes back.
        var screen = UiBuilder.CreateRect(canvas, "GarageScreen", UiAnchor.Stretch, Vector2.Zero).GameObject;
        // The loading screen is switched on before its StartLoading component is asked for the
        // main menu. Both the Back button and the screen's own back action use this function, so
        // the two ways out stay the same.
        void Back()
        {
            loading.SetActive(true);
            loading.GetComponent<StartLoading>()!.LoadLevel(GameConstants.MainMenuScene);
        }

        Theme.Button(screen, "Back", "Back", UiAnchor.TopLeft, new Vector2(150, 52), new Vector2(24, -22), Back, ButtonStyle.Secondary);
        Theme.Title(screen, "Title", "GARAGE", UiAnchor.Top, new Vector2(400, 60), new Vector2(0, -18));
        handler.coinText = [CoinCounter(screen)];

        // A panel's place in this array is its bike's catalog index, so panel and bike must keep
        // the same order. The panels share one spot and are built hidden; showing the right one is
        // left to whoever holds the array.
        var features = new GameObject[BikeCatalog.Count];
        for (var i = 0; i < features.Length; i++)
        {
            features[i] = FeaturePanel(screen, BikeCatalog.Get(i));
        }

        handler.featureImages = features;

        // The price tag (opaque) covers the "Owned" badge while the bike on show is not owned.
        var owned = Theme.Heading(screen, "Owned", "OWNED", UiAnchor.Right, new Vector2(400, 64), new Vector2(-30, -150));
        owned.Color = Color.FromHex("#7BD88F");
        // It repeats the anchor, size and offset of the "OWNED" heading and is created after it,
        // so the two must be moved together. Hiding this one object uncovers the badge, which is
        // why the whole tag goes to the handler, and not just the price text.
        var tag = Theme.Panel(screen, "PriceTag", UiAnchor.Right, new Vector2(400, 64), new Vector2(-30, -150)).GameObject;
        Theme.Padlock(tag, "Padlock", UiAnchor.Left, 36f, new Vector2(18, 0));
        Theme.Body(tag, "Label", "Price", UiAnchor.Left, new Vector2(120, 40), new Vector2(66, 0), TextHorizontalAlignment.Left);
        Theme.CoinIcon(tag, "CoinIcon", UiAnchor.Right, 34f, new Vector2(-170, 0));
        var price = Theme.Heading(tag, "BikePrice", "0", UiAnchor.Right, new Vector2(150, 50), new Vector2(-16, 0), TextHorizontalAlignment.Right);
        price.Color = Theme.Accent;
        handler.bikePrice = price;
        handler.bikeBoughtButton = tag;

        handler.buyButton = Theme.ButtonOfColor(screen, "Buy", "Buy", UiAnchor.BottomRight, new Vector2(190, 64), new Vector2(-240, 30), handler.buyBike, BuyColor, Theme.HeadingSize).GameObject;
        var ride = Theme.Button(screen, "Ride", "Ride", UiAnchor.BottomRight, new Vector2(190, 64), new Vector2(-30, 30), handler.BikeEquiped, ButtonStyle.Success, Theme.HeadingSize);
        handler.nextbutton = ride.GameObject;

        var previous = Theme.Button(screen, "Previous", "<", UiAnchor.Left, new Vector2(72, 96), new Vector2(28, -10), handler.leftClick, fontSize: 40f);
        // Kept just left of the feature panel, whatever the window's shape.
        var next = Theme.Button(screen, "Next", ">", UiAnchor.Right, new Vector2(72, 96), new Vector2(-446, -10), handler.rightClick, fontSize: 40f);
        Theme.Small(screen, "DragHint", "Drag the turntable to turn the bike", UiAnchor.BottomLeft, new Vector2(420, 36), new Vector2(30, 42), TextHorizontalAlignment.Left);
        UiScreen.Mark(screen, Back, ride);

        // The popups hang on the canvas, not on the screen object, so they are separate from its
        // focus and back handling. The 1000 coins are plain text here, so a change to the mission
        // pay must be repeated by hand.
        handler.sorryPopUp = ResultPopup(canvas, "SorryPopUp", "Not enough coins", "This bike costs more coins than you have. Each mission you win pays 1000 coins.");
        handler.congratsPopUp = ResultPopup(canvas, "CongratsPopUp", "Bike bought!", "It is yours now. Press Ride to take it on patrol.");
        return (RectTransform.Of(previous.GameObject), RectTransform.Of(next.GameObject));
    }

    private static Text CoinCounter(GameObject parent)
    {
        var box = Theme.Panel(parent, "CoinCounter", UiAnchor.TopRight, new Vector2(230, 56), new Vector2(-24, -20), GlassColor).GameObject;
        Theme.CoinIcon(box, "CoinIcon", UiAnchor.Left, 36f, new Vector2(14, 0));
        // White digits, as on the menu's and the gift's counters; gold is kept for prices.
        return Theme.Heading(box, "CoinText", "0", UiAnchor.Right, new Vector2(160, 50), new Vector2(-16, 0), TextHorizontalAlignment.Right);
    }

    private static GameObject FeaturePanel(GameObject parent, BikeStats bike)
    {
        var number = bike.Index.ToString(CultureInfo.InvariantCulture);
        var panel = Theme.Panel(parent, "Features" + number, UiAnchor.Right, new Vector2(400, 340), new Vector2(-30, 60), GlassColor).GameObject;
        var name = Theme.Title(panel, "Name", bike.Name, UiAnchor.Top, new Vector2(370, 48), new Vector2(0, -16));
        name.FontSize = 32f;
        Theme.Small(panel, "Number", "Bike " + (bike.Index + 1).ToString(CultureInfo.InvariantCulture) + " of " + BikeCatalog.Count.ToString(CultureInfo.InvariantCulture), UiAnchor.Top, new Vector2(370, 30), new Vector2(0, -62));

        var all = BikeCatalog.All;
        var topSpeed = bike.TopSpeed / all.Max(b => b.TopSpeed);
        var acceleration = bike.Acceleration / all.Max(b => b.Acceleration);
        // Each figure is divided by the catalog's best, so the leading bike fills its bar. If the
        // best handling sum is 2 and this bike's is 1.5, the share is 0.75: the bar is three
        // quarters full and the text reads "8 / 10", as 7.5 rounds to the even number.
        var handling = Handling(bike) / all.Max(Handling);
        StatRow(panel, "TopSpeed", "Top speed", MathF.Round(bike.TopSpeedKmh).ToString(CultureInfo.InvariantCulture) + " km/h", topSpeed, 0);
        StatRow(panel, "Acceleration", "Acceleration", bike.Acceleration.ToString("0.0", CultureInfo.InvariantCulture) + " m/s²", acceleration, 1);
        StatRow(panel, "Handling", "Handling", MathF.Round(handling * 10f).ToString(CultureInfo.InvariantCulture) + " / 10", handling, 2);
        panel.SetActive(false);
        return panel;
    }

    // Turning and grip count alike, each against the nimblest bike's figures.
    private static float Handling(BikeStats b) => (b.SteerRate / 130f) + (b.Grip / 22f);

    private static void StatRow(GameObject panel, string name, string label, string value, float fraction, int row)
    {
        // Rows 0, 1 and 2 start 112, 184 and 256 below the panel's top. The last is 64 high and
        // ends at 320, inside the panel's 340; a fourth row would need a taller panel.
        var top = -112f - (row * 72f);
        var group = UiBuilder.CreateRect(panel, name, UiAnchor.Top, new Vector2(360, 64), new Vector2(0, top)).GameObject;
        Theme.Body(group, "Label", label, UiAnchor.TopLeft, new Vector2(200, 32), default, TextHorizontalAlignment.Left);
        Theme.Body(group, "Value", value, UiAnchor.TopRight, new Vector2(160, 32), default, TextHorizontalAlignment.Right).Color = Theme.TextMuted;
        Theme.Inset(group, "BarBack", UiAnchor.BottomLeft, new Vector2(360, 14), new Vector2(0, 8), radius: 7f);
        var bar = Theme.Inset(group, "Bar", UiAnchor.BottomLeft, new Vector2(360, 14), new Vector2(0, 8), Theme.Accent, 7f);
        bar.FillMethod = ImageFillMethod.Horizontal;
        // The floor of 0.05 keeps 18 of the bar's 360 units filled, so a very weak figure still
        // shows as a bar.
        bar.FillAmount = Math.Clamp(fraction, 0.05f, 1f);
    }

    private static GameObject ResultPopup(GameObject canvas, string name, string title, string body)
    {
        var window = Popup.Create(canvas, name, title, new Vector2(560, 300), out var animation);
        Theme.Body(window, "Body", body, UiAnchor.Center, new Vector2(480, 100), new Vector2(0, 0));
        Popup.AddButton(window, "OK", "OK", Vector2.Zero, Theme.Primary, animation.AnimatePanel);
        if (animation.GetComponent<UiScreen>() is { } popupScreen)
        {
            popupScreen.Back = animation.AnimatePanel;
        }

        // Returns the object that carries the animation, not the inner window, because OK and the
        // back action both close the popup through that animation.
        return animation.GameObject;
    }
}
