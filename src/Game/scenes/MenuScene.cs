/*
 * Builds the main menu's scene: a generated city with traffic and two cameras behind, and the hub
 * with its pages on one canvas in front. Build makes the backdrop first, then the hub, whose parts
 * are handed to the ButtonsChecker, UIController and MainMenuController components that run them.
 * Play and Career hide the hub and show their own page, and a callback given to that page brings
 * the hub back. The coin text and the gift button are each shared by two of those components, so
 * replacing one means updating both references.
 */
using System.Numerics;
using CityPatrol.Engine.Animation;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Engine.Tweens;
using CityPatrol.Engine.UI;
using CityPatrol.Game.City;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Mission;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// The main menu "Menu": the generated city as a backdrop, seen from a camera that circles above it after a short
/// opening shot, and over it the hub: the title, the coin counter, Play (the mode and level selection), Settings,
/// Quit, and the daily reward button with its panel.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// These names are given to the objects built below. Code that finds a piece of the menu by
    /// name should use the constant, so that a rename reaches it too.
    /// </summary>
    public const string HubName = "MainMenu";
    public const string PlayButtonName = "Play";
    public const string SettingsButtonName = "Settings";
    public const string QuitButtonName = "Quit";
    public const string CareerButtonName = "Career";
    public const string StarTextName = "StarTotal";
    public const string DailyRewardButtonName = "DailyRewardButton";
    public const string DailyRewardPanelName = "DailyRewardPanel";
    public const string CoinTextName = "CoinText";

    /// <summary>Degrees a second the backdrop camera turns round the city.</summary>
    public const float OrbitSpeed = 3f;

    /// <summary>Seconds of the opening shot before the circling camera takes over.</summary>
    public const float OpeningShotSeconds = 2.5f;

    private const int BackdropTraffic = 14;

    public static void Build(SceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        BuildBackdrop(ctx);

        var rt = ctx.Runtime;
        var canvas = UiBuilder.CreateCanvas(rt, "MenuCanvas", CanvasLayers.Display).GameObject;
        var loading = GamePlayScene.BuildLoadingScreen(rt);

        var hub = UiBuilder.CreateRect(canvas, HubName, UiAnchor.Stretch, Vector2.Zero).GameObject;
        var checker = canvas.AddComponent<ButtonsChecker>();
        var controller = canvas.AddComponent<UIController>();
        var menu = hub.AddComponent<MainMenuController>();

        BuildTitle(hub);
        var coins = BuildCoinCounter(hub);
        // The checker and the menu controller hold the same Text, so whatever either writes
        // appears in the one counter.
        checker.coinText = [coins];
        menu.coins = coins;
        StoreNoticeLine.AddTo(hub);
        var levelCount = SelectionScreen.LevelCount(rt);
        BuildStarTotal(hub, levelCount);

        // Declared before it is assigned because the callback, passed to the call that creates the
        // screen, has to refer to that same screen. The callback runs on going back, after the
        // assignment, which is what makes the "!" inside it hold.
        GameObject? selection = null;
        selection = SelectionScreen.Create(canvas, loading, () =>
        {
            selection!.SetActive(false);
            hub.SetActive(true);
        });

        var settings = SettingsPanel.Create(canvas, Vector2.Zero);
        // This callback shows the hub but does not hide the career page, unlike the selection
        // screen's, which does both.
        var career = CareerPage.Create(canvas, levelCount, () => hub.SetActive(true));
        // Settings opens without hiding the hub, so its panel lies over the hub, while Play and
        // Career switch the hub off first.
        var play = BuildMainButtons(hub, () =>
        {
            hub.SetActive(false);
            selection.SetActive(true);
        }, () =>
        {
            hub.SetActive(false);
            career.Open();
        }, settings.Open, controller.Quit);

        var gift = BuildDailyRewardButton(hub, checker);
        checker.dailyRewardButton = gift;
        menu.DailyRewards = gift;
        menu.initval = 0.4f;
        menu.endval = 1f;
        menu.duration = 0.45f;
        menu.anim = Ease.OutBack;

        checker.dailyRewardPanel = BuildDailyRewardPanel(canvas, checker);

        // The hub is the screen the keys start on; going back from it is the quit prompt's business.
        UiScreen.Mark(hub, defaultFocus: play);
    }

    private static void BuildBackdrop(SceneContext ctx)
    {
        CityLighting.Apply(ctx);
        var layout = CityGenerator.Build(ctx, new CityOptions());
        TrafficSpawner.Spawn(ctx, layout, BackdropTraffic);

        // An empty object marking the city's middle, since the camera mover takes a Transform to
        // turn about and not a point.
        var centre = ctx.Create("CityCentre");
        centre.Transform.Position = layout.Centre;

        // The circling camera: high over the south edge, looking down across the whole city.
        var orbit = ctx.Create("Main Camera");
        var orbitCamera = orbit.AddComponent<Camera>();
        orbitCamera.FieldOfView = 55f;
        orbitCamera.FarPlane = 1200f;
        orbitCamera.Background = CityLighting.Sky;
        // The camera stands 300 out and 150 up and aims 20 below the centre. That is a drop of 170
        // over 300, a downward look of about 30 degrees.
        orbit.Transform.Position = layout.Centre + new Vector3(0f, 150f, 300f);
        orbit.Transform.LookAt(layout.Centre + new Vector3(0f, -20f, 0f));

        // The opening shot: low over one avenue, drawn first (lower depth) until it is switched off.
        var opening = ctx.Create("CutSceneCam");
        var openingCamera = opening.AddComponent<Camera>();
        openingCamera.FieldOfView = 60f;
        openingCamera.FarPlane = 1200f;
        openingCamera.Background = CityLighting.Sky;
        openingCamera.Depth = -1f;
        // The sideways offsets are counted in blocks, so the shot keeps its place over the street
        // grid when the block size changes; the height stays at 45. With blocks of 40, the camera
        // stands 100 to one side and 136 back, and looks at a point 40 past the centre on both
        // axes.
        opening.Transform.Position = layout.Centre + new Vector3(-layout.BlockSize * 2.5f, 45f, layout.BlockSize * 3.4f);
        opening.Transform.LookAt(layout.Centre + new Vector3(layout.BlockSize, 0f, -layout.BlockSize));

        var mover = ctx.Create("CameraDirector").AddComponent<MovingCamera>();
        mover.cam = orbit;
        mover.target = centre.Transform;
        // At 3 degrees a second, a full turn round the city takes 120 seconds.
        mover.angle = OrbitSpeed;
        mover.cutSceneCam = opening;
        mover.wait = OpeningShotSeconds;
    }

    private static void BuildTitle(GameObject hub)
    {
        var block = Theme.Panel(hub, "TitleCard", UiAnchor.TopLeft, new Vector2(470, 150), new Vector2(48, -40), Theme.Surface.WithAlpha(0.86f));
        Theme.Display(block.GameObject, "Title", "CITY PATROL", UiAnchor.Top, new Vector2(440, 80), new Vector2(0, -18));
        Theme.Small(block.GameObject, "Tagline", Theme.Tagline, UiAnchor.Bottom, new Vector2(440, 30), new Vector2(0, 22));
    }

    private static Text BuildCoinCounter(GameObject hub)
    {
        var box = Theme.Panel(hub, "CoinCounter", UiAnchor.TopRight, new Vector2(250, 68), new Vector2(-48, -44), Theme.Surface.WithAlpha(0.9f)).GameObject;
        Theme.CoinIcon(box, "CoinIcon", UiAnchor.Left, 44f, new Vector2(14, 0));
        var text = Theme.Heading(box, CoinTextName, "0", UiAnchor.Right, new Vector2(170, 50), new Vector2(-18, 0), TextHorizontalAlignment.Right);
        return text;
    }

    private static Button BuildMainButtons(GameObject hub, Action play, Action career, Action settings, Action quit)
    {
        // The buttons are placed by hand from the panel's top. Play fills 30 to 102, and the
        // others start at 126, 212 and 298, each 64 high, so the last ends at 362 of 408. Another
        // button needs a taller panel.
        var panel = Theme.Panel(hub, "MainPanel", UiAnchor.Left, new Vector2(380, 408), new Vector2(48, -60), Theme.Surface.WithAlpha(0.9f)).GameObject;
        var size = new Vector2(320, 72);
        var playButton = Theme.Button(panel, PlayButtonName, "Play", UiAnchor.Top, size, new Vector2(0, -30), play, ButtonStyle.Success, Theme.HeadingSize);
        Theme.Button(panel, CareerButtonName, "Career", UiAnchor.Top, new Vector2(320, 64), new Vector2(0, -126), career, ButtonStyle.Primary);
        Theme.Button(panel, SettingsButtonName, "Settings", UiAnchor.Top, new Vector2(320, 64), new Vector2(0, -212), settings, ButtonStyle.Primary);
        Theme.Button(panel, QuitButtonName, "Quit", UiAnchor.Top, new Vector2(320, 64), new Vector2(0, -298), quit, ButtonStyle.Secondary);
        return playButton;
    }

    // The stars won over every level, under the coins; read each time the hub is shown.
    private static void BuildStarTotal(GameObject hub, int levelCount)
    {
        // The coin counter ends 112 below the top (44 plus its height of 68), so 124 leaves a gap
        // of 12 beneath it.
        var box = Theme.Panel(hub, "StarCounter", UiAnchor.TopRight, new Vector2(250, 58), new Vector2(-48, -124), Theme.Surface.WithAlpha(0.9f)).GameObject;
        var icon = UiBuilder.CreatePanel(box, "StarIcon", UiAnchor.Left, new Vector2(40, 40), Color.White, new Vector2(16, 0), StarRow.StarSprite);
        icon.RaycastTarget = false;
        var text = Theme.Heading(box, StarTextName, "0 / 0", UiAnchor.Right, new Vector2(170, 44), new Vector2(-18, 0), TextHorizontalAlignment.Right);
        text.FontSize = Theme.BodySize + 2f;
        var total = hub.AddComponent<StarTotal>();
        total.text = text;
        total.levelCount = levelCount;
    }

    private static GameObject BuildDailyRewardButton(GameObject hub, ButtonsChecker checker)
    {
        // The button is made with an empty caption, and its label is then moved to the bottom and
        // filled in, which leaves the upper part free for the gift icon.
        var button = Theme.ButtonOfColor(hub, DailyRewardButtonName, "", UiAnchor.BottomRight, new Vector2(150, 150), new Vector2(-48, 48), checker.DailyRewardPButton, Theme.SurfaceRaised);
        var go = button.GameObject;
        // Relies on the themed button naming its caption child "Label"; the "!" would hide a
        // rename there until the menu is built.
        var label = go.FindChild("Label")!;
        UiBuilder.Place(RectTransform.Of(label), UiAnchor.Bottom, new Vector2(140, 36), new Vector2(0, 12));
        var text = label.GetComponent<Text>()!;
        text.Value = "Daily gift";
        text.FontSize = Theme.BodySize;
        text.Color = Theme.Accent;
        var icon = UiBuilder.CreatePanel(go, "GiftIcon", UiAnchor.Top, new Vector2(82, 82), Color.White, new Vector2(0, -14), MenuArt.Gift);
        // The icon lies over the button, so it is taken out of pointer hits to let a press reach
        // the button itself.
        icon.RaycastTarget = false;

        // The shake the daily reward switches on while a gift waits; the menu enables the animator after a pause.
        go.AddComponent<UiAnimationTarget>();
        var shake = go.AddComponent<ShakeAnimation>();
        // The switch's name has to match the parameter that is set on the animator, or the button
        // stays still. The shake moves the button by up to 5 across and 3 up or down, without
        // turning it.
        shake.Parameter = "shake";
        shake.PositionAmplitude = new Vector3(5f, 3f, 0f);
        shake.RotationAmplitude = Vector3.Zero;
        shake.Frequency = 9f;
        go.AddComponent<Animator>().Enabled = false;
        return go;
    }

    /// <summary>The daily reward panel, stretched over the menu and hidden; the daily gift fills it.</summary>
    private static GameObject BuildDailyRewardPanel(GameObject canvas, ButtonsChecker checker)
    {
        var panel = UiBuilder.CreateRect(canvas, DailyRewardPanelName, UiAnchor.Stretch, Vector2.Zero).GameObject;
        UiScreen.Mark(panel, checker.DailyRewardBackButton);
        // Hidden before it is filled, so the contents are added under an inactive panel and do not
        // show over the menu while it is being built.
        panel.SetActive(false);
        Rewards.DailyRewardPanel.Build(panel, checker);
        return panel;
    }
}
