using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;

namespace CityPatrol.Game.City;

/// <summary>
/// The city's late-afternoon look: a low warm sun from the south-west, a cool sky ambient, and a soft haze
/// the colour of the sky, so lit windows and lamps already glow while the streets read clearly.
/// </summary>
public static class CityLighting
{
    /// <summary>Clear colour for cameras, matching the haze at the horizon.</summary>
    public static readonly Color Sky = new(0.69f, 0.74f, 0.82f);

    /// <summary>Creates the sun and sets the scene's ambient light and fog (when the runtime has render settings).</summary>
    public static DirectionalLight Apply(SceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var sun = ctx.Create("Sun").AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.55f, -0.62f, -0.56f)), Vector3.UnitY);
        sun.Color = new Color(1f, 0.87f, 0.7f);
        sun.Intensity = 1.05f;

        var settings = ctx.Runtime.TryGetService<RenderSettings>();
        if (settings is not null)
        {
            settings.Ambient = new Color(0.40f, 0.44f, 0.54f);
            settings.FogColor = Sky;
            settings.FogStart = 140f;
            settings.FogEnd = 560f;
            settings.FogEnabled = true;
        }

        return sun;
    }
}
