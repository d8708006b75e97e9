using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;

namespace CityPatrol.Engine.UI;

/// <summary>
/// Shortcuts for building interfaces in scene code. Every element gets a rect transform pinned by a
/// <see cref="UiAnchor"/>: anchor and pivot both sit at that point, so <c>offset</c> moves the element from it in
/// reference units, y up (an element pinned to the top-left corner goes right and down with a (+x, -y) offset).
/// </summary>
public static class UiBuilder
{
    public static readonly Color DefaultButtonColor = new(0.2f, 0.45f, 0.85f);

    /// <summary>A root object with a canvas scaling with the window against <paramref name="referenceResolution"/> (default 1280x720).</summary>
    public static Canvas CreateCanvas(
        GameRuntime runtime,
        string name,
        int sortOrder = 0,
        Vector2? referenceResolution = null,
        float matchWidthOrHeight = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var go = runtime.CreateObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ReferenceResolution = referenceResolution ?? Canvas.DefaultReferenceResolution;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>An empty element (a group to hold others).</summary>
    public static RectTransform CreateRect(GameObject parent, string name, UiAnchor anchor, Vector2 size, Vector2 offset = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = parent.Runtime.CreateObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        Place(rect, anchor, size, offset);
        return rect;
    }

    /// <summary>A plain-colour or sprite panel.</summary>
    public static Image CreatePanel(
        GameObject parent,
        string name,
        UiAnchor anchor,
        Vector2 size,
        Color color,
        Vector2 offset = default,
        Sprite? sprite = null)
    {
        var image = CreateRect(parent, name, anchor, size, offset).GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>A full-parent panel that takes every click aimed below it (popups' dimmed backgrounds, ad overlays).</summary>
    public static Image CreateBlocker(GameObject parent, string name, Color color) =>
        CreatePanel(parent, name, UiAnchor.Stretch, Vector2.Zero, color);

    public static Text CreateText(
        GameObject parent,
        string name,
        string text,
        UiAnchor anchor,
        Vector2 size,
        float fontSize = 24f,
        Color? color = null,
        TextHorizontalAlignment alignment = TextHorizontalAlignment.Center,
        Vector2 offset = default,
        UiFont? font = null)
    {
        var label = CreateRect(parent, name, anchor, size, offset).GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.HorizontalAlignment = alignment;
        label.VerticalAlignment = TextVerticalAlignment.Middle;
        label.Font = font;
        return label;
    }

    /// <summary>
    /// A button: an image (its tint target) with a centred label child named "Label" filling it. The label takes no
    /// pointer, so a click on it reaches the button.
    /// </summary>
    public static Button CreateButton(
        GameObject parent,
        string name,
        string label,
        UiAnchor anchor,
        Vector2 size,
        Vector2 offset = default,
        Action? onClick = null,
        Color? color = null,
        float fontSize = 24f,
        UiFont? font = null)
    {
        var image = CreatePanel(parent, name, anchor, size, color ?? DefaultButtonColor, offset);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        CreateText(image.GameObject, "Label", label, UiAnchor.Stretch, Vector2.Zero, fontSize, Color.White, TextHorizontalAlignment.Center, default, font);
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>Pins an element; with <see cref="UiAnchor.Stretch"/> <paramref name="size"/> is the size delta (0 fills the parent).</summary>
    public static void Place(RectTransform rect, UiAnchor anchor, Vector2 size, Vector2 offset = default)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (anchor == UiAnchor.Stretch)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.Pivot = new Vector2(0.5f);
            rect.SizeDelta = size;
            rect.AnchoredPosition = offset;
            return;
        }

        var point = PointOf(anchor);
        rect.AnchorMin = point;
        rect.AnchorMax = point;
        rect.Pivot = point;
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
    }

    /// <summary>The anchor point in parent fractions, y up.</summary>
    public static Vector2 PointOf(UiAnchor anchor) => anchor switch
    {
        UiAnchor.TopLeft => new Vector2(0f, 1f),
        UiAnchor.Top => new Vector2(0.5f, 1f),
        UiAnchor.TopRight => new Vector2(1f, 1f),
        UiAnchor.Left => new Vector2(0f, 0.5f),
        UiAnchor.Right => new Vector2(1f, 0.5f),
        UiAnchor.BottomLeft => new Vector2(0f, 0f),
        UiAnchor.Bottom => new Vector2(0.5f, 0f),
        UiAnchor.BottomRight => new Vector2(1f, 0f),
        _ => new Vector2(0.5f, 0.5f),
    };
}
