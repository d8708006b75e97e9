using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.UI;
using Raylib_cs;
using EngineTexture = CityPatrol.Engine.Rendering.Texture;

namespace CityPatrol.Engine.Desktop.Rendering;

/// <summary>
/// Material textures and interface sprites on the GPU, loaded once each: files from the assets folder, or
/// pixels made by the game. A file that cannot be loaded is reported once and drawn untextured.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    private readonly Log _log;
    private readonly GpuEntries<Entry> _entries = new();
    private readonly Dictionary<Sprite, Entry> _sprites = new(ReferenceEqualityComparer.Instance);

    public GpuTextureCache(Log log) => _log = log;

    public int Count => _entries.Count;

    /// <summary>The texture for a material, or null when it could not be loaded.</summary>
    public Texture2D? Get(EngineTexture texture)
    {
        if (texture.BackendHandle is Entry entry && ReferenceEquals(entry.Owner, this))
        {
            return entry.Valid ? entry.Gpu : null;
        }

        return Load(texture);
    }

    /// <summary>The texture for a sprite, re-uploaded when its pixels changed; null when it could not be loaded.</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (_sprites.TryGetValue(sprite, out var entry))
        {
            if (entry.Valid && sprite.Pixels is { } changed && entry.Version != sprite.Version)
            {
                Raylib.UpdateTexture(entry.Gpu, changed);
                entry.Version = sprite.Version;
            }

            return entry.Valid ? entry.Gpu : null;
        }

        return Load(sprite);
    }

    // First uses are kept out of Get: their release callbacks capture the source, and a method whose parameter a
    // lambda captures allocates that capture on every call, the cached path included.
    private Texture2D? Load(EngineTexture texture)
    {
        var gpu = texture.Pixels is { } pixels
            ? FromPixels(pixels, texture.Width, texture.Height)
            : FromFile(texture.Path ?? "", texture.Name);
        if (gpu is { } loaded)
        {
            if (texture.PointFilter)
            {
                Raylib.SetTextureFilter(loaded, TextureFilter.Point);
            }
            else
            {
                // World textures are seen at a slant and far away: mipmaps keep them from shimmering.
                Raylib.GenTextureMipmaps(ref loaded);
                Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
            }

            Raylib.SetTextureWrap(loaded, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            gpu = loaded;
        }

        var entry = new Entry(this, texture, gpu) { Release = () => texture.BackendHandle = null };
        texture.BackendHandle = entry;
        _entries.Add(entry);
        return gpu;
    }

    private Texture2D? Load(Sprite sprite)
    {
        var gpu = sprite.Pixels is { } pixels
            ? FromPixels(pixels, sprite.Width, sprite.Height)
            : FromFile(sprite.TexturePath ?? "", sprite.ToString());
        if (gpu is { } loaded)
        {
            Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(loaded, TextureWrap.Clamp);
        }

        var entry = new Entry(this, sprite, gpu) { Version = sprite.Version, Release = () => _sprites.Remove(sprite) };
        _sprites.Add(sprite, entry);
        _entries.Add(entry);
        return gpu;
    }

    /// <summary>Frees every texture whose material texture or sprite is not in <paramref name="keep"/>.</summary>
    public void RetainOnly(HashSet<object> keep) => _entries.RetainOnly(keep);

    public void Dispose()
    {
        _entries.FreeAll();
        _sprites.Clear();
    }

    private static unsafe Texture2D? FromPixels(byte[] rgba, int width, int height)
    {
        uint id;
        fixed (byte* data = rgba)
        {
            id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        return id == 0
            ? null
            : new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private Texture2D? FromFile(string path, string name)
    {
        var full = Path.IsPathRooted(path) ? path : Assets.PathOf(path);
        if (!File.Exists(full))
        {
            _log.Warning($"Texture '{name}' not found at {full}; drawing it untextured.");
            return null;
        }

        var texture = Raylib.LoadTexture(full);
        if (texture.Id == 0)
        {
            _log.Warning($"Texture '{name}' at {full} could not be loaded; drawing it untextured.");
            return null;
        }

        return texture;
    }

    private sealed class Entry(GpuTextureCache owner, object source, Texture2D? gpu) : IGpuEntry
    {
        public GpuTextureCache Owner { get; } = owner;

        public object Source { get; } = source;

        public bool Valid { get; } = gpu.HasValue;

        public Texture2D Gpu { get; } = gpu.GetValueOrDefault();

        public int Version { get; set; }

        public Action? Release { get; init; }

        public void Free()
        {
            if (Valid)
            {
                Raylib.UnloadTexture(Gpu);
            }

            Release?.Invoke();
        }
    }
}
