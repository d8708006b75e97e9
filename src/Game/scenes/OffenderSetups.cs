using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Navigation;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;
using CityPatrol.Game.City;
using CityPatrol.Game.Core;
using CityPatrol.Game.Mission;

namespace CityPatrol.Game.Scenes;

/// <summary>
/// The six mission set-ups of the gameplay scene, one per offence on the violation panel: each an offender
/// vehicle of its own driving a loop round one or two blocks, its arrest zone riding on it, and the route's
/// waypoint triggers. Everything starts inactive; the mission controller switches the level's set-up on.
/// </summary>
public static class OffenderSetups
{
    /// <summary>Offence, vehicle, paint, loop (first block and size), in the order of the violation rows.</summary>
    private static readonly (string Offence, VehicleKind Kind, string Paint, int X, int Z, int Wide, int Deep, float Speed)[] Plans =
    [
        ("HitAndRun", VehicleKind.Sedan, "#C62828", 1, 1, 1, 1, 8f),
        ("NoParking", VehicleKind.Van, "#F2F2F2", 3, 0, 2, 1, 7f),
        ("CrossedRedLine", VehicleKind.Sedan, "#F9C80E", 0, 3, 1, 2, 8f),
        ("Overspeeding", VehicleKind.Sedan, "#1B1B1F", 2, 2, 2, 2, 9f),
        ("OnewayLane", VehicleKind.Truck, "#2E7D32", 4, 3, 1, 1, 7f),
        ("TrafficJam", VehicleKind.Truck, "#1E5AA8", 1, 4, 2, 1, 6.5f),
    ];

    public static int Count => Plans.Length;

    public static Missions[] Build(SceneContext ctx, CityLayout layout)
    {
        var missions = new Missions[Plans.Length];
        for (var i = 0; i < Plans.Length; i++)
        {
            missions[i] = BuildOne(ctx, layout, i);
        }

        return missions;
    }

    private static Missions BuildOne(SceneContext ctx, CityLayout layout, int index)
    {
        var plan = Plans[index];
        var mission = ctx.Create("Mission" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        mission.Tag = GameConstants.MissionTag(index);

        var loop = layout.LoopAround(plan.X, plan.Z, plan.Wide, plan.Deep);
        var waypoints = new Transform[loop.Count];
        for (var w = 0; w < loop.Count; w++)
        {
            var point = ctx.Create("Waypoint" + w.ToString(System.Globalization.CultureInfo.InvariantCulture), mission);
            point.Tag = GameConstants.DestinationTag;
            point.IsStatic = true;
            point.Transform.Position = loop[w] + new Vector3(0, 1f, 0);
            var trigger = point.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(4f, 2f, 4f);
            trigger.IsTrigger = true;
            waypoints[w] = point.Transform;
        }

        // The offender starts just past the loop's first corner, heading for the first waypoint.
        var start = layout.LanePose(plan.X, plan.Z, RoadHeading.East, layout.JunctionHalfSize + 5f);
        var anchor = ctx.Create("OffenderStart", mission);
        anchor.Transform.SetPositionAndRotation(start.Position, start.Rotation);

        var car = VehicleModels.CreateCar(ctx, "Offender", Color.FromHex(plan.Paint), plan.Kind, anchor);
        var offender = car.Root;
        offender.Transform.LocalPosition = Vector3.Zero;
        offender.Transform.LocalRotation = Quaternion.Identity;
        VehicleModels.AddSolidBody(car);
        var agent = offender.AddComponent<NavAgent>();
        agent.Speed = plan.Speed;
        agent.Acceleration = 6f;
        agent.AngularSpeed = 140f;

        var zoneObject = ctx.Create("ArrestZone", offender);
        zoneObject.Transform.LocalPosition = car.ColliderCenter;
        var zone = zoneObject.AddComponent<BoxCollider>();
        zone.Size = new Vector3(car.ColliderSize.X + 4f, 3f, car.ColliderSize.Z + 5f);
        zone.IsTrigger = true;
        var busted = zoneObject.AddComponent<Busted>();
        ArrestRing.Add(zoneObject, busted, new Vector2(zone.Size.X, zone.Size.Z), car.ColliderCenter.Y);
        zoneObject.SetActive(false);

        var driver = offender.AddComponent<ControlAgent>();
        driver.destinations = waypoints;
        driver.busted = busted;
        driver.startingPoint = anchor.Transform;
        foreach (var wheel in car.Wheels)
        {
            var spin = wheel.AddComponent<WheelRotate>();
            // Negative: with forward along -Z, rolling forward turns the wheel backwards about +X.
            spin.speed = -plan.Speed / MathF.Max(car.WheelRadius, 0.1f) * MathUtil.Rad2Deg;
            driver.wheelRotates.Add(spin);
        }

        offender.SetActive(false);
        mission.SetActive(false);
        return new Missions { MissionObject = mission, bustedObject = busted, agent = offender.Transform };
    }
}
