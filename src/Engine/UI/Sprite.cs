namespace CityPatrol.Engine.UI;

/// <summary>
/// An image for an <see cref="Image"/>: either a texture file or a pixel buffer the game generated (RGBA, 8 bits a
/// channel, rows from the top), multiplied by <see cref="Color"/>. Several images may share one sprite; the
/// renderer loads it once and reloads the pixels when <see cref="Version"/> changes.
/// </summary>
public sealed class Sprite
{
    private Sprite(string? texturePath, byte[]? pixels, int width, int height)
    {
        TexturePath = texturePath;
        Pixels = pixels;
        Width = width;
        Height = height;
    }

    public string? TexturePath { get; }

    public byte[]? Pixels { get; }

    /// <summary>Pixel size of a generated sprite; 0 for a texture file until the renderer knows it.</summary>
    public int Width { get; }

    public int Height { get; }

    public UiColor Color { get; set; } = UiColor.White;

    public string Name { get; set; } = "";

    public int Version { get; private set; }

    public static Sprite FromFile(string texturePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(texturePath);
        return new Sprite(texturePath, null, 0, 0) { Name = Path.GetFileNameWithoutExtension(texturePath) };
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

        return new Sprite(null, rgba, width, height) { Name = name };
    }

    /// <summary>Call after changing <see cref="Pixels"/> so the renderer uploads them again.</summary>
    public void MarkPixelsChanged() => Version++;

    public override string ToString() => Name.Length > 0 ? Name : TexturePath ?? $"{Width}x{Height} pixels";
}
