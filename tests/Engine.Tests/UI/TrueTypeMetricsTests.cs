/*
 * Checks the font reader against known values of DejaVu Sans, against raylib's advances and
 * against its own second character map. Two faces of the same file are shared by the tests: Exact
 * scales advances linearly, while Snapped rounds the size and uses whole-pixel advances. Most
 * expectations follow from units * size / 2384, the height from ascender to descender. Some tests
 * read the font's bytes and alter or cut them before passing them to FromBytes, using FindTable to
 * locate the tables. The last one goes through FontMeasurer, which chooses the metrics by font.
 */
using System.Buffers.Binary;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Tests.UI;

public class TrueTypeMetricsTests
{
    /// <summary>
    /// Loaded once on first use and shared, since parsing the font for each test case would be
    /// repeated work. Snapping is left at its default here, which the tests expect to be on.
    /// </summary>
    private static readonly Lazy<TrueTypeMetrics> SnappedFace = new(() => TrueTypeMetrics.Load(TestFonts.Regular));
    private static readonly Lazy<TrueTypeMetrics> ExactFace = new(() => TrueTypeMetrics.Load(TestFonts.Regular, pixelSnapping: false));

    private static TrueTypeMetrics Snapped => SnappedFace.Value;

    private static TrueTypeMetrics Exact => ExactFace.Value;

    [Fact]
    public void Reads_the_faces_own_tables()
    {
        // DejaVu Sans: 2048 units per em, hhea ascender 1901 and descender -483, no line gap.
        Assert.Equal(2048, Exact.UnitsPerEm);
        Assert.Equal(1901, Exact.Ascender);
        Assert.Equal(-483, Exact.Descender);
        Assert.Equal(0, Exact.LineGap);
        Assert.True(Exact.GlyphCount > 5000);
        Assert.Equal(569, Exact.AdvanceUnits(Exact.GlyphIndex('i')));
        Assert.Equal(2025, Exact.AdvanceUnits(Exact.GlyphIndex('W')));
        Assert.Equal(651, Exact.AdvanceUnits(Exact.GlyphIndex(' ')));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("ab")]
    [InlineData("abc")]
    [InlineData("abc def")]
    [InlineData("abc def, ghi!")]
    public void Width_grows_with_every_character(string text)
    {
        foreach (var face in new[] { Exact, Snapped })
        {
            // An empty text has no prefix, so -1 stands in for it and lets a width of zero pass as
            // larger.
            var shorter = text.Length == 0 ? -1f : face.MeasureWidth(text.AsSpan(0, text.Length - 1), 24);
            var width = face.MeasureWidth(text, 24);
            Assert.True(width > shorter, $"'{text}' measures {width}, its prefix {shorter}");
            Assert.True(face.MeasureWidth(text + "x", 24) > width);
        }
    }

    [Fact]
    public void Narrow_letters_measure_narrower_than_wide_ones()
    {
        // In font units 3 * 3 * 569 = 5121 against 3 * 2025 = 6075, so even three times the narrow
        // text is still shorter.
        Assert.True(Exact.MeasureWidth("iii", 24) * 3 < Exact.MeasureWidth("WWW", 24));
        Assert.True(Snapped.MeasureWidth("iii", 24) * 3 < Snapped.MeasureWidth("WWW", 24));
    }

    [Theory]
    [InlineData("Score: 1250")]
    [InlineData("Press START to ride")]
    [InlineData("WWW")]
    public void Exact_widths_scale_linearly_with_the_size(string text)
    {
        var at12 = Exact.MeasureWidth(text, 12);

        Assert.Equal(at12 * 2, Exact.MeasureWidth(text, 24), 3);
        Assert.Equal(at12 * 3.5f, Exact.MeasureWidth(text, 42), 3);
        Assert.Equal(12 * 3.5f, Exact.LineHeight(42), 3);
    }

    [Fact]
    public void The_size_maps_ascent_to_descent_like_raylib()
    {
        // A 24 px font is 24 px from ascent to descent, so an advance scales by 24 / 2384, not by 24 / 2048.
        Assert.Equal(2025 * 24f / 2384, Exact.MeasureWidth("W", 24), 3);
        Assert.Equal(24f, Exact.LineHeight(24), 3);
    }

    // Advances raylib 5.5 puts in its atlas for DejaVu Sans (LoadFontData), which the window measures with.
    [Theory]
    [InlineData(' ', 13, 3)]
    [InlineData('i', 13, 3)]
    [InlineData('W', 13, 11)]
    [InlineData(' ', 24, 6)]
    [InlineData('i', 24, 5)]
    [InlineData('W', 24, 20)]
    [InlineData('?', 24, 10)]
    [InlineData('A', 24, 14)]
    [InlineData('\u00E9', 24, 12)]
    [InlineData('W', 26, 22)]
    [InlineData('A', 37, 21)]
    [InlineData('.', 37, 10)]
    public void Snapped_advances_match_raylibs_atlas(char c, int size, int pixels)
    {
        // Whole pixels, so compared without tolerance. The fraction is dropped, not rounded: 'i'
        // at 24 is 569 * 24 / 2384 = 5.73 and counts as 5.
        Assert.Equal(pixels, Snapped.MeasureWidth([c], size));
        // Each advance is cut to whole pixels before adding: three 'i' at 24 make 15, where
        // cutting the sum of 17.18 would give 17.
        Assert.Equal(pixels * 3, Snapped.MeasureWidth([c, c, c], size));
    }

    [Fact]
    public void Snapping_rounds_the_size_to_whole_pixels()
    {
        Assert.Equal(Snapped.MeasureWidth("Speed 88 km/h", 24), Snapped.MeasureWidth("Speed 88 km/h", 23.6f));
        Assert.Equal(24f, Snapped.LineHeight(23.6f));
        // Shows that the equality above comes from snapping and not from a text too short to tell
        // the sizes apart.
        Assert.NotEqual(Exact.MeasureWidth("Speed 88 km/h", 24), Exact.MeasureWidth("Speed 88 km/h", 23.6f));
    }

    [Fact]
    public void Missing_characters_measure_as_a_question_mark()
    {
        // U+0378 is unassigned, so no font has it.
        Assert.Equal(0, Exact.GlyphIndex(0x0378));
        // Glyph index 0 means not found; the width then has to be that of the question mark,
        // whatever the font's glyph 0 measures.
        Assert.Equal(Exact.MeasureWidth("a?b", 24), Exact.MeasureWidth("a\u0378b", 24));
    }

    [Fact]
    public void Characters_beyond_the_basic_plane_come_from_the_full_unicode_map()
    {
        // DejaVu Sans has the Tai Xuan Jing symbols (U+1D300..U+1D356).
        var glyph = Exact.GlyphIndex(0x1D300);
        Assert.NotEqual(0, glyph);

        // In a string this character is a surrogate pair. Measuring has to join both halves into
        // one code point, or it would look up two characters the font lacks.
        var pair = char.ConvertFromUtf32(0x1D300);
        Assert.Equal(Exact.AdvanceUnits(glyph) * 24f / 2384, Exact.MeasureWidth(pair, 24), 3);
    }

    [Fact]
    public void The_basic_plane_map_agrees_with_the_full_map()
    {
        // Hide the full-Unicode subtables so the format 4 map is read instead.
        var bytes = File.ReadAllBytes(TestFonts.Regular);
        // The map table starts with a version and a count, two bytes each, and its 8-byte records
        // follow from byte 4.
        var cmap = FindTable(bytes, "cmap");
        var count = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(cmap + 2));
        var hidden = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (8 * i);
            // Offsets count from the start of the cmap table, not of the file, and each subtable
            // opens with its format number.
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(record + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(cmap + offset)) == 12)
            {
                // Changes the platform id in the copy held in memory; the font file stays as it
                // is.
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(record), 7); // not a Unicode platform
                hidden++;
            }
        }

        Assert.True(hidden > 0, "the test font has no format 12 map to hide");
        var basic = TrueTypeMetrics.FromBytes(bytes, pixelSnapping: false);

        var mapped = 0;
        // Compares code by code across the 16-bit range, with the shared Exact face still reading
        // the untouched file.
        for (var c = 0; c < 0xFFFF; c++)
        {
            Assert.True(Exact.GlyphIndex(c) == basic.GlyphIndex(c), $"U+{c:X4}: {Exact.GlyphIndex(c)} vs {basic.GlyphIndex(c)}");
            mapped += basic.GlyphIndex(c) != 0 ? 1 : 0;
        }

        // Two maps that find nothing would agree as well, so a good number of real hits is
        // required.
        Assert.True(mapped > 3000, $"only {mapped} characters mapped");
        // Format 4 holds 16-bit codes, so this character being absent confirms that the full map
        // was really hidden.
        Assert.Equal(0, basic.GlyphIndex(0x1D300));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("header only")]
    [InlineData("noise")]
    [InlineData("tables cut short")]
    public void A_broken_file_is_rejected_with_its_name(string damage)
    {
        var real = File.ReadAllBytes(TestFonts.Regular);
        // The cases fail at different depths: no header, a 12-byte header without its table
        // records, random bytes, and intact records that point past the end of the data.
        var data = damage switch
        {
            "empty" => [],
            "header only" => real[..12],
            "noise" => NoiseBytes(4096),
            _ => real[..(FindTable(real, "hmtx") + 100)],
        };

        var error = Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.FromBytes(data, "broken.ttf"));

        Assert.Contains("broken.ttf", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_font_measurer_picks_each_fonts_own_file()
    {
        var boldPath = Path.Combine(Path.GetDirectoryName(TestFonts.Regular)!, "DejaVuSans-Bold.ttf");
        // The bold face is looked for beside the regular one, so a clear message is given when the
        // regular font came from a folder without it.
        Assert.True(File.Exists(boldPath), $"no bold face at {boldPath}");
        var measurer = new FontMeasurer(TestFonts.Regular);
        var bold = new UiFont(boldPath);

        // A null font stands for the path given to the constructor, measured with snapping.
        Assert.Equal(Snapped.MeasureWidth("Arrest!", 30), measurer.MeasureWidth(null, "Arrest!", 30));
        Assert.True(measurer.MeasureWidth(bold, "Arrest!", 30) > measurer.MeasureWidth(null, "Arrest!", 30));
        // The two UiFont objects differ but name the same path, so the metrics are shared and not
        // loaded again.
        Assert.Same(measurer.For(bold), measurer.For(new UiFont(boldPath)));
    }

    private static byte[] NoiseBytes(int length)
    {
        var bytes = new byte[length];
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Walks the font's table directory: the table count at byte 4, then 16-byte records from byte
    /// 12 holding a four-letter tag and, 8 bytes in, the table's offset from the start of the file.
    /// A tag that is not there throws, so a test cannot go on with a wrong offset.
    /// </summary>
    private static int FindTable(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (16 * i);
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
            {
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            }
        }

        throw new InvalidOperationException($"no {tag} table");
    }
}
