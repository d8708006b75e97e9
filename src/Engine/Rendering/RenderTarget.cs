namespace CityPatrol.Engine.Rendering;

/// <summary>An off-screen image a camera draws into; the interface can show it (the mini-map).</summary>
public sealed class RenderTarget(string name, int width, int height)
{
    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public object? BackendHandle { get; set; }
}
