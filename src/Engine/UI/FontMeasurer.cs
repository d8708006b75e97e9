namespace CityPatrol.Engine.UI;

/// <summary>
/// Measures each <see cref="UiFont"/> with the metrics of its own file, loaded on first use; text with no font
/// uses the default font. The headless counterpart of the window's raylib fonts.
/// </summary>
public sealed class FontMeasurer : ITextMeasurer
{
    private readonly Dictionary<string, TrueTypeMetrics> _faces = new(StringComparer.Ordinal);
    private readonly bool _pixelSnapping;

    public FontMeasurer(string defaultFontPath, bool pixelSnapping = true)
    {
        _pixelSnapping = pixelSnapping;
        Default = Face(defaultFontPath);
    }

    public TrueTypeMetrics Default { get; }

    public TrueTypeMetrics For(UiFont? font) => font is null ? Default : Face(font.Path);

    public float MeasureWidth(UiFont? font, ReadOnlySpan<char> text, float pixelSize) => For(font).MeasureWidth(text, pixelSize);

    public float LineHeight(UiFont? font, float pixelSize) => For(font).LineHeight(pixelSize);

    private TrueTypeMetrics Face(string path)
    {
        if (!_faces.TryGetValue(path, out var face))
        {
            face = TrueTypeMetrics.Load(path, _pixelSnapping);
            _faces.Add(path, face);
        }

        return face;
    }
}
