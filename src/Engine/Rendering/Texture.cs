namespace CityPatrol.Engine.Rendering;

/// <summary>
/// An image for materials and interface sprites: either a file under the assets folder or RGBA pixels
/// made in code. The backend uploads it once.
/// </summary>
public sealed class Texture
{
    private Texture(string name, string? path, byte[]? pixels, int width, int height)
    {
        Name = name;
        Path = path;
        Pixels = pixels;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public string? Path { get; }

    /// <summary>RGBA8 rows from the top, or null for a file texture.</summary>
    public byte[]? Pixels { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Nearest-neighbour sampling (pixel art, markings) instead of bilinear.</summary>
    public bool PointFilter { get; set; }

    public bool Repeat { get; set; } = true;

    public object? BackendHandle { get; set; }

    public static Texture FromFile(string assetPath) => new(System.IO.Path.GetFileName(assetPath), assetPath, null, 0, 0);

    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, got {rgba.Length}.");
        }

        return new Texture(name, null, rgba, width, height);
    }
}
