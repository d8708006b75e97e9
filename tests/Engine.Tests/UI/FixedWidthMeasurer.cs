using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.UI;

/// <summary>Every character is half the font size wide and a line is the font size tall, so layouts are exact.</summary>
internal sealed class FixedWidthMeasurer : ITextMeasurer
{
    public int Calls { get; private set; }

    public float MeasureWidth(UiFont? font, ReadOnlySpan<char> text, float pixelSize)
    {
        Calls++;
        return text.Length * pixelSize * 0.5f;
    }

    public float LineHeight(UiFont? font, float pixelSize) => pixelSize;
}
