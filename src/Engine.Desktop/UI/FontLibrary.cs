using CityPatrol.Engine.Desktop.Native;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.UI;

namespace CityPatrol.Engine.Desktop.UI;

/// <summary>
/// The interface's fonts: one <see cref="FontCache"/> per TrueType file, the default font for text without
/// one. A font file that cannot be read is reported once and drawn with the default font.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly Dictionary<string, FontCache> _byPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Log? _log;

    public FontLibrary(string defaultFontPath, Log? log = null)
    {
        _log = log;
        Default = new FontCache(defaultFontPath);
    }

    public FontCache Default { get; }

    public FontCache For(UiFont? font)
    {
        if (font is null)
        {
            return Default;
        }

        if (_byPath.TryGetValue(font.Path, out var cache))
        {
            return cache;
        }

        var path = File.Exists(font.Path) || Path.IsPathRooted(font.Path) ? font.Path : Assets.PathOf(font.Path);
        try
        {
            cache = new FontCache(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_reported.Add(font.Path))
            {
                _log?.Warning($"Font '{font.Path}' could not be read ({ex.Message}); using the default font.");
            }

            cache = Default;
        }

        _byPath.Add(font.Path, cache);
        return cache;
    }

    /// <summary>Frees every rasterised size (after a resize); call outside BeginDrawing/EndDrawing.</summary>
    public void Clear()
    {
        Default.Clear();
        foreach (var cache in _byPath.Values)
        {
            cache.Clear();
        }
    }

    public void Dispose() => Clear();
}
