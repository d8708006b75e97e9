using System.Numerics;
using CityPatrol.Engine.Animation;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Rewards;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// The daily gift on a bare hub, to try it on its own: a coin counter, the gift button that shakes while a gift
/// waits, and the gift panel, which opens by itself when a gift is due.
/// </summary>
public static class DailyRewardScene
{
    public const string Name = GameConstants.DailyRewardScene;

    public static void Build(SceneContext ctx) => BuildHub(ctx);

    /// <summary>Builds the scene and gives its gift controller (not yet enabled while the scene builds).</summary>
    public static DailyRewared BuildHub(SceneContext ctx)
    {
        var camera = ctx.Create("Main Camera").AddComponent<Camera>();
        camera.Background = Color.FromHex("#0E1726");
        var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "Menu", CanvasLayers.Display).GameObject;
        UiBuilder.CreateText(canvas, "Title", "CITY PATROL", UiAnchor.Top, new Vector2(800, 100), 64f, Popup.TitleColor, offset: new Vector2(0, -80));
        var coins = UiBuilder.CreateText(canvas, "Coins", "0", UiAnchor.TopRight, new Vector2(220, 50), 28f, Popup.TitleColor, TextHorizontalAlignment.Right, new Vector2(-30, -24));

        var hub = ctx.Create("Hub", canvas).AddComponent<ButtonsChecker>();
        var gift = UiBuilder.CreateButton(canvas, "DailyRewardButton", "DAILY GIFT", UiAnchor.Left, new Vector2(200, 76), new Vector2(40, 0), hub.DailyRewardPButton, Popup.NeutralColor, 24f);
        gift.GameObject.AddComponent<Animator>();
        gift.GameObject.AddComponent<ShakeAnimation>().Parameter = DailyRewared.ShakeParameter;
        var panel = UiBuilder.CreateRect(canvas, "DailyRewardPanel", UiAnchor.Stretch, Vector2.Zero).GameObject;
        panel.SetActive(false);

        hub.coinText = [coins];
        hub.dailyRewardButton = gift.GameObject;
        hub.dailyRewardPanel = panel;
        return DailyRewardPanel.Build(panel, hub);
    }
}
