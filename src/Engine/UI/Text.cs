using System.Numerics;

namespace CityPatrol.Engine.UI;

/// <summary>
/// A string drawn in its element's rectangle. Sizes are in reference units; the layout is measured through the
/// interface's <see cref="ITextMeasurer"/> at the canvas's scale, so it wraps where the drawn text does. Unlike
/// images, text takes no pointer by default (labels would otherwise swallow clicks meant for the game view).
/// </summary>
public sealed class Text : Graphic
{
    [NonSerialized]
    private readonly TextLayout _layout = new();

    [NonSerialized]
    private readonly TextLayout _unwrapped = new();

    [NonSerialized]
    private LayoutKey _layoutKey;

    [NonSerialized]
    private LayoutKey _unwrappedKey;

    private string _value = "";

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Null draws with the default font.</summary>
    public UiFont? Font { get; set; }

    /// <summary>Line height in reference units (the renderer's font size before canvas scaling).</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Multiplies the font's line pitch.</summary>
    public float LineSpacing { get; set; } = 1f;

    public TextHorizontalAlignment HorizontalAlignment { get; set; } = TextHorizontalAlignment.Left;

    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Top;

    /// <summary>Break lines at spaces to stay within the rectangle's width; without it lines run past the edge.</summary>
    public bool Wrap { get; set; }

    /// <summary>
    /// The size the text wants, in reference units: the width of its widest line without wrapping, and the height
    /// of its lines as they are laid out now (wrapped at the current width when <see cref="Wrap"/> is on).
    /// </summary>
    public Vector2 PreferredSize
    {
        get
        {
            var width = Unwrapped().Size.X;
            return new Vector2(width, Wrap ? GetLayout().Size.Y : Unwrapped().Size.Y);
        }
    }

    /// <summary>
    /// The lines as drawn, placed in the current rectangle. Recomputed only when the text, its settings, the
    /// rectangle's size or the canvas scale change; the renderer reads it every frame.
    /// </summary>
    public TextLayout GetLayout()
    {
        var (measurer, scale) = Measuring();
        var size = RectTransform.Size;
        var key = new LayoutKey(_value, Font, FontSize, LineSpacing, Wrap ? size.X : float.PositiveInfinity, scale, measurer);
        if (!key.Equals(_layoutKey))
        {
            _layout.Build(_value, measurer, Font, FontSize, scale, key.MaxWidth, LineSpacing);
            _layoutKey = key;
        }

        _layout.Align(size, HorizontalAlignment, VerticalAlignment);
        return _layout;
    }

    private TextLayout Unwrapped()
    {
        var (measurer, scale) = Measuring();
        var key = new LayoutKey(_value, Font, FontSize, LineSpacing, float.PositiveInfinity, scale, measurer);
        if (!key.Equals(_unwrappedKey))
        {
            _unwrapped.Build(_value, measurer, Font, FontSize, scale, float.PositiveInfinity, LineSpacing);
            _unwrappedKey = key;
        }

        return _unwrapped;
    }

    private (ITextMeasurer Measurer, float Scale) Measuring()
    {
        var ui = Runtime.TryGetService<UiSystem>();
        if (ui?.TextMeasurer is not { } measurer)
        {
            throw new InvalidOperationException($"Text '{Name}' cannot be laid out: the runtime has no UiSystem with a text measurer.");
        }

        var canvas = GetComponentInParent<Canvas>();
        return (measurer, canvas?.GetScaleFactor(ui.ScreenSize) ?? 1f);
    }

    private readonly record struct LayoutKey(
        string? Text, UiFont? Font, float FontSize, float LineSpacing, float MaxWidth, float Scale, ITextMeasurer? Measurer);
}
