using System.Globalization;
using System.Numerics;
using CityPatrol.Engine.Desktop.UI;
using Raylib_cs;

namespace CityPatrol.Engine.Desktop.Diagnostics;

/// <summary>
/// The F3 overlay in the top-right corner: frames per second, frame time, the 1% worst frame time over the
/// last two seconds, and the draw calls of the previous frame. Text is formatted into a reused buffer.
/// </summary>
public sealed class FrameTimeOverlay
{
    private const float FontSize = 16f;
    private const float Padding = 8f;
    private const float Width = 220f;
    private static readonly Color Panel = new(0, 0, 0, 170);
    private readonly char[] _line = new char[64];

    public FrameTimeStats Stats { get; } = new();

    public bool Visible { get; set; }

    public void Toggle() => Visible = !Visible;

    /// <summary>Draws inside BeginDrawing; returns the draw batches used (the panel and its text).</summary>
    public int Draw(FontLibrary fonts, int screenWidth, int drawCalls)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        var lineHeight = FontSize + 4f;
        var x = screenWidth - Width - Padding;
        var y = Padding;
        Raylib.DrawRectangleRec(new Rectangle(x, y, Width, (lineHeight * 4f) + (Padding * 2f)), Panel);
        var font = fonts.Default;
        var at = new Vector2(x + Padding, y + Padding);
        var worst = Stats.WorstOnePercentSeconds() * 1000.0;
        font.Draw(Format("FPS ", Stats.FramesPerSecond, "F1", ""), at, FontSize, Color.White);
        at.Y += lineHeight;
        font.Draw(Format("frame ", Stats.LastFrameSeconds * 1000.0, "F2", " ms"), at, FontSize, Color.White);
        at.Y += lineHeight;
        font.Draw(Format("1% worst ", worst, "F2", " ms"), at, FontSize, Color.White);
        at.Y += lineHeight;
        font.Draw(Format("draw calls ", drawCalls, "F0", ""), at, FontSize, Color.White);
        return 2;
    }

    private ReadOnlySpan<char> Format(string label, double value, string format, string unit)
    {
        var span = _line.AsSpan();
        label.CopyTo(span);
        var n = label.Length;
        value.TryFormat(span[n..], out var written, format, CultureInfo.InvariantCulture);
        n += written;
        unit.CopyTo(span[n..]);
        return span[..(n + unit.Length)];
    }
}
