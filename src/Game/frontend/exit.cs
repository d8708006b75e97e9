using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Tweens;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Core;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Frontend;

#pragma warning disable CS8981 // The component's name is lower case, as the game's design names it.

/// <summary>
/// The quit prompt. Every scene holds one; the first that starts lives across loads and every later one removes
/// itself, so there is only ever one. The back key (Escape) opens it unless the interface used that key to go
/// back this frame; while it is open the game is frozen (a hold of its own, so closing it leaves a game that was
/// paused before still paused) and the back key does nothing. "Quit" ends the game, "Keep playing" closes it.
/// </summary>
public sealed class exit : Component
{
    public const string ObjectName = "QuitPrompt";
    public const string WindowName = "QuitWindow";
    public const string QuitButtonName = "QuitGame";
    public const string KeepPlayingButtonName = "KeepPlaying";
    // Under the ads: a full-screen ad takes the keys and the pointer while it is up, so it must also be what is
    // seen on top, also when it comes while the prompt is open.

    /// <summary>The one prompt kept across loads; empty until the first prompt starts.</summary>
    public static GameObject? instanc;

    /// <summary>Not read.</summary>
    public GameObject? ExitPanel;

    /// <summary>Whether the prompt is open.</summary>
    public bool exitcall;

    /// <summary>The object tagged "Player" when the prompt started; nothing reads it later.</summary>
    public GameObject? Player;

    /// <summary>Whether the prompt has been closed (cleared by opening).</summary>
    public bool closepanel;

    public UiTween? Overlay;

    public UiTween? PopUp;

    private bool _duplicate;

    /// <summary>The prompt kept for <paramref name="runtime"/>, if one has started there.</summary>
    public static exit? Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return instanc is { IsDestroyed: false } go && ReferenceEquals(go.Runtime, runtime) ? go.GetComponent<exit>() : null;
    }

    /// <summary>Builds a closed prompt on a canvas of its own, above the game's panels and below the ads and the consent question.</summary>
    public static exit Build(GameRuntime runtime)
    {
        var canvas = UiBuilder.CreateCanvas(runtime, ObjectName, CanvasLayers.QuitPrompt).GameObject;
        var prompt = canvas.AddComponent<exit>();

        var overlay = UiBuilder.CreateBlocker(canvas, "QuitOverlay", Theme.Overlay).GameObject.AddComponent<UiTween>();
        overlay.Effects = UiTweenEffects.Fade;
        overlay.Duration = 0.15f;

        var size = new Vector2(560, 290);
        var window = Theme.Panel(canvas, WindowName, UiAnchor.Center, size);
        var tween = window.GameObject.AddComponent<UiTween>();
        tween.Effects = UiTweenEffects.Scale | UiTweenEffects.Fade;
        tween.ClosedScale = 0.85f;
        tween.Duration = 0.2f;
        Theme.Title(window.GameObject, "Title", "Quit City Patrol?", UiAnchor.Top, new Vector2(size.X - 48, 56), new Vector2(0, -26));
        Theme.Body(window.GameObject, "Message", "Your progress, coins and bikes are saved.", UiAnchor.Top, new Vector2(size.X - 64, 60), new Vector2(0, -92));
        Theme.Button(window.GameObject, QuitButtonName, "Quit", UiAnchor.Bottom, new Vector2(220, 60), new Vector2(-125, 32), prompt.Quit, ButtonStyle.Danger);
        var keep = Theme.Button(window.GameObject, KeepPlayingButtonName, "Keep playing", UiAnchor.Bottom, new Vector2(220, 60), new Vector2(125, 32), prompt.exitclose);

        // The keyboard moves between the two buttons; the back key is left to the prompt itself (it does nothing).
        UiScreen.Mark(window.GameObject, back: null, defaultFocus: keep);

        overlay.GameObject.SetActive(false);
        window.GameObject.SetActive(false);
        prompt.ExitPanel = window.GameObject;
        prompt.Overlay = overlay;
        prompt.PopUp = tween;
        return prompt;
    }

    /// <summary>Opens the prompt and freezes the game; nothing when it is open already.</summary>
    public void Exit()
    {
        if (exitcall)
        {
            return;
        }

        (Overlay ?? throw new InvalidOperationException("The quit prompt has no overlay.")).Toggle();
        (PopUp ?? throw new InvalidOperationException("The quit prompt has no window.")).Toggle();
        exitcall = true;
        GameFreeze.Of(Runtime).Hold(FreezeReasons.QuitPrompt);
        closepanel = false;
    }

    /// <summary>
    /// Closes the prompt and gives back the time it froze: a game paused before it opened stays paused. Nothing
    /// when it is not open, so a stray call cannot show it.
    /// </summary>
    public void exitclose()
    {
        if (closepanel || !exitcall)
        {
            return;
        }

        exitcall = false;
        closepanel = true;
        (Overlay ?? throw new InvalidOperationException("The quit prompt has no overlay.")).Toggle();
        (PopUp ?? throw new InvalidOperationException("The quit prompt has no window.")).Toggle();
        GameFreeze.Of(Runtime).Release(FreezeReasons.QuitPrompt);
    }

    /// <summary>Ends the game.</summary>
    public void Quit()
    {
        Runtime.Log.Info("Quit from the quit prompt.");
        Runtime.TryGetService<IPlatformServices>()?.Quit();
    }

    protected override void Start()
    {
        if (Of(Runtime) is null)
        {
            Runtime.KeepAcrossLoads(GameObject);
            instanc = GameObject;
        }
        else if (!ReferenceEquals(instanc, GameObject))
        {
            _duplicate = true;
            Runtime.Destroy(GameObject);
        }

        Player = Runtime.FindWithTag("Player");
    }

    protected override void Update()
    {
        if (_duplicate || exitcall || !Input.BackPressed)
        {
            return;
        }

        // Escape (or the pad's B) in a sub-screen goes back there instead.
        if (Runtime.TryGetService<UiNavigation>() is { BackConsumedThisFrame: true })
        {
            return;
        }

        Exit();
    }
}
