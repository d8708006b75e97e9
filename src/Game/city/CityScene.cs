/*
 * Assembles a viewable city in dependency order: generation returns the layout, traffic is spawned
 * on it, and the camera rig then receives both layout and cars.
 */
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.City;

/// <summary>The city on its own, with traffic, the sun and a camera over it: for looking at the city.</summary>
public static class CityScene
{
    public const string Name = GameConstants.CityScene;

    /// <summary>
    /// Uses the options registered with the runtime, else the defaults, and discards the returned
    /// layout.
    /// </summary>
    public static void Build(SceneContext ctx) => Build(ctx, CityOptions.For(ctx.Runtime), CityViewMode.Overview);

    public static CityLayout Build(SceneContext ctx, CityOptions options, CityViewMode view)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        CityLighting.Apply(ctx);
        var layout = CityGenerator.Build(ctx, options);
        var cars = TrafficSpawner.Spawn(ctx, layout, options.TrafficCars);

        var cameraObject = ctx.Create("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // Lies past the fog's 560 m end, so with fog enabled distant geometry has already faded to
        // the background colour before clipping.
        camera.FarPlane = 900f;
        camera.Background = CityLighting.Sky;
        var rig = cameraObject.AddComponent<CityCameraRig>();
        rig.Mode = view;
        rig.Setup(layout, cars);
        return layout;
    }
}
