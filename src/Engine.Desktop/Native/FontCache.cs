using System.Numerics;
using System.Text;
using Raylib_cs;

namespace CityPatrol.Engine.Desktop.Native;

/// <summary>
/// One TrueType face rasterised at each whole pixel size asked for, so text is drawn 1:1 from its
/// atlas and stays crisp at any window size. The file is read once; each size is an atlas built on
/// first use (a few milliseconds). Draw and Measure take spans and reuse one UTF-8 buffer, so they
/// allocate nothing once warm.
/// </summary>
/// <remarks>
/// After a window resize changes the UI scale, call <see cref="Clear"/> outside BeginDrawing/EndDrawing
/// so sizes no longer needed are freed; unloading mid-frame would pull a texture from under raylib's batch.
/// </remarks>
public sealed class FontCache : IDisposable
{
    public const int MinPixelSize = 6;
    public const int MaxPixelSize = 256;

    private readonly byte[] _fileData;
    private readonly int[] _codepoints;
    private readonly TextureFilter _filter;
    private readonly Dictionary<int, Font> _fonts = [];
    // Big enough for any label or paragraph the game shows, so a long text drawn for the first time mid-ride
    // does not grow it.
    private byte[] _utf8 = new byte[4096];

    /// <param name="ttfPath">A .ttf file; read now, rasterised later.</param>
    /// <param name="filter">Bilinear keeps sub-pixel scaling smooth; it costs nothing at 1:1.</param>
    /// <param name="codepoints">Glyphs to bake; null gives ASCII, Latin-1 and common punctuation.</param>
    public FontCache(string ttfPath, TextureFilter filter = TextureFilter.Bilinear, int[]? codepoints = null)
    {
        _fileData = File.ReadAllBytes(ttfPath);
        FilePath = ttfPath;
        _codepoints = codepoints ?? DefaultCodepoints();
        _filter = filter;
    }

    /// <summary>The .ttf file the face was read from.</summary>
    public string FilePath { get; }

    /// <summary>Number of sizes currently rasterised.</summary>
    public int LoadedSizes => _fonts.Count;

    /// <summary>Whether the face is rasterised at <paramref name="pixelSize"/> (clamped to 6..256) already.</summary>
    public bool Has(int pixelSize) => _fonts.ContainsKey(Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize));

    /// <summary>The face at <paramref name="pixelSize"/> (clamped to 6..256), rasterised on first use. Needs an open window.</summary>
    public unsafe Font Get(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize);
        if (_fonts.TryGetValue(pixelSize, out var font))
            return font;
        fixed (byte* data = _fileData)
        fixed (int* cps = _codepoints)
        fixed (byte* type = ".ttf\0"u8)
        {
            font = Raylib.LoadFontFromMemory((sbyte*)type, data, _fileData.Length, pixelSize, cps, _codepoints.Length);
        }
        Raylib.SetTextureFilter(font.Texture, _filter);
        _fonts.Add(pixelSize, font);
        return font;
    }

    /// <summary>Whole-pixel size the cache uses for a requested size.</summary>
    public static int SizeFor(float pixelSize) =>
        Math.Clamp((int)MathF.Round(pixelSize), MinPixelSize, MaxPixelSize);

    /// <summary>Width and height of <paramref name="text"/> (lines split on '\n').</summary>
    public unsafe Vector2 Measure(ReadOnlySpan<char> text, float pixelSize, float spacing = 0f)
    {
        int size = SizeFor(pixelSize);
        var font = Get(size);
        fixed (byte* p = Encode(text))
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    /// <summary>Draws at the whole-pixel size nearest <paramref name="pixelSize"/>, snapped to whole pixels.</summary>
    public unsafe void Draw(ReadOnlySpan<char> text, Vector2 position, float pixelSize, Color color, float spacing = 0f)
    {
        int size = SizeFor(pixelSize);
        var font = Get(size);
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        fixed (byte* p = Encode(text))
            Raylib.DrawTextEx(font, (sbyte*)p, at, size, spacing, color);
    }

    /// <summary>
    /// Draws the <paramref name="basePixelSize"/> atlas stretched by <paramref name="scale"/>, for text
    /// whose size animates: no new atlas per in-between size, at the cost of bilinear softness.
    /// </summary>
    public unsafe void DrawScaled(ReadOnlySpan<char> text, Vector2 position, int basePixelSize, float scale, Color color, float spacing = 0f)
    {
        var font = Get(basePixelSize);
        fixed (byte* p = Encode(text))
            Raylib.DrawTextEx(font, (sbyte*)p, position, font.BaseSize * scale, spacing * scale, color);
    }

    /// <summary>Frees every rasterised size; they reload on demand.</summary>
    public void Clear()
    {
        foreach (var font in _fonts.Values)
            Raylib.UnloadFont(font);
        _fonts.Clear();
    }

    public void Dispose() => Clear();

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }

    private static int[] DefaultCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
            list.Add(c);
        for (int c = 160; c <= 255; c++)
            list.Add(c);
        // Dashes, quotes, bullet, ellipsis, euro, arrows.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193]);
        return [.. list];
    }
}
