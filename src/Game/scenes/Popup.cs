using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Tweens;
using CityPatrol.Engine.UI;
using CityPatrol.Game.Frontend;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// Builds the game's popups: a dimming overlay and a window, each with its own open/close tween, under a root
/// that carries the <see cref="PanelAnimation"/>. Both start closed and hidden.
/// </summary>
public static class Popup
{
    public static readonly UiColor WindowColor = UiColor.FromHex("#16233A");
    public static readonly UiColor TitleColor = UiColor.FromHex("#F5C84C");
    public static readonly UiColor BodyColor = UiColor.FromHex("#E8EDF5");
    public static readonly UiColor GoColor = UiColor.FromHex("#2E7D32");
    public static readonly UiColor NeutralColor = UiColor.FromHex("#2F6FD6");
    public static readonly UiColor StopColor = UiColor.FromHex("#B23A3A");

    /// <summary>A popup named <paramref name="name"/>; returns its window to put texts and buttons in.</summary>
    public static GameObject Create(GameObject canvas, string name, string title, Vector2 size, out PanelAnimation animation)
    {
        var root = UiBuilder.CreateRect(canvas, name, UiAnchor.Stretch, Vector2.Zero).GameObject;
        var overlay = UiBuilder.CreateBlocker(root, "Overlay", new UiColor(0.02f, 0.03f, 0.06f, 0.62f)).GameObject.AddComponent<UiTween>();
        overlay.Effects = UiTweenEffects.Fade;
        overlay.Duration = 0.2f;
        var window = UiBuilder.CreatePanel(root, "Window", UiAnchor.Center, size, WindowColor);
        UiBuilder.CreatePanel(window.GameObject, "Stripe", UiAnchor.Top, new Vector2(size.X, 8), UiColor.FromHex("#2F6FD6"));
        var windowTween = window.GameObject.AddComponent<UiTween>();
        windowTween.Effects = UiTweenEffects.Scale | UiTweenEffects.Fade;
        windowTween.ClosedScale = 0.7f;
        windowTween.Duration = 0.25f;
        UiBuilder.CreateText(window.GameObject, "Title", title, UiAnchor.Top, new Vector2(size.X - 40, 56), 34f, TitleColor, offset: new Vector2(0, -24));
        overlay.GameObject.SetActive(false);
        window.GameObject.SetActive(false);
        UiScreen.Mark(root);
        animation = root.AddComponent<PanelAnimation>();
        animation.Overlay = overlay;
        animation.popUp = windowTween;
        return window.GameObject;
    }

    public static Button AddButton(GameObject window, string name, string label, Vector2 offset, UiColor color, Action onClick, float width = 170f) =>
        UiBuilder.CreateButton(window, name, label, UiAnchor.Bottom, new Vector2(width, 56), offset + new Vector2(0, 28), onClick, color, 24f);
}
