using System.Numerics;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Navigation;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.Scenes;

namespace CityPatrol.Game.City;

/// <summary>
/// Puts ambient traffic on the city's lanes: cars, vans and trucks in street colours, each on its own
/// lane, with a navigation agent, a kinematic body with a solid collider, and a <see cref="TrafficCar"/> that
/// keeps it driving. The same city seed gives the same traffic.
/// </summary>
public static class TrafficSpawner
{
    /// <summary>
    /// Spawns <paramref name="count"/> vehicles while the scene builds, none within
    /// <paramref name="keepClearRadius"/> of <paramref name="keepClear"/> (the player's spawn point by default).
    /// </summary>
    public static IReadOnlyList<TrafficCar> Spawn(SceneContext ctx, CityLayout layout, int count, Vector3? keepClear = null, float keepClearRadius = 30f)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(layout);
        var cars = new List<TrafficCar>();
        if (count <= 0)
        {
            return cars;
        }

        var random = new Random(unchecked((layout.Seed * 31) + 7));
        var clear = keepClear ?? layout.PlayerSpawn.Position;

        var lanes = new List<(int I, int J, RoadHeading Heading)>();
        for (var j = 0; j <= layout.BlocksZ; j++)
        {
            for (var i = 0; i <= layout.BlocksX; i++)
            {
                foreach (var heading in RoadHeadings.All)
                {
                    if (layout.HasRoad(i, j, heading))
                    {
                        lanes.Add((i, j, heading));
                    }
                }
            }
        }

        for (var k = lanes.Count - 1; k > 0; k--)
        {
            var swap = random.Next(k + 1);
            (lanes[k], lanes[swap]) = (lanes[swap], lanes[k]);
        }

        var group = ctx.Create("Traffic");
        float[] slots = [0.35f, 0.75f];
        foreach (var fraction in slots)
        {
            foreach (var (i, j, heading) in lanes)
            {
                if (cars.Count >= count)
                {
                    return cars;
                }

                var pose = layout.LanePose(i, j, heading, layout.BlockSize * (fraction + (0.1f * ((float)random.NextDouble() - 0.5f))));
                if (Vector3.Distance(pose.Position, clear) < keepClearRadius)
                {
                    continue;
                }

                cars.Add(CreateCar(ctx, layout, group, pose, random, cars.Count));
            }
        }

        return cars;
    }

    /// <summary>One traffic vehicle at a pose on a lane, with its own random seed for speeds and destinations.</summary>
    public static TrafficCar SpawnAt(SceneContext ctx, CityLayout layout, LanePose pose, VehicleKind kind, Color paint, int seed, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(layout);
        var random = new Random(seed);
        var model = VehicleModels.CreateCar(ctx, "Traffic Car", paint, kind, parent);
        var root = model.Root;
        root.Tag = CityTags.Traffic;
        root.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        VehicleModels.AddSolidBody(model);

        var heavy = kind == VehicleKind.Truck;
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = heavy ? 6f : 6.5f + (2.5f * (float)random.NextDouble());
        agent.Acceleration = heavy ? 2f : 2.6f + (float)random.NextDouble();
        agent.AngularSpeed = heavy ? 70f : 80f + (15f * (float)random.NextDouble());

        var car = root.AddComponent<TrafficCar>();
        car.CruiseSpeed = agent.Speed;
        car.Setup(layout, model, random.Next(), (seed & 7) * 0.0125f);
        return car;
    }

    private static TrafficCar CreateCar(SceneContext ctx, CityLayout layout, GameObject group, LanePose pose, Random random, int index)
    {
        var roll = random.NextDouble();
        var kind = roll < 0.72 ? VehicleKind.Sedan : roll < 0.9 ? VehicleKind.Van : VehicleKind.Truck;
        var paint = VehicleModels.TrafficPaints[random.Next(VehicleModels.TrafficPaints.Length)];
        var car = SpawnAt(ctx, layout, pose, kind, paint, random.Next(), group);
        car.GameObject.Name = $"Traffic Car {index}";
        return car;
    }
}
