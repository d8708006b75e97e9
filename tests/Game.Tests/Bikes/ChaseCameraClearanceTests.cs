/*
 * Puts cars, walls and a building close to the bike and checks where the chase camera ends up.
 * Start builds a rig with the camera on bike 7 and has already run one frame; the tests then step
 * the host and compare the camera with two shared measures. InsideCar tells whether the lens is
 * within a vehicle's box, and Pivot gives the point on the rider from which the camera must keep
 * its minimum distance. The building test adds WallShareOfView, which samples the view with rays.
 */
using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Game.Bikes;
using CityPatrol.Game.City;

namespace CityPatrol.Game.Tests.Bikes;

/// <summary>What the chase camera must never show: the inside of a car, of the rider, or a wall filling the view.</summary>
public class ChaseCameraClearanceTests
{
    private static (BikeRig Rig, ChaseCamera Chase) Start(Action<Engine.Scenes.SceneContext>? extra = null) => BikeRig.WithChaseCamera(7, extra);

    /// <summary>
    /// The point LookHeight above the bike's origin; distances to the rider and the expected view
    /// direction are both measured from it.
    /// </summary>
    private static Vector3 Pivot(BikeRig rig, ChaseCamera chase) => rig.Position + (Vector3.UnitY * chase.LookHeight);

    /// <summary>A car's solid box in world space, grown by the camera's near plane.</summary>
    private static bool InsideCar(VehicleModel car, Vector3 point, float near)
    {
        // Moves the point into the car's own axes by undoing its position and then its rotation,
        // and centres it on the collider. A turned car can then be tested with plain per-axis
        // limits.
        var local = Vector3.Transform(point - car.Root.Transform.Position, Quaternion.Inverse(car.Root.Transform.Rotation)) - car.ColliderCenter;
        // Growing the box by the near plane also rejects a camera just outside the body, whose
        // near plane could cut into it.
        var half = (car.ColliderSize * 0.5f) + new Vector3(near);
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }

    private static VehicleModel ParkCar(Engine.Scenes.SceneContext ctx, VehicleKind kind, Vector3 at, float yawDegrees)
    {
        var car = VehicleModels.CreateCar(ctx, "Traffic " + kind, VehicleModels.TrafficPaints[0], kind);
        car.Root.Transform.Position = at;
        car.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        VehicleModels.AddSolidBody(car);
        return car;
    }

    public static TheoryData<VehicleKind> Kinds => new() { VehicleKind.Sedan, VehicleKind.Van, VehicleKind.Truck };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_car_stopped_right_behind_the_bike_never_has_the_camera_inside_it(VehicleKind kind)
    {
        // The car's nose 0.3 m behind the bike's tail, the car facing the bike's way (-Z), over the camera's place.
        VehicleModel? car = null;
        var (rig, chase) = Start(ctx =>
        {
            car = ParkCar(ctx, kind, Vector3.Zero, 0f);
            // The origin depends on the car's own size, so it is set after creation. The front of
            // the box lands at z = 1.4 for each kind: with a half length of 2.2 and a centre at
            // 0.1, the origin is 3.5 and the front 3.5 + 0.1 - 2.2 = 1.4.
            car.Root.Transform.Position = new Vector3(0f, 0f, 1.4f + car.HalfLength - car.ColliderCenter.Z);
        });
        var near = chase.Camera!.NearPlane;
        for (var frame = 0; frame < 90; frame++)
        {
            rig.Host.Step();
            var camera = chase.Transform.Position;
            Assert.False(InsideCar(car!, camera, near), $"Frame {frame}: the camera at {camera} is inside the {kind}.");
            // Staying out of the car must not be bought by moving into the rider, so both limits
            // are checked on the same frame.
            Assert.True(Vector3.Distance(camera, Pivot(rig, chase)) >= chase.MinimumDistance - 0.05f, $"Frame {frame}: the camera at {camera} is on the rider.");
        }
    }

    [Fact]
    public void A_van_crossing_behind_the_bike_is_looked_over_smoothly_never_gone_through()
    {
        VehicleModel? van = null;
        var (rig, chase) = Start(ctx => van = ParkCar(ctx, VehicleKind.Truck, new Vector3(-14f, 0f, 3.2f), 90f));
        // Lets the camera settle first, so that its opening movement does not count towards the
        // biggest step.
        rig.Host.RunFor(0.5f);
        var near = chase.Camera!.NearPlane;
        var last = chase.Transform.Position;
        var biggestStep = 0f;
        for (var frame = 0; frame < 150; frame++)
        {
            // The vehicle is moved by hand at 10 m/s: 150 frames of 1/6 m add up to 25 m, from x =
            // -14 to 11, right across the camera's place.
            van!.Root.Transform.Position += new Vector3(10f / 60f, 0f, 0f);
            rig.Host.Step();
            var camera = chase.Transform.Position;
            Assert.False(InsideCar(van, camera, near), $"Frame {frame}: the camera at {camera} is inside the van at {van.Root.Transform.Position}.");
            biggestStep = MathF.Max(biggestStep, Vector3.Distance(camera, last));
            last = camera;
        }

        Assert.True(van!.Root.Transform.Position.X > 10f, "The van should have crossed.");
        // At sixty frames a second, 0.2 m a frame equals 12 m/s, which separates a quick rise from
        // a cut.
        Assert.True(biggestStep < 0.2f, $"The camera jumped {biggestStep} m in one frame as the van passed.");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    [InlineData(1.4f)]
    public void With_a_wall_just_behind_the_rider_the_camera_rises_over_the_helmet_instead_of_into_it(float gap)
    {
        // The bike's tail is about 1.1 m behind its origin; the wall stands `gap` metres behind that.
        var (rig, chase) = Start(ctx => BikeRig.AddBlock(ctx, "Wall", new Vector3(0f, 4f, 1.1f + gap + 0.2f), new Vector3(20f, 8f, 0.4f)));
        rig.Host.RunFor(1f);
        var camera = chase.Transform.Position;
        Assert.True(Vector3.Distance(camera, Pivot(rig, chase)) >= chase.MinimumDistance - 0.05f, $"The camera at {camera} is in the rider's head.");
        // The wall's near face is at 1.1 + gap, as the extra 0.2 in its centre is half its
        // thickness. It is 8 m high, so the room left for the camera is above the rider, not
        // beyond the wall.
        Assert.True(camera.Z < 1.1f + gap, $"The camera at {camera} went into the wall.");
        var toRider = Vector3.Normalize(Pivot(rig, chase) - camera);
        // A dot product above 0.9 keeps the rider within about 26 degrees of the view's centre.
        Assert.True(Vector3.Dot(chase.Transform.Forward, toRider) > 0.9f, "The camera should still look at the rider.");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Pressed_against_a_building_face_the_wall_fills_far_less_than_half_the_view(float side)
    {
        // A long building face 0.6 m beside the bike, on its right (1) or left (-1).
        var (rig, chase) = Start(ctx => BikeRig.AddBlock(ctx, "Building", new Vector3(side * 5.6f, 6f, 0f), new Vector3(10f, 12f, 200f)));
        rig.Host.RunFor(2f);
        var share = WallShareOfView(rig, chase);
        Assert.True(share < 0.3f, $"The building fills {share:P0} of the view from {chase.Transform.Position}.");
        var offset = chase.Transform.Position - rig.Position;
        // The bike stands facing -Z, so behind it means a positive Z offset. This stops the camera
        // from escaping the wall by swinging round to the side.
        Assert.True(offset.Z > 1.5f, $"The camera should still be behind the bike: {offset}.");
        var toRider = Vector3.Normalize(Pivot(rig, chase) - chase.Transform.Position);
        Assert.True(Vector3.Dot(chase.Transform.Forward, toRider) > MathF.Cos(20f * MathF.PI / 180f), "The rider should stay near the middle of the view.");
    }

    /// <summary>Share of a grid of view rays (16:9) that meet the building's face within a few metres of the lens.</summary>
    // A face nearer than this reads as a wall in front of the lens rather than a street side.
    private const float NearFace = 4f;

    /// <summary>
    /// Casts 32 x 18 rays, 576 in total, through the cell centres of a 16:9 view and returns the
    /// fraction that hit the building within NearFace. Farther parts of the face and hits on other
    /// objects still count in the total, but not as wall.
    /// </summary>
    private static float WallShareOfView(BikeRig rig, ChaseCamera chase)
    {
        var physics = rig.Host.Runtime.GetService<PhysicsSystem>();
        var t = chase.Transform;
        // The field of view is taken as the vertical angle in degrees; half of it gives the view's
        // half height at distance 1, and the aspect ratio then gives the half width.
        var tanY = MathF.Tan(chase.Camera!.FieldOfView * 0.5f * MathF.PI / 180f);
        var tanX = tanY * 16f / 9f;
        var walls = 0;
        var total = 0;
        for (var i = 0; i < 32; i++)
        {
            for (var j = 0; j < 18; j++)
            {
                // Maps a cell centre to the range -1 to 1: column 0 gives -0.96875 and column 31
                // gives 0.96875, so the grid is symmetric and no ray lies exactly on the edge.
                var x = (((i + 0.5f) / 32f) * 2f) - 1f;
                var y = (((j + 0.5f) / 18f) * 2f) - 1f;
                var ray = Vector3.Normalize(t.Forward + (t.Right * x * tanX) + (t.Up * y * tanY));
                total++;
                // The bike's own body is passed to the raycast to be left out, since it stands in
                // view and would otherwise hide wall behind it.
                if (physics.Raycast(t.Position, ray, NearFace, out var hit, rig.Controller.Body) && hit.Collider.GameObject.Name == "Building")
                {
                    walls++;
                }
            }
        }

        return walls / (float)total;
    }
}
