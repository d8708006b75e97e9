using CityPatrol.Engine.Desktop.Native;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Desktop.UI;

/// <summary>
/// Measures text with the very atlases the window draws it from, so lines wrap where the drawn text ends.
/// Needs the window open (an atlas is rasterised on first use of a size).
/// </summary>
public sealed class RaylibTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public float MeasureWidth(UiFont? font, ReadOnlySpan<char> text, float pixelSize) =>
        text.IsEmpty ? 0f : fonts.For(font).Measure(text, pixelSize).X;

    /// <summary>raylib draws a line at the whole pixel size, and the shipped faces have no extra line gap.</summary>
    public float LineHeight(UiFont? font, float pixelSize) => FontCache.SizeFor(pixelSize);
}
