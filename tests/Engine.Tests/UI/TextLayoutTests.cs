/*
 * Checks how text is broken into lines, aligned in a box and cached by a text element. The first
 * tests drive TextLayout directly: Build splits and measures the string, then Align gives the
 * finished lines their offsets. A fixed-width measurer makes the expected numbers easy to work out
 * by hand, while a real font checks the same rules with uneven letters. The later tests go through
 * UiRig and a text element, where the layout also depends on the rect, the canvas scale and the
 * measurer handed to the rig.
 */
using System.Numerics;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.UI;

public class TextLayoutTests
{
    // With the fixed-width measurer at font size 20 every character is 10 units wide and a line 20 tall.
    [Theory]
    [InlineData("aaa bbb ccc", 75f, "aaa bbb|ccc")]
    [InlineData("aaa bbb ccc", 70f, "aaa bbb|ccc")] // exactly at the limit still fits
    [InlineData("aaa bbb ccc", 1000f, "aaa bbb ccc")]
    [InlineData("aaa bbb ccc", 30f, "aaa|bbb|ccc")]
    [InlineData("aaa   bbb", 45f, "aaa|bbb")] // the spaces at a break go with neither line
    [InlineData("abcdefgh", 35f, "abc|def|gh")] // a word wider than the limit is split
    [InlineData("aaa bbbbbbbb c", 45f, "aaa|bbbb|bbbb|c")]
    [InlineData("x", 5f, "x")] // at least one character a line
    [InlineData("aa\nbb cc", 55f, "aa|bb cc")]
    [InlineData("aa\n\nbb", float.PositiveInfinity, "aa||bb")]
    [InlineData("one two three", float.PositiveInfinity, "one two three")]
    public void Lines_break_at_spaces_within_the_width(string text, float maxWidth, string expected)
    {
        var layout = new TextLayout();

        layout.Build(text, new FixedWidthMeasurer(), null, 20f, 1f, maxWidth);

        // A line is a Start and Length into the source text, so the pieces are cut out of the
        // string and joined with a bar for comparison.
        Assert.Equal(expected, string.Join('|', layout.Lines.Select(l => text.Substring(l.Start, l.Length))));
        Assert.All(layout.Lines, l => Assert.Equal(l.Length * 10f, l.Width));
        // The size is the widest line by the line count: "aaa bbb|ccc" gives 70 by 40.
        Assert.Equal(new Vector2(layout.Lines.Max(l => l.Width), layout.Lines.Count * 20f), layout.Size);
    }

    [Fact]
    public void Empty_text_has_no_lines()
    {
        var layout = new TextLayout();
        layout.Build("", new FixedWidthMeasurer(), null, 20f, 1f, 100f);

        Assert.Empty(layout.Lines);
        // Without lines the height is zero too, not the height of one blank line.
        Assert.Equal(Vector2.Zero, layout.Size);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(120f)]
    [InlineData(250f)]
    public void Real_text_wraps_within_the_width_at_spaces_only(float maxWidth)
    {
        const string text = "The quick brown fox jumps over the lazy dog while the patrol bike waits at the lights";
        var layout = new TextLayout();

        layout.Build(text, new FontMeasurer(TestFonts.Regular), null, 18f, 1.5f, maxWidth);

        // Guards the test itself: with a single line the checks on breaks would prove nothing.
        Assert.True(layout.Lines.Count > 1);
        foreach (var line in layout.Lines)
        {
            Assert.True(line.Width <= maxWidth + 1e-3f, $"line {line} is wider than {maxWidth}");
            Assert.True(line.Start == 0 || text[line.Start - 1] == ' ', $"line {line} starts inside a word");
            var end = line.Start + line.Length;
            Assert.True(end == text.Length || text[end] == ' ', $"line {line} ends inside a word");
        }

        // One space per break restores the whole text, so no word was lost or repeated.
        Assert.Equal(text, string.Join(' ', layout.Lines.Select(l => text.Substring(l.Start, l.Length))));

        // Each line was as full as it could be: the next word would not have fitted.
        var measurer = new FontMeasurer(TestFonts.Regular);
        for (var i = 0; i + 1 < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            // Finds the end of the next line's first word; -1 means that word runs to the end of
            // the text.
            var nextWordEnd = text.IndexOf(' ', layout.Lines[i + 1].Start);
            var longer = text[line.Start..(nextWordEnd < 0 ? text.Length : nextWordEnd)];
            // Measured at 18 * 1.5 = 27 pixels and divided back by 1.5, because Build was given
            // size 18 and scale 1.5.
            Assert.True(measurer.MeasureWidth(null, longer, 18f * 1.5f) / 1.5f > maxWidth, $"'{longer}' would have fitted");
        }
    }

    [Theory]
    [InlineData(TextHorizontalAlignment.Left, TextVerticalAlignment.Top, 0f, 0f)]
    [InlineData(TextHorizontalAlignment.Center, TextVerticalAlignment.Middle, 70f, 30f)]
    [InlineData(TextHorizontalAlignment.Right, TextVerticalAlignment.Bottom, 140f, 60f)]
    public void Alignment_places_each_line_in_the_box(TextHorizontalAlignment h, TextVerticalAlignment v, float firstX, float firstY)
    {
        // Lines "abc" (30 wide) and "a" (10 wide) in a 170x100 box.
        var layout = new TextLayout();
        layout.Build("abc\na", new FixedWidthMeasurer(), null, 20f, 1f, float.PositiveInfinity);

        // Needs the lines from Build. Centred, the first line starts at (170 - 30) / 2 = 70, and
        // the 40 high block at (100 - 40) / 2 = 30.
        layout.Align(new Vector2(170, 100), h, v);

        Assert.Equal(new Vector2(firstX, firstY), layout.Lines[0].Offset);
        // The second line is aligned by its own width of 10: (170 - 10) / 2 = 80 centred, 170 - 10
        // = 160 at the right.
        var secondX = h switch { TextHorizontalAlignment.Center => 80f, TextHorizontalAlignment.Right => 160f, _ => 0f };
        Assert.Equal(new Vector2(secondX, firstY + 20f), layout.Lines[1].Offset);
    }

    [Fact]
    public void A_text_element_wraps_at_its_rect_and_reports_its_preferred_size()
    {
        var rig = new UiRig(new FixedWidthMeasurer());
        var canvas = rig.Canvas();
        var text = UiBuilder.CreateText(canvas.GameObject, "Hint", "aaa bbb ccc", UiAnchor.Center, new Vector2(75, 100), fontSize: 20f);

        // Eleven characters of 10 units. The rect is just 75 wide, but without wrapping the text
        // stays on one line and runs over.
        Assert.Equal(new Vector2(110, 20), text.PreferredSize);
        Assert.Single(text.GetLayout().Lines);

        text.Wrap = true;
        Assert.Equal(2, text.GetLayout().Lines.Count);
        // The preferred width is still that of the unwrapped text, while the height follows the
        // two wrapped lines.
        Assert.Equal(new Vector2(110, 40), text.PreferredSize);

        // The cached layout follows changes of the rect and of the text.
        RectTransform.Of(text.GameObject).SizeDelta = new Vector2(35, 100);
        // A width of 35 holds three characters, so each word gets its own line.
        Assert.Equal(3, text.GetLayout().Lines.Count);
        text.Value = "aaa";
        Assert.Single(text.GetLayout().Lines);
        // Characters are now 20 wide, so 35 holds one and "aaa" is split into three lines.
        text.FontSize = 40f;
        Assert.Equal(3, text.GetLayout().Lines.Count);
    }

    [Fact]
    public void A_layout_is_measured_once_until_something_changes()
    {
        var measurer = new FixedWidthMeasurer();
        var rig = new UiRig(measurer);
        var text = UiBuilder.CreateText(rig.Canvas().GameObject, "Score", "Score 100", UiAnchor.Center, new Vector2(300, 40));
        text.GetLayout();
        // Taken after the first layout, so the loop below must add nothing to it.
        var calls = measurer.Calls;

        for (var i = 0; i < 10; i++)
        {
            text.GetLayout();
        }

        Assert.Equal(calls, measurer.Calls);
        // A new screen size changes the canvas scale and with it the pixel size of the text, so
        // the old widths no longer hold.
        rig.Ui.ScreenSize = new Vector2(2560, 1440);
        text.GetLayout();
        Assert.True(measurer.Calls > calls);
    }

    [Fact]
    public void Text_is_measured_at_the_drawn_pixel_size_and_laid_out_in_reference_units()
    {
        var measurer = new FontMeasurer(TestFonts.Regular);
        var rig = new UiRig(measurer, new Vector2(2560, 1440));
        var text = UiBuilder.CreateText(rig.Canvas().GameObject, "Title", "City Patrol", UiAnchor.Center, new Vector2(400, 60), fontSize: 30f);

        // The canvas doubles everything, so the renderer draws at 60 px; the layout is that halved.
        Assert.Equal(measurer.MeasureWidth(null, "City Patrol", 60f) / 2f, text.PreferredSize.X, 3);
        // 60 pixels from the font, divided by the scale of 2.
        Assert.Equal(30f, text.GetLayout().LineHeight, 3);
    }

    [Fact]
    public void Laying_out_text_without_a_measurer_says_why()
    {
        var rig = new UiRig();
        // Creating the element works without a measurer; the error comes when the layout is first
        // asked for.
        var text = UiBuilder.CreateText(rig.Canvas().GameObject, "Label", "Hello", UiAnchor.Center, new Vector2(100, 30));

        var error = Assert.Throws<InvalidOperationException>(() => text.GetLayout());

        Assert.Contains("text measurer", error.Message, StringComparison.Ordinal);
    }
}
