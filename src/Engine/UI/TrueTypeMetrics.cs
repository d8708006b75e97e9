using System.Buffers.Binary;

namespace CityPatrol.Engine.UI;

/// <summary>
/// Horizontal metrics of one TrueType face, read from its own tables (head, hhea, maxp, cmap format 4 and 12,
/// hmtx), so text is measured headless exactly as the window draws it. The size convention is raylib's (stb
/// truetype's "pixel height"): a font size of N pixels maps the ascent-to-descent height onto N pixels, so an
/// advance in font units scales by N / (ascender - descender), not by N / unitsPerEm.
/// <para>
/// With <see cref="PixelSnapping"/> (the default) sizes round to whole pixels and every advance truncates to whole
/// pixels, as in raylib's glyph atlas; without it widths are exact and linear in the size. Characters the face
/// lacks measure as '?', the glyph raylib falls back to. Kerning is ignored, as raylib ignores it.
/// </para>
/// </summary>
public sealed class TrueTypeMetrics : ITextMeasurer
{
    private const int Bmp = 0x10000;

    private readonly ushort[] _advances;
    private readonly ushort[] _bmpGlyphs = new ushort[Bmp];
    private readonly (uint Start, uint End, uint Glyph)[] _supplementary;
    private readonly int _fallbackGlyph;

    private TrueTypeMetrics(ReadOnlySpan<byte> data, string source)
    {
        Source = source;
        try
        {
            var tables = ReadTableDirectory(data);
            var head = Table(data, tables, "head", 54);
            UnitsPerEm = U16(head, 18);
            if (UnitsPerEm == 0)
            {
                throw new InvalidDataException("unitsPerEm is 0");
            }

            var hhea = Table(data, tables, "hhea", 36);
            Ascender = I16(hhea, 4);
            Descender = I16(hhea, 6);
            LineGap = I16(hhea, 8);
            if (Ascender - Descender <= 0)
            {
                throw new InvalidDataException("ascender is not above descender");
            }

            var metricCount = U16(hhea, 34);
            GlyphCount = U16(Table(data, tables, "maxp", 6), 4);
            if (metricCount == 0 || metricCount > GlyphCount)
            {
                throw new InvalidDataException($"{metricCount} horizontal metrics for {GlyphCount} glyphs");
            }

            var hmtx = Table(data, tables, "hmtx", metricCount * 4);
            _advances = new ushort[GlyphCount];
            for (var g = 0; g < GlyphCount; g++)
            {
                // Glyphs past the last full metric share its advance (monospaced tails).
                _advances[g] = U16(hmtx, Math.Min(g, metricCount - 1) * 4);
            }

            _supplementary = ReadCmap(Table(data, tables, "cmap", 4));
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"'{source}' is not a usable TrueType font: a table runs past the end of the file.", ex);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"'{source}' is not a usable TrueType font: {ex.Message}.", ex);
        }

        _fallbackGlyph = GlyphIndex('?');
    }

    public string Source { get; }

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    /// <summary>Below the baseline, so negative.</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public int GlyphCount { get; }

    /// <summary>Round sizes to whole pixels and truncate advances as raylib's atlas does; off for exact widths.</summary>
    public bool PixelSnapping { get; init; } = true;

    public static TrueTypeMetrics Load(string path, bool pixelSnapping = true) =>
        new(File.ReadAllBytes(path), path) { PixelSnapping = pixelSnapping };

    public static TrueTypeMetrics FromBytes(ReadOnlySpan<byte> data, string source = "font data", bool pixelSnapping = true) =>
        new(data, source) { PixelSnapping = pixelSnapping };

    /// <summary>The glyph for a Unicode code point, 0 (the missing glyph) when the face has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if ((uint)codepoint < Bmp)
        {
            return _bmpGlyphs[codepoint];
        }

        var lo = 0;
        var hi = _supplementary.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var (start, end, glyph) = _supplementary[mid];
            if ((uint)codepoint < start)
            {
                hi = mid - 1;
            }
            else if ((uint)codepoint > end)
            {
                lo = mid + 1;
            }
            else
            {
                var g = glyph + ((uint)codepoint - start);
                return g < (uint)GlyphCount ? (int)g : 0;
            }
        }

        return 0;
    }

    /// <summary>Advance width of a glyph in font units.</summary>
    public int AdvanceUnits(int glyph) => (uint)glyph < (uint)_advances.Length ? _advances[glyph] : 0;

    /// <summary>Pixels per font unit at a font size, with the size rounded when snapping.</summary>
    public float ScaleFor(float pixelSize) => EffectiveSize(pixelSize) / (Ascender - Descender);

    public float MeasureWidth(ReadOnlySpan<char> text, float pixelSize)
    {
        var scale = ScaleFor(pixelSize);
        if (!(scale > 0f))
        {
            return 0f;
        }

        if (PixelSnapping)
        {
            var whole = 0;
            for (var i = 0; i < text.Length; i++)
            {
                whole += (int)(AdvanceUnits(GlyphAt(text, ref i)) * scale);
            }

            return whole;
        }

        long units = 0;
        for (var i = 0; i < text.Length; i++)
        {
            units += AdvanceUnits(GlyphAt(text, ref i));
        }

        return units * scale;
    }

    public float LineHeight(float pixelSize) => EffectiveSize(pixelSize) * (Ascender - Descender + LineGap) / (Ascender - Descender);

    /// <summary>Measures with this face whatever font is asked for.</summary>
    float ITextMeasurer.MeasureWidth(UiFont? font, ReadOnlySpan<char> text, float pixelSize) => MeasureWidth(text, pixelSize);

    float ITextMeasurer.LineHeight(UiFont? font, float pixelSize) => LineHeight(pixelSize);

    public override string ToString() => Source;

    private float EffectiveSize(float pixelSize)
    {
        if (!(pixelSize > 0f) || float.IsInfinity(pixelSize))
        {
            return 0f;
        }

        return PixelSnapping ? MathF.Max(1f, MathF.Round(pixelSize)) : pixelSize;
    }

    private int GlyphAt(ReadOnlySpan<char> text, ref int i)
    {
        int codepoint = text[i];
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
        }

        var glyph = GlyphIndex(codepoint);
        return glyph != 0 ? glyph : _fallbackGlyph;
    }

    private static Dictionary<string, (int Offset, int Length)> ReadTableDirectory(ReadOnlySpan<byte> data)
    {
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != 0x00010000 && version != 0x74727565)
        {
            throw new InvalidDataException(version == 0x4F54544F ? "CFF outlines (OpenType 'OTTO') are not supported" : "no TrueType header");
        }

        var count = U16(data, 4);
        var tables = new Dictionary<string, (int, int)>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = data.Slice(12 + (16 * i), 16);
            var tag = System.Text.Encoding.Latin1.GetString(record[..4]);
            tables[tag] = ((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
        }

        return tables;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, Dictionary<string, (int Offset, int Length)> tables, string tag, int minimumLength)
    {
        if (!tables.TryGetValue(tag, out var t))
        {
            throw new InvalidDataException($"no '{tag}' table");
        }

        if (t.Offset < 0 || t.Length < minimumLength || t.Length > data.Length - t.Offset)
        {
            throw new InvalidDataException($"the '{tag}' table is cut short");
        }

        return data.Slice(t.Offset, t.Length);
    }

    /// <summary>Fills the BMP lookup from the best Unicode subtable and returns the groups above the BMP.</summary>
    private (uint, uint, uint)[] ReadCmap(ReadOnlySpan<byte> cmap)
    {
        var count = U16(cmap, 2);
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var platform = U16(cmap, 4 + (8 * i));
            var encoding = U16(cmap, 6 + (8 * i));
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(cmap[(8 + (8 * i))..]);
            var format = U16(cmap, offset);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12))
            {
                continue;
            }

            // Full Unicode (format 12) beats the BMP-only format 4.
            var rank = format == 12 ? 2 : 1;
            if (rank > bestRank)
            {
                best = offset;
                bestRank = rank;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("no Unicode character map (format 4 or 12)");
        }

        return bestRank == 2 ? ReadFormat12(cmap[best..]) : ReadFormat4(cmap[best..]);
    }

    private (uint, uint, uint)[] ReadFormat4(ReadOnlySpan<byte> table)
    {
        var segments = U16(table, 6) / 2;
        var ends = 14;
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            int end = U16(table, ends + (2 * s));
            int start = U16(table, starts + (2 * s));
            var delta = I16(table, deltas + (2 * s));
            var rangeOffsetAt = rangeOffsets + (2 * s);
            int rangeOffset = U16(table, rangeOffsetAt);
            for (var c = start; c <= end && c < 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from the idRangeOffset entry itself into glyphIdArray.
                    var at = rangeOffsetAt + rangeOffset + (2 * (c - start));
                    glyph = U16(table, at);
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                _bmpGlyphs[c] = glyph < GlyphCount ? (ushort)glyph : (ushort)0;
            }
        }

        return [];
    }

    private (uint, uint, uint)[] ReadFormat12(ReadOnlySpan<byte> table)
    {
        var groupCount = (int)BinaryPrimitives.ReadUInt32BigEndian(table[12..]);
        var above = new List<(uint, uint, uint)>();
        for (var i = 0; i < groupCount; i++)
        {
            var group = table.Slice(16 + (12 * i), 12);
            var start = BinaryPrimitives.ReadUInt32BigEndian(group);
            var end = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
            if (end < start)
            {
                throw new InvalidDataException("a character group ends before it starts");
            }

            for (var c = start; c <= end && c < Bmp; c++)
            {
                var g = glyph + (c - start);
                _bmpGlyphs[c] = g < (uint)GlyphCount ? (ushort)g : (ushort)0;
            }

            if (end >= Bmp)
            {
                var from = Math.Max(start, Bmp);
                above.Add((from, end, glyph + (from - start)));
            }
        }

        // Groups come sorted by start code; the lookup's binary search relies on it.
        above.Sort(static (a, b) => a.Item1.CompareTo(b.Item1));
        return [.. above];
    }

    private static ushort U16(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);

    private static short I16(ReadOnlySpan<byte> data, int offset) => BinaryPrimitives.ReadInt16BigEndian(data[offset..]);
}
