namespace CityPatrol.Engine.Rendering;

/// <summary>How a surface looks: a colour, an optional texture, and whether it glows or is see-through.</summary>
public sealed class Material
{
    public Material(Color color) => Color = color;

    public Color Color { get; set; }

    /// <summary>An image the backend loads (a path relative to the assets folder) or generated pixels.</summary>
    public Texture? Texture { get; set; }

    /// <summary>
    /// A camera's picture as the texture, where <see cref="Texture"/> is null: what a camera drew once, shown on a
    /// surface. The picture is stored bottom-up, so v = 0 is the bottom row of what the camera saw.
    /// </summary>
    public RenderTarget? Picture { get; set; }

    /// <summary>Glow added on top of the lit colour: lights, lamps, lit windows. Black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn after opaque geometry, blended by alpha, without writing depth (skid marks, glass).</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the sun and fog: interface-like objects in the world (the guide arrow, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Draw order among transparent surfaces; higher is later.</summary>
    public int Queue { get; set; }
}
