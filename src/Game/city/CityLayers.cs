using CityPatrol.Engine.Rendering;

namespace CityPatrol.Game.City;

/// <summary>
/// Renderer layers of the city. The chase view draws them all; the mini-map only <see cref="World"/>.
/// </summary>
public static class CityLayers
{
    /// <summary>Ground, roads, buildings and vehicle bodies: what a map from above shows.</summary>
    public const int World = 1;

    /// <summary>Lamps, trees and street furniture, left off the map to keep it clean.</summary>
    public const int Props = 2;

    /// <summary>
    /// Parts a map from straight above cannot show and that shrink to a few pixels far off: wheels under their
    /// body, and the rider's bike, which lies under the map's arrow.
    /// </summary>
    public const int Details = 4;

    /// <summary>Lit windows and car lamps: glow on upright faces, off the map, and worth seeing from any distance.</summary>
    public const int Lights = 8;

    /// <summary>The mini-map's picture of the still city, under the streets: drawn by the map alone.</summary>
    public const int MapPicture = 16;

    /// <summary>How far the ride's view draws street furniture: trees there stand a dozen pixels tall, in the fog.</summary>
    public const float PropsDistance = 180f;

    /// <summary>How far the ride's view draws wheels and bike parts: a wheel there is a few pixels under its car.</summary>
    public const float DetailsDistance = 80f;

    /// <summary>
    /// How far the ride's view draws the city itself (ground, buildings, cars, lit windows). The ride's fog is
    /// complete there, so what lies beyond would show in the sky's colour anyway: a larger city adds nothing to
    /// the frame, and its edge never pops out of the haze.
    /// </summary>
    public const float RideDistance = 330f;

    /// <summary>Where the ride's fog starts; it is complete at <see cref="RideDistance"/>.</summary>
    public const float RideFogStart = 120f;

    /// <summary>
    /// Sets up the ride's view on <paramref name="camera"/>: every layer but the map's picture, and the draw
    /// distances. Small things far off cost the software rasteriser as much per triangle as big ones near, and
    /// most of them stand behind the buildings anyway. The scene's fog is brought in to end at the city's draw
    /// distance (call after the scene's lighting is set).
    /// </summary>
    public static void SetUpRideView(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.CullingMask = ~MapPicture;
        camera.SetLayerDistance(World | Lights, RideDistance);
        camera.SetLayerDistance(Props, PropsDistance);
        camera.SetLayerDistance(Details, DetailsDistance);
        if (camera.Runtime.TryGetService<RenderSettings>() is { } settings)
        {
            settings.FogStart = Math.Min(settings.FogStart, RideFogStart);
            settings.FogEnd = Math.Min(settings.FogEnd, RideDistance);
        }
    }
}
