namespace CityPatrol.Engine.Rendering;

/// <summary>World-wide look of a scene: ambient light and distance fog. A runtime service.</summary>
public sealed class RenderSettings
{
    public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.52f);

    public Color FogColor { get; set; } = new(0.62f, 0.72f, 0.84f);

    /// <summary>Distance where fog starts and where it is complete, in world units.</summary>
    public float FogStart { get; set; } = 120f;

    public float FogEnd { get; set; } = 420f;

    public bool FogEnabled { get; set; } = true;
}
