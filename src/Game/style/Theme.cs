using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;

namespace CityPatrol.Game.Style;

/// <summary>
/// The game's one look: the palette, the type scale and the builders every screen makes its panels, buttons,
/// texts and icons with. Panels have rounded corners and a soft shadow; buttons light up under the pointer and
/// darken while pressed.
/// </summary>
public static class Theme
{
    /// <summary>The game's one line under its name, on the splash, the title and the menu alike.</summary>
    public const string Tagline = "Ride the city. Catch the offenders.";

    // Palette: a night-blue city with police blue and a gold accent.
    public static readonly Color Backdrop = Color.FromHex("#0B1422");
    public static readonly Color Surface = Color.FromHex("#16233A");
    public static readonly Color SurfaceRaised = Color.FromHex("#21334F");
    public static readonly Color SurfaceSunken = Color.FromHex("#0F1A2C");
    public static readonly Color Primary = Color.FromHex("#2F6FD6");
    public static readonly Color Secondary = Color.FromHex("#46587A");
    public static readonly Color Success = Color.FromHex("#2E8B3E");
    public static readonly Color Danger = Color.FromHex("#C23B3B");
    public static readonly Color Accent = Color.FromHex("#F5C84C");
    public static readonly Color TextPrimary = Color.FromHex("#F2F5FA");
    public static readonly Color TextMuted = Color.FromHex("#A9B6CC");
    public static readonly Color Overlay = new(0.02f, 0.03f, 0.06f, 0.62f);
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.5f);

    // Type scale, in reference units (1280x720).
    public const float DisplaySize = 64f;
    public const float TitleSize = 36f;
    public const float HeadingSize = 28f;
    public const float BodySize = 22f;
    public const float SmallSize = 18f;
    public const float ButtonTextSize = 24f;

    // Shapes.
    public const float PanelRadius = 18f;
    public const float ButtonRadius = 12f;
    public const float Spacing = 16f;

    public static readonly UiShadow PanelShadow = new(ShadowColor, new Vector2(0f, -8f), 28f);
    public static readonly UiShadow ButtonShadow = new(ShadowColor.WithAlpha(0.35f), new Vector2(0f, -3f), 8f);

    /// <summary>Tints over a button's colour: brighter under the pointer, darker while held, faded when it cannot be pressed.</summary>
    public static readonly ButtonColors ButtonLooks = new(
        Color.White,
        new Color(1.2f, 1.2f, 1.2f),
        new Color(0.75f, 0.75f, 0.75f),
        new Color(0.55f, 0.55f, 0.6f, 0.55f));

    public static readonly UiFont BoldFont = new(Assets.BoldFont);

    // Painted once per process, by whichever thread asks first; a caller that asks while another thread is
    // painting waits for that picture instead of painting its own.
    private static readonly Lazy<Sprite> CoinArt = new(Icons.Coin);
    private static readonly Lazy<Sprite> PadlockArt = new(Icons.Padlock);
    private static readonly Lazy<Sprite> BadgeArt = new(() => Icons.Badge());

    /// <summary>A gold coin, drawn once and shared.</summary>
    public static Sprite CoinSprite => CoinArt.Value;

    /// <summary>A closed padlock, drawn once and shared.</summary>
    public static Sprite PadlockSprite => PadlockArt.Value;

    /// <summary>The game's logo, a police badge, drawn once and shared.</summary>
    public static Sprite BadgeSprite => BadgeArt.Value;

    /// <summary>The logo painted afresh at <paramref name="size"/> pixels square (the packages' icons).</summary>
    public static Sprite PaintBadge(int size) => Icons.Badge(size);

    /// <summary>
    /// Paints the shared icons on a worker thread, so the first screen that shows them (the logo is a 256-pixel
    /// picture) does not paint them while the player waits. Call once at start-up; harmless to skip.
    /// </summary>
    public static Task PaintIconsInBackground() => Task.Run(() =>
    {
        _ = BadgeArt.Value;
        _ = CoinArt.Value;
        _ = PadlockArt.Value;
    });

    public static Color ColorOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => Secondary,
        ButtonStyle.Success => Success,
        ButtonStyle.Danger => Danger,
        _ => Primary,
    };

    /// <summary>A rounded, shadowed panel (a window, a card).</summary>
    public static Image Panel(GameObject parent, string name, UiAnchor anchor, Vector2 size, Vector2 offset = default, Color? color = null)
    {
        var image = UiBuilder.CreatePanel(parent, name, anchor, size, color ?? Surface, offset);
        image.CornerRadius = PanelRadius;
        image.Shadow = PanelShadow;
        return image;
    }

    /// <summary>A flat rounded panel with no shadow, for insets inside a panel (rows, bar tracks).</summary>
    public static Image Inset(GameObject parent, string name, UiAnchor anchor, Vector2 size, Vector2 offset = default, Color? color = null, float radius = ButtonRadius)
    {
        var image = UiBuilder.CreatePanel(parent, name, anchor, size, color ?? SurfaceSunken, offset);
        image.CornerRadius = radius;
        return image;
    }

    /// <summary>A themed button with a label child named "Label".</summary>
    public static Button Button(
        GameObject parent,
        string name,
        string label,
        UiAnchor anchor,
        Vector2 size,
        Vector2 offset = default,
        Action? onClick = null,
        ButtonStyle style = ButtonStyle.Primary,
        float fontSize = ButtonTextSize) =>
        ButtonOfColor(parent, name, label, anchor, size, offset, onClick, ColorOf(style), fontSize);

    /// <summary>A themed button in a colour of its own (a house colour kept from older screens).</summary>
    public static Button ButtonOfColor(
        GameObject parent,
        string name,
        string label,
        UiAnchor anchor,
        Vector2 size,
        Vector2 offset,
        Action? onClick,
        Color color,
        float fontSize = ButtonTextSize)
    {
        var button = UiBuilder.CreateButton(parent, name, label, anchor, size, offset, onClick, color, fontSize, BoldFont);
        Restyle(button);
        return button;
    }

    /// <summary>Gives a button built elsewhere the theme's shape, shadow and looks, keeping its colour.</summary>
    public static void Restyle(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Colors = ButtonLooks;
        if (button.TargetGraphic is Image image)
        {
            image.CornerRadius = ButtonRadius;
            image.Shadow = ButtonShadow;
        }

        if (button.GameObject.FindChild("Label")?.GetComponent<Text>() is { } text)
        {
            text.Font = BoldFont;
            text.Color = TextPrimary;
        }
    }

    public static Text Display(GameObject parent, string name, string text, UiAnchor anchor, Vector2 size, Vector2 offset = default) =>
        UiBuilder.CreateText(parent, name, text, anchor, size, DisplaySize, Accent, TextHorizontalAlignment.Center, offset, BoldFont);

    public static Text Title(GameObject parent, string name, string text, UiAnchor anchor, Vector2 size, Vector2 offset = default) =>
        UiBuilder.CreateText(parent, name, text, anchor, size, TitleSize, Accent, TextHorizontalAlignment.Center, offset, BoldFont);

    public static Text Heading(GameObject parent, string name, string text, UiAnchor anchor, Vector2 size, Vector2 offset = default, TextHorizontalAlignment alignment = TextHorizontalAlignment.Center) =>
        UiBuilder.CreateText(parent, name, text, anchor, size, HeadingSize, TextPrimary, alignment, offset, BoldFont);

    /// <summary>Body text; wraps inside its rectangle.</summary>
    public static Text Body(GameObject parent, string name, string text, UiAnchor anchor, Vector2 size, Vector2 offset = default, TextHorizontalAlignment alignment = TextHorizontalAlignment.Center)
    {
        var label = UiBuilder.CreateText(parent, name, text, anchor, size, BodySize, TextPrimary, alignment, offset);
        label.Wrap = true;
        return label;
    }

    public static Text Small(GameObject parent, string name, string text, UiAnchor anchor, Vector2 size, Vector2 offset = default, TextHorizontalAlignment alignment = TextHorizontalAlignment.Center) =>
        UiBuilder.CreateText(parent, name, text, anchor, size, SmallSize, TextMuted, alignment, offset);

    /// <summary>The coin icon; takes no pointer, so it never covers a button it sits on.</summary>
    public static Image CoinIcon(GameObject parent, string name, UiAnchor anchor, float size, Vector2 offset = default) =>
        Icon(parent, name, anchor, size, offset, CoinSprite);

    /// <summary>The padlock shown on locked items; takes no pointer.</summary>
    public static Image Padlock(GameObject parent, string name, UiAnchor anchor, float size, Vector2 offset = default) =>
        Icon(parent, name, anchor, size, offset, PadlockSprite);

    /// <summary>The logo; takes no pointer.</summary>
    public static Image Logo(GameObject parent, string name, UiAnchor anchor, float size, Vector2 offset = default) =>
        Icon(parent, name, anchor, size, offset, BadgeSprite);

    private static Image Icon(GameObject parent, string name, UiAnchor anchor, float size, Vector2 offset, Sprite sprite)
    {
        var image = UiBuilder.CreatePanel(parent, name, anchor, new Vector2(size), Color.White, offset, sprite);
        image.RaycastTarget = false;
        return image;
    }
}
