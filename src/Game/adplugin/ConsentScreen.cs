using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Storage;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.AdPlugin;

/// <summary>
/// Asks whether the player agrees to personalised advertising, as a full-screen overlay above everything,
/// ads included. Yes writes "setConsent" = 1; No, the close button and Escape write 0. Shown over the first
/// scene when the player has never answered, and again whenever the settings screen calls <see cref="Show"/>.
/// Game input is blocked while it is up; its buttons read the raw pointer.
/// </summary>
public sealed class ConsentScreen : Component
{
    public const string CanvasName = "ConsentCanvas";
    public const string PanelName = "ConsentPanel";
    public const string YesButtonName = "ConsentYes";
    public const string NoButtonName = "ConsentNo";
    public const string CloseButtonName = "ConsentClose";

    private GameObject? _panel;

    public static ConsentScreen? Instance { get; private set; }

    public bool IsShowing => _panel is { ActiveSelf: true };

    /// <summary>Whether an answer is written to the store; when not, it holds for this run only.</summary>
    public bool KeepsAnswer { get; set; } = true;

    internal static void ResetInstance() => Instance = null;

    /// <summary>Builds the canvas with the hidden question as a root object; the caller keeps it across loads.</summary>
    public static ConsentScreen Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = UiBuilder.CreateCanvas(runtime, CanvasName, CanvasLayers.Consent);
        var screen = canvas.GameObject.AddComponent<ConsentScreen>();
        screen.Build();
        return screen;
    }

    public void Show()
    {
        if (_panel is null || IsShowing)
        {
            return;
        }

        _panel.SetActive(true);
        OverlayGuard.For(Runtime).BlockInput();
    }

    protected override void Awake() => Instance = this;

    protected override void Update()
    {
        if (IsShowing && Input.Raw.BackPressed)
        {
            Answer(false);
        }
    }

    protected override void OnDestroy()
    {
        if (IsShowing)
        {
            OverlayGuard.For(Runtime).ReleaseInput();
        }

        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void Answer(bool consent)
    {
        if (!IsShowing)
        {
            return;
        }

        if (KeepsAnswer)
        {
            Runtime.TryGetService<IPreferences>()?.SetInt(GameConstants.SetConsent, consent ? 1 : 0);
        }

        KelvraAdClient.Instance?.SetPersonalised(consent);
        _panel!.SetActive(false);
        OverlayGuard.For(Runtime).ReleaseInput();
        Log.Info($"Consent: personalised ads {(consent ? "accepted" : "declined")}{(KeepsAnswer ? "" : " for this run only")}");
    }

    private void Build()
    {
        _panel = UiBuilder.CreateBlocker(GameObject, PanelName, Theme.Backdrop.WithAlpha(0.92f)).GameObject;
        var card = Theme.Panel(_panel, "ConsentCard", UiAnchor.Center, new Vector2(720f, 400f));
        Theme.Title(card.GameObject, "ConsentTitle", "Your ads, your choice", UiAnchor.Top, new Vector2(560f, 56f), new Vector2(0f, -28f));
        Theme.Inset(card.GameObject, "Stripe", UiAnchor.Top, new Vector2(72f, 5f), new Vector2(0f, -88f), Theme.Primary, 2.5f);
        Theme.Body(
            card.GameObject,
            "ConsentQuestion",
            "City Patrol is free and shows advertisements. May we show ads picked for you? You can change this later in the settings.",
            UiAnchor.Center,
            new Vector2(620f, 120f),
            new Vector2(0f, 10f));
        var yes = Theme.Button(card.GameObject, YesButtonName, "Yes, personalise", UiAnchor.Bottom, new Vector2(280f, 60f), new Vector2(-155f, 36f), () => Answer(true));
        var no = Theme.Button(card.GameObject, NoButtonName, "No, thanks", UiAnchor.Bottom, new Vector2(280f, 60f), new Vector2(155f, 36f), () => Answer(false), ButtonStyle.Secondary);
        var close = Theme.Button(card.GameObject, CloseButtonName, "X", UiAnchor.TopRight, new Vector2(52f, 52f), new Vector2(-16f, -16f), () => Answer(false), ButtonStyle.Secondary);
        yes.GameObject.AddComponent<OverlayClick>();
        no.GameObject.AddComponent<OverlayClick>();
        close.GameObject.AddComponent<OverlayClick>();
        UiScreen.Mark(_panel, () => Answer(false), no).OverInputBlock = true;
        _panel.SetActive(false);
    }
}
