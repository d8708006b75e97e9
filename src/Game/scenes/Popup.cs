using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Tweens;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Style;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// Builds the game's popups in the game's look (<see cref="Theme"/>): a dimming overlay and a rounded, shadowed
/// window, each with its own open/close tween, under a root that carries the <see cref="PanelAnimation"/>. Both
/// start closed and hidden.
/// </summary>
public static class Popup
{
    public static readonly Color WindowColor = Theme.Surface;
    public static readonly Color TitleColor = Theme.Accent;
    public static readonly Color BodyColor = Theme.TextPrimary;
    public static readonly Color GoColor = Theme.Success;
    public static readonly Color NeutralColor = Theme.Primary;
    public static readonly Color StopColor = Theme.Danger;

    /// <summary>A popup named <paramref name="name"/>; returns its window to put texts and buttons in.</summary>
    public static GameObject Create(GameObject canvas, string name, string title, Vector2 size, out PanelAnimation animation)
    {
        var root = UiBuilder.CreateRect(canvas, name, UiAnchor.Stretch, Vector2.Zero).GameObject;
        var overlay = UiBuilder.CreateBlocker(root, "Overlay", Theme.Overlay).GameObject.AddComponent<UiTween>();
        overlay.Effects = UiTweenEffects.Fade;
        overlay.Duration = 0.2f;
        var window = Theme.Panel(root, "Window", UiAnchor.Center, size);
        var windowTween = window.GameObject.AddComponent<UiTween>();
        windowTween.Effects = UiTweenEffects.Scale | UiTweenEffects.Fade;
        windowTween.ClosedScale = 0.7f;
        windowTween.Duration = 0.25f;
        Theme.Title(window.GameObject, "Title", title, UiAnchor.Top, new Vector2(size.X - 40, 56), new Vector2(0, -24));
        Theme.Inset(window.GameObject, "Stripe", UiAnchor.Top, new Vector2(72, 5), new Vector2(0, -84), Theme.Primary, 2.5f);
        overlay.GameObject.SetActive(false);
        window.GameObject.SetActive(false);
        UiScreen.Mark(root);
        animation = root.AddComponent<PanelAnimation>();
        animation.Overlay = overlay;
        animation.popUp = windowTween;
        return window.GameObject;
    }

    /// <summary>
    /// The button the keys start on when the popup opens: the way forward (Next, Try again, Resume), which Enter
    /// or the gamepad's A then takes at once. Without it the first button in the window would.
    /// </summary>
    public static void FocusFirst(GameObject window, Button button)
    {
        ArgumentNullException.ThrowIfNull(window);
        window.Transform.Parent!.GameObject.GetComponent<UiScreen>()!.DefaultFocus = button;
    }

    public static Button AddButton(GameObject window, string name, string label, Vector2 offset, Color color, Action onClick, float width = 170f) =>
        Theme.ButtonOfColor(window, name, label, UiAnchor.Bottom, new Vector2(width, 56), offset + new Vector2(0, 28), onClick, color);
}
