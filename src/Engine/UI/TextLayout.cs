using System.Numerics;

namespace CityPatrol.Engine.UI;

/// <summary>
/// Text broken into lines and placed in a rectangle, in reference units. Widths are measured in window pixels at
/// the canvas's scale (the size the renderer draws at) and converted back, so a layout wraps where the drawn text
/// would. Lines break at '\n'; with a width limit they also break at spaces (the spaces at a break belong to
/// neither line), and a word wider than the limit alone is split between characters.
/// </summary>
public sealed class TextLayout
{
    // Float slack so a line measured at exactly the limit still fits.
    private const float FitSlack = 1e-3f;

    // Room for a few lines from the start: a text first laid out in the middle of play (a hint set when it is
    // needed) then takes no allocation.
    private readonly List<TextLine> _lines = new(4);
    private string _text = "";
    private ITextMeasurer? _measurer;
    private UiFont? _font;
    private float _pixelSize;
    private float _pixelsPerUnit = 1f;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Line pitch in reference units.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Width of the widest line and height of all lines, in reference units.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (reference units; infinity for no limit).</summary>
    public void Build(string text, ITextMeasurer measurer, UiFont? font, float fontSize, float pixelsPerUnit, float maxWidth, float lineSpacing = 1f)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measurer);
        _text = text;
        _measurer = measurer;
        _font = font;
        _pixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 1f;
        _pixelSize = fontSize * _pixelsPerUnit;
        _lines.Clear();
        LineHeight = measurer.LineHeight(font, _pixelSize) * lineSpacing / _pixelsPerUnit;

        if (text.Length > 0)
        {
            var start = 0;
            while (true)
            {
                var newline = text.IndexOf('\n', start);
                var end = newline < 0 ? text.Length : newline;
                BreakParagraph(start, end, maxWidth);
                if (newline < 0)
                {
                    break;
                }

                start = newline + 1;
            }
        }

        var widest = 0f;
        foreach (var line in _lines)
        {
            widest = MathF.Max(widest, line.Width);
        }

        Size = new Vector2(widest, _lines.Count * LineHeight);
    }

    /// <summary>Places the lines in a rectangle of <paramref name="box"/> reference units.</summary>
    public void Align(Vector2 box, TextHorizontalAlignment horizontal, TextVerticalAlignment vertical)
    {
        var top = vertical switch
        {
            TextVerticalAlignment.Middle => (box.Y - Size.Y) * 0.5f,
            TextVerticalAlignment.Bottom => box.Y - Size.Y,
            _ => 0f,
        };

        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var left = horizontal switch
            {
                TextHorizontalAlignment.Center => (box.X - line.Width) * 0.5f,
                TextHorizontalAlignment.Right => box.X - line.Width,
                _ => 0f,
            };
            _lines[i] = line with { Offset = new Vector2(left, top + (i * LineHeight)) };
        }
    }

    private void BreakParagraph(int start, int end, float maxWidth)
    {
        if (start == end)
        {
            _lines.Add(new TextLine(start, 0, 0f, Vector2.Zero));
            return;
        }

        var lineStart = start;
        while (lineStart < end)
        {
            var whole = Measure(lineStart, end);
            if (whole <= maxWidth + FitSlack)
            {
                Add(lineStart, end, whole);
                return;
            }

            // Take whole words while they fit.
            var fitEnd = -1;
            var fitWidth = 0f;
            var i = lineStart;
            while (i < end)
            {
                var j = i;
                while (j < end && _text[j] == ' ')
                {
                    j++;
                }

                while (j < end && _text[j] != ' ')
                {
                    j++;
                }

                var width = Measure(lineStart, j);
                if (width > maxWidth + FitSlack)
                {
                    break;
                }

                fitEnd = j;
                fitWidth = width;
                i = j;
            }

            if (fitEnd <= lineStart)
            {
                // The first word alone is too wide: split it, at least one character a line.
                fitEnd = NextCharEnd(lineStart);
                fitWidth = Measure(lineStart, fitEnd);
                while (fitEnd < end)
                {
                    var next = NextCharEnd(fitEnd);
                    var width = Measure(lineStart, next);
                    if (width > maxWidth + FitSlack)
                    {
                        break;
                    }

                    fitEnd = next;
                    fitWidth = width;
                }
            }

            Add(lineStart, fitEnd, fitWidth);
            lineStart = fitEnd;
            while (lineStart < end && _text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    private int NextCharEnd(int at) =>
        at + 1 < _text.Length && char.IsHighSurrogate(_text[at]) && char.IsLowSurrogate(_text[at + 1]) ? at + 2 : at + 1;

    private void Add(int start, int end, float width) => _lines.Add(new TextLine(start, end - start, width, Vector2.Zero));

    private float Measure(int start, int end) =>
        _measurer!.MeasureWidth(_font, _text.AsSpan(start, end - start), _pixelSize) / _pixelsPerUnit;
}
