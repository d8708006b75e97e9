/*
 * Assembles the title screen on one canvas, which also carries the two components its buttons
 * call: UIController for Play and Quit, PrivacyPolicy for the policy button. Build creates the
 * music and both components before the widgets, because the controller is handed the music and the
 * button callbacks are bound to the components. After Build returns, control comes back only
 * through those callbacks.
 */
using System.Numerics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// The title screen "Level": the name and badge, Play (to "LoadingScreen", taking the music along), Quit (the quit
/// prompt) and the privacy policy. The menu music starts here. At the first start the advertising consent question
/// comes up over it.
/// </summary>
public static class TitleScene
{
    /// <summary>
    /// These are object names, not labels: the button reading "Quit" is the object "TitleQuit".
    /// </summary>
    public const string PlayButtonName = "Play";
    public const string QuitButtonName = "TitleQuit";
    public const string PrivacyButtonName = "PrivacyPolicy";

    public const string PrivacyNoteName = "PrivacyNote";

    public const string VersionName = "Version";

    public static void Build(SceneContext ctx)
    {
        var camera = ctx.Create("Main Camera").AddComponent<Camera>();
        camera.Background = Color.FromHex("#0B1422");
        var music = MenuMusic.Create(ctx.Runtime);

        var canvas = UiBuilder.CreateCanvas(ctx.Runtime, "TitleCanvas", CanvasLayers.Display).GameObject;
        var controller = canvas.AddComponent<UIController>();
        controller.bgSound = music;
        var privacy = canvas.AddComponent<PrivacyPolicy>();

        Skyline.Build(canvas);
        Theme.Logo(canvas, "Logo", UiAnchor.Center, 150f, new Vector2(0, 205));
        Theme.Display(canvas, "Title", "CITY PATROL", UiAnchor.Center, new Vector2(900, 84), new Vector2(0, 90));
        var subtitle = Theme.Body(canvas, "Subtitle", Theme.Tagline, UiAnchor.Center, new Vector2(700, 36), new Vector2(0, 38));
        subtitle.Color = Theme.TextMuted;

        // The lambda puts off LoadLevel until the click and supplies the scene name; Quit and
        // PP__PrivacyPolicy are passed directly. The button is kept in a local because Mark needs
        // it below.
        var play = Theme.Button(canvas, PlayButtonName, "Play", UiAnchor.Center, new Vector2(320, 76), new Vector2(0, -50), () => controller.LoadLevel(GameConstants.LoadingScreenScene), ButtonStyle.Success, 32f);
        Theme.Button(canvas, QuitButtonName, "Quit", UiAnchor.Center, new Vector2(320, 60), new Vector2(0, -140), controller.Quit, ButtonStyle.Secondary);
        Theme.Button(canvas, PrivacyButtonName, "Privacy policy", UiAnchor.BottomLeft, new Vector2(200, 44), new Vector2(24, 24), privacy.PP__PrivacyPolicy, ButtonStyle.Secondary, Theme.SmallSize);
        // The privacy button starts 24 up and is 44 high, ending at 68, so the note at 76 clears
        // it by 8; a taller button needs this offset raised.
        privacy.failureNote = Theme.Small(canvas, PrivacyNoteName, "", UiAnchor.BottomLeft, new Vector2(900, 30), new Vector2(24, 76), TextHorizontalAlignment.Left);
        privacy.failureNote.Color = Theme.TextMuted;
        // Hidden with empty text at the start; the component keeps its reference, so the note can
        // still be filled and shown later.
        privacy.failureNote.GameObject.SetActive(false);
        var hint = Theme.Small(canvas, "Hint", "Esc: quit", UiAnchor.BottomRight, new Vector2(200, 44), new Vector2(-24, 24), TextHorizontalAlignment.Right);
        hint.Color = Theme.TextMuted;
        var version = Theme.Small(canvas, VersionName, GameVersion.Display, UiAnchor.TopRight, new Vector2(200, 30), new Vector2(-24, -18), TextHorizontalAlignment.Right);
        version.Color = Theme.TextMuted;

        // Comes after the buttons because Play must exist to be the default focus, the button the
        // keys start on.
        UiScreen.Mark(canvas, back: null, defaultFocus: play);
    }
}
