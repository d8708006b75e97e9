using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Game.City;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Bikes;

/// <summary>
/// Builds a rideable police bike from primitive meshes: physics body, controller, leaning model with a seated
/// rider, light bar with siren, and the guide arrow. Each catalogue entry gets its own body shape and livery.
/// </summary>
/// <remarks>
/// Layout of the result ("Bike3" for index 3): the root carries the tag "Player", a <see cref="Rigidbody"/>, the
/// <see cref="BoxCollider"/>, <see cref="BikeController"/>, <see cref="BikeReset"/>, <see cref="BikeEngineSound"/> and <see cref="PoliceBike"/>;
/// "Model" leans and holds every visible part, the light bar ("LightBar", with <see cref="PoliceLights"/> and its
/// <see cref="Engine.Audio.AudioSource"/>) and the rider; "GuideArrow" (<see cref="GuideArrow"/>, its plate "ArrowPlate") lies on the road beside it, unleaning, inactive. The root's origin is on
/// the ground midway between the wheels, facing -Z.
/// </remarks>
public static class BikeFactory
{
    public const float BodyMass = 220f;

    /// <summary>Builds bike <paramref name="index"/> at a ground point, facing <paramref name="headingDegrees"/> about +Y (0 faces -Z).</summary>
    public static GameObject Create(
        GameRuntime runtime,
        int index,
        Vector3 position = default,
        float headingDegrees = 0f,
        GameObject? parent = null,
        bool active = true)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var stats = BikeCatalog.Get(index);
        var geometry = BikeGeometry.For(stats.Style);
        var root = runtime.CreateObject("Bike" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
        root.Tag = GameConstants.PlayerTagCompared;
        root.Layer = GameLayers.Player;
        root.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathUtil.ToRadians(headingDegrees)));

        var body = root.AddComponent<Rigidbody>();
        body.Mass = BodyMass;
        body.FreezeRotation = true;
        body.UseGravity = false;
        body.Friction = 0.05f;
        body.Restitution = 0f;

        var length = geometry.Wheelbase + (2f * geometry.WheelRadius) - 0.1f;
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 0.85f, 0f);
        collider.Size = new Vector3(0.72f, 1.1f, length);

        var builder = new BikeModelBuilder(runtime, root, stats, geometry);
        builder.Build();

        var controller = root.AddComponent<BikeController>();
        controller.Stats = stats;
        controller.Model = builder.Model.Transform;
        controller.SteerPivot = builder.SteerPivot.Transform;
        controller.FrontWheel = builder.FrontWheel.Transform;
        controller.RearWheel = builder.RearWheel.Transform;
        controller.WheelRadius = geometry.WheelRadius;
        controller.RearContact = new Vector3(0f, 0f, geometry.Wheelbase * 0.5f);
        controller.MaxLean = geometry.MaxLean;

        root.AddComponent<BikeReset>();

        var engine = root.AddComponent<BikeEngineSound>();
        engine.Controller = controller;

        var arrow = CreateGuideArrow(runtime, root);

        var bike = root.AddComponent<PoliceBike>();
        bike.Index = index;
        bike.Stats = stats;
        bike.Controller = controller;
        bike.Lights = builder.Lights;
        bike.GuideArrow = arrow;
        bike.Model = builder.Model;
        bike.Rider = builder.Rider;

        if (!active)
        {
            root.SetActive(false);
        }

        return root;
    }

    private static GameObject CreateGuideArrow(GameRuntime runtime, GameObject root)
    {
        var arrow = runtime.CreateObject("GuideArrow", root);
        arrow.Transform.LocalPosition = new Vector3(0f, GuideArrow.Height, 0f);
        arrow.AddComponent<GuideArrow>();
        var plate = runtime.CreateObject("ArrowPlate", arrow);
        plate.Transform.LocalPosition = new Vector3(0f, 0f, -GuideArrow.Radius);
        var renderer = plate.AddComponent<MeshRenderer>();
        renderer.Mesh = BikeMeshes.For(runtime).Arrow;
        renderer.Layers = CityLayers.Details;
        var glow = Color.FromHex("#FFD21F");
        renderer.Material = new Material(glow) { Unlit = true, Emission = glow };
        arrow.SetActive(false);
        return arrow;
    }
}
