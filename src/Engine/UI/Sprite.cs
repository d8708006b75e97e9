using CityPatrol.Engine.Rendering;

namespace CityPatrol.Engine.UI;

/// <summary>
/// An image for an <see cref="Image"/>: a texture file, a pixel buffer the game generated (RGBA, 8 bits a
/// channel, rows from the top), or the picture a camera draws into a <see cref="Rendering.RenderTarget"/> (the
/// mini-map), multiplied by <see cref="Color"/>. Several images may share one sprite; the renderer loads it once
/// and reloads the pixels when <see cref="Version"/> changes. A render target's picture is whatever its camera
/// drew last; it shows nothing before the camera's first frame.
/// </summary>
public sealed class Sprite
{
    private Sprite(string? texturePath, byte[]? pixels, RenderTarget? renderTarget, int width, int height)
    {
        TexturePath = texturePath;
        Pixels = pixels;
        RenderTarget = renderTarget;
        Width = width;
        Height = height;
    }

    public string? TexturePath { get; }

    public byte[]? Pixels { get; }

    /// <summary>The camera picture the sprite shows, when it is made from one.</summary>
    public RenderTarget? RenderTarget { get; }

    /// <summary>Pixel size of a generated or render-target sprite; 0 for a texture file until the renderer knows it.</summary>
    public int Width { get; }

    public int Height { get; }

    public Color Color { get; set; } = Color.White;

    public string Name { get; set; } = "";

    public int Version { get; private set; }

    public static Sprite FromFile(string texturePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(texturePath);
        return new Sprite(texturePath, null, null, 0, 0) { Name = Path.GetFileNameWithoutExtension(texturePath) };
    }

    public static Sprite FromPixels(int width, int height, byte[] rgba, string name = "")
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}x{height} sprite needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }

        return new Sprite(null, rgba, null, width, height) { Name = name };
    }

    /// <summary>A sprite showing what the camera drawing into <paramref name="target"/> sees, at the target's size.</summary>
    public static Sprite FromRenderTarget(RenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.Width <= 0 || target.Height <= 0)
        {
            throw new ArgumentException($"Render target '{target.Name}' has no pixels ({target.Width}x{target.Height}).", nameof(target));
        }

        return new Sprite(null, null, target, target.Width, target.Height) { Name = target.Name };
    }

    /// <summary>Call after changing <see cref="Pixels"/> so the renderer uploads them again.</summary>
    public void MarkPixelsChanged() => Version++;

    public override string ToString() => Name.Length > 0 ? Name : TexturePath ?? (RenderTarget is not null ? $"{Width}x{Height} render target" : $"{Width}x{Height} pixels");
}
