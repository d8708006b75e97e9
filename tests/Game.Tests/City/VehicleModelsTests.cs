/*
 * Checks the vehicle models that VehicleModels builds, without loading a city or stepping the
 * host. Each test creates cars straight on a headless runtime and inspects the result: wheel and
 * mesh placement against the collider box, sharing of meshes and materials between cars, and the
 * rotation that RollWheels gives the wheels.
 */
using System.Numerics;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Rendering;
using CityPatrol.Game.City;

namespace CityPatrol.Game.Tests.City;

public class VehicleModelsTests
{
    [Theory]
    [InlineData(VehicleKind.Sedan, 4)]
    [InlineData(VehicleKind.Van, 4)]
    [InlineData(VehicleKind.Truck, 6)]
    public void A_vehicle_has_wheels_on_the_ground_inside_its_collider_box(VehicleKind kind, int wheels)
    {
        var host = new HeadlessHost();
        var model = VehicleModels.CreateCar(host.Runtime, "Car", Color.Red, kind);
        Assert.Equal(wheels, model.Wheels.Count);
        var half = model.ColliderSize * 0.5f;
        foreach (var wheel in model.Wheels)
        {
            Assert.Same(model.Root.Transform, wheel.Transform.Parent);
            var p = wheel.Transform.LocalPosition;
            // A hub exactly one radius above the root puts the lowest point of the wheel at height
            // zero, to three decimals.
            Assert.Equal(model.WheelRadius, p.Y, 3);
            // Only the hub's centre is tested against the box, so the width and radius of the
            // wheel may reach past it.
            Assert.InRange(MathF.Abs(p.X - model.ColliderCenter.X), 0f, half.X);
            Assert.InRange(MathF.Abs(p.Z - model.ColliderCenter.Z), 0f, half.Z);
        }

        // The body's meshes fit the box too, and nose to tail it points along -Z (headlights in front).
        var renderers = new List<MeshRenderer>();
        model.Body.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            // Mesh bounds are compared with the box without applying any transform, so body meshes
            // must be built in the model's own coordinates. The 0.01 absorbs rounding.
            Assert.True(r.Mesh!.Bounds.Min.Z >= model.ColliderCenter.Z - half.Z - 0.01f && r.Mesh.Bounds.Max.Z <= model.ColliderCenter.Z + half.Z + 0.01f, r.Name);
            Assert.True(r.Mesh.Bounds.Max.Y <= model.ColliderCenter.Y + half.Y + 0.01f, r.Name);
        }

        var head = model.Body.FindChild("Headlights")!.GetComponent<MeshRenderer>()!;
        var tail = model.Body.FindChild("Taillights")!.GetComponent<MeshRenderer>()!;
        Assert.True(head.Mesh!.Bounds.Max.Z < 0f && tail.Mesh!.Bounds.Min.Z > 0f);
        Assert.NotEqual(Color.Black, head.Material!.Emission);
        Assert.NotEqual(Color.Black, tail.Material!.Emission);
    }

    [Fact]
    public void Vehicles_share_meshes_and_paint_materials()
    {
        var host = new HeadlessHost();
        var a = VehicleModels.CreateCar(host.Runtime, "A", Color.Red);
        var b = VehicleModels.CreateCar(host.Runtime, "B", Color.Red);
        var c = VehicleModels.CreateCar(host.Runtime, "C", Color.Blue);
        MeshRenderer Paint(VehicleModel m) => m.Body.FindChild("Paint")!.GetComponent<MeshRenderer>()!;
        // Red and blue cars share one mesh because colour sits in the material. Materials are
        // shared per colour, so changing one car's paint material would repaint every car that
        // uses it.
        Assert.Same(Paint(a).Mesh, Paint(c).Mesh);
        Assert.Same(Paint(a).Material, Paint(b).Material);
        Assert.NotSame(Paint(a).Material, Paint(c).Material);
        Assert.Equal(Color.Blue, Paint(c).Material!.Color);
        Assert.Same(a.Wheels[0].GetComponent<MeshRenderer>()!.Mesh, c.Wheels[3].GetComponent<MeshRenderer>()!.Mesh);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-0.5f)]
    public void Rolling_turns_the_wheels_by_distance_over_radius_the_right_way(float distance)
    {
        var host = new HeadlessHost();
        var model = VehicleModels.CreateCar(host.Runtime, "Car", Color.White);
        VehicleModels.RollWheels(model, distance);
        foreach (var wheel in model.Wheels)
        {
            // The top of a wheel rolling forward moves forward (-Z).
            var top = Vector3.Transform(Vector3.UnitY, wheel.Transform.LocalRotation);
            // Turning the up vector by an angle a gives Y = cos a and -Z = sin a, so Atan2 returns
            // a with its sign. It wraps beyond pi, so the 1 m case needs a radius above about 0.32
            // m.
            var angle = MathF.Atan2(-top.Z, top.Y);
            Assert.Equal(distance / model.WheelRadius, angle, 3);
        }
    }
}
