using System.Numerics;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;

namespace CityPatrol.Game.City;

/// <summary>
/// Builds vehicle models from a few shared meshes: a painted body, glass and trim, glowing head and tail
/// lights, and wheels that can spin. Traffic uses it, and so do the offenders of the missions.
/// </summary>
public static class VehicleModels
{
    /// <summary>Paint colours that look like a street's worth of cars: many greys, some colour.</summary>
    public static readonly Color[] TrafficPaints =
    [
        Color.FromHex("#E8E8E4"), Color.FromHex("#B8BCC0"), Color.FromHex("#2B2D31"), Color.FromHex("#1F3B6E"),
        Color.FromHex("#A3202A"), Color.FromHex("#2E5E3E"), Color.FromHex("#E3B23C"), Color.FromHex("#D9662B"),
        Color.FromHex("#6E9CC9"), Color.FromHex("#C9BFA8"), Color.FromHex("#5B2C4F"), Color.FromHex("#8A9196"),
    ];

    public static VehicleModel CreateCar(SceneContext ctx, string name, Color paint, VehicleKind kind = VehicleKind.Sedan, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        return CreateCar(ctx.Runtime, name, paint, kind, parent);
    }

    /// <summary>
    /// A vehicle with its root at ground level facing -Z. Nothing moves it and it has no physics; see
    /// <see cref="AddSolidBody"/>. Turn the wheels about their local X to spin them.
    /// </summary>
    public static VehicleModel CreateCar(GameRuntime runtime, string name, Color paint, VehicleKind kind = VehicleKind.Sedan, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var assets = VehicleAssets.For(runtime);
        var shape = assets.Shape(kind);

        var root = runtime.CreateObject(name, parent);
        var body = runtime.CreateObject("Body", root);
        Part(runtime, body, "Paint", shape.Paint, assets.Paint(paint));
        Part(runtime, body, "Trim", shape.Trim, assets.Trim);
        Part(runtime, body, "Headlights", shape.Headlights, assets.Headlight, CityLayers.Lights);
        Part(runtime, body, "Taillights", shape.Taillights, assets.Taillight, CityLayers.Lights);

        var wheels = new GameObject[shape.WheelPositions.Length];
        for (var k = 0; k < wheels.Length; k++)
        {
            var wheel = Part(runtime, root, WheelName(k, wheels.Length), assets.Wheel, assets.Trim, CityLayers.Details);
            wheel.Transform.LocalPosition = shape.WheelPositions[k];
            wheel.Transform.LocalScale = new Vector3(shape.WheelRadius / VehicleAssets.BaseWheelRadius);
            wheels[k] = wheel;
        }

        return new VehicleModel(root, body, wheels, kind, shape.WheelRadius, shape.ColliderCenter, shape.ColliderSize);
    }

    /// <summary>
    /// Gives the vehicle a solid box collider round its body and a rigid body: kinematic by default, so code
    /// (a navigation agent) moves it, it pushes a dynamic bike aside and it still counts for triggers.
    /// </summary>
    public static (Rigidbody Body, BoxCollider Collider) AddSolidBody(VehicleModel model, bool kinematic = true)
    {
        ArgumentNullException.ThrowIfNull(model);
        model.Root.Layer = Core.GameLayers.Vehicles;
        var rigidbody = model.Root.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = kinematic;
        rigidbody.UseGravity = !kinematic;
        rigidbody.FreezeRotation = !kinematic;
        rigidbody.Mass = model.Kind switch
        {
            VehicleKind.Truck => 7000f,
            VehicleKind.Van => 2200f,
            _ => 1300f,
        };
        var collider = model.Root.AddComponent<BoxCollider>();
        collider.Center = model.ColliderCenter;
        collider.Size = model.ColliderSize;
        return (rigidbody, collider);
    }

    /// <summary>Turns every wheel for a distance rolled forward (negative for reversing).</summary>
    public static void RollWheels(VehicleModel model, float distance)
    {
        ArgumentNullException.ThrowIfNull(model);
        RollWheels(model.Wheels, model.WheelRadius, distance);
    }

    internal static void RollWheels(IReadOnlyList<GameObject> wheels, float radius, float distance)
    {
        if (distance == 0f || radius <= 0f)
        {
            return;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -distance / radius);
        for (var k = 0; k < wheels.Count; k++)
        {
            var t = wheels[k].Transform;
            t.LocalRotation = t.LocalRotation * turn;
        }
    }

    private static GameObject Part(GameRuntime runtime, GameObject parent, string name, Mesh mesh, Material material, int layers = CityLayers.World)
    {
        var go = runtime.CreateObject(name, parent);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.Layers = layers;
        return go;
    }

    private static string WheelName(int index, int count)
    {
        var side = index % 2 == 0 ? "Left" : "Right";
        var axle = index < 2 ? "Front" : index >= count - 2 ? "Rear" : "Middle";
        return $"Wheel {axle} {side}";
    }
}
