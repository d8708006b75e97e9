namespace CityPatrol.Engine.UI;

/// <summary>
/// Measures text the way the renderer will draw it, so wrapping and preferred sizes agree with what appears on
/// the window. Sizes are in window pixels; the font size is the height of a line of text as the renderer means
/// it (raylib's, which is the font's ascent to descent). A null font means the default font.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of text (no line breaks in it) in pixels.</summary>
    float MeasureWidth(UiFont? font, ReadOnlySpan<char> text, float pixelSize);

    /// <summary>Distance from one line's top to the next line's top, in pixels.</summary>
    float LineHeight(UiFont? font, float pixelSize);
}
