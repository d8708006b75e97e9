using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.City;

/// <summary>
/// The few materials the city is drawn with. Colour lives in the vertices, so every opaque part shares
/// <see cref="Surface"/>; the glowing parts (windows, lamps) need their own material for the emission. Lit
/// windows have dark vertex colours and a strong emission, so they glow alike in sun and in shade.
/// </summary>
internal sealed class CityMaterials
{
    public Material Surface { get; } = new(Color.White);

    public Material WarmWindows { get; } = new(Color.White) { Emission = new Color(0.74f, 0.52f, 0.22f) };

    public Material CoolWindows { get; } = new(Color.White) { Emission = new Color(0.50f, 0.60f, 0.68f) };

    public Material LampGlow { get; } = new(Color.White) { Emission = new Color(0.85f, 0.78f, 0.55f) };

    public Material Beacon { get; } = new(new Color(0.9f, 0.15f, 0.1f)) { Emission = new Color(0.8f, 0.08f, 0.05f) };
}
