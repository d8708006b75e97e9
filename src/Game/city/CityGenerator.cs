using System.Numerics;
using CityPatrol.Engine.Navigation;
using CityPatrol.Engine.Scenes;

namespace CityPatrol.Game.City;

/// <summary>
/// Builds the city of a seed into a scene: roads with their paint, raised sidewalks, blocks of buildings
/// (taller towards the centre), lamps, trees, parks, the boundary wall, and the lane graph, which it hands
/// to the scene's <see cref="NavigationSystem"/>. Everything it makes is static. Call it while the scene builds.
/// </summary>
public static class CityGenerator
{
    public static CityLayout Build(SceneContext ctx, CityOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        options ??= new CityOptions();
        options.Validate();

        var root = ctx.Create("City");
        root.IsStatic = true;
        var city = new CityBuild(ctx, options, root);

        var network = LaneNetwork.Build(options.BlocksX, options.BlocksZ, options.BlockSize, options.LaneOffset, options.RoadWidth * 0.5f);
        var navigation = ctx.Runtime.TryGetService<NavigationSystem>();
        if (navigation is not null)
        {
            navigation.Graph = network.Graph;
        }

        RoadBuilder.Build(city);

        var parks = ChooseParks(city);
        var centre = new Vector2(options.BlocksX * 0.5f, options.BlocksZ * 0.5f);
        var farthest = MathF.Max(Vector2.Distance(new Vector2(0.5f, 0.5f), centre), 1f);
        for (var bz = 0; bz < options.BlocksZ; bz++)
        {
            for (var bx = 0; bx < options.BlocksX; bx++)
            {
                var distance = Vector2.Distance(new Vector2(bx + 0.5f, bz + 0.5f), centre);
                var downtown = Math.Clamp(1f - (distance / farthest), 0f, 1f);
                BlockBuilder.Build(city, bx, bz, downtown, parks.Contains((bx, bz)));
            }
        }

        CityBoundary.Build(city);
        return new CityLayout(options, network, root, city.Buildings);
    }

    // Parks go to blocks away from downtown, chosen by the seed.
    private static HashSet<(int, int)> ChooseParks(CityBuild city)
    {
        var o = city.Options;
        var candidates = new List<(int, int)>();
        var centre = new Vector2(o.BlocksX * 0.5f, o.BlocksZ * 0.5f);
        var reach = MathF.Max(o.BlocksX, o.BlocksZ) * 0.25f;
        for (var bz = 0; bz < o.BlocksZ; bz++)
        {
            for (var bx = 0; bx < o.BlocksX; bx++)
            {
                if (Vector2.Distance(new Vector2(bx + 0.5f, bz + 0.5f), centre) > reach)
                {
                    candidates.Add((bx, bz));
                }
            }
        }

        var count = Math.Min(candidates.Count, (int)MathF.Round(o.ParkShare * o.BlocksX * o.BlocksZ));
        var parks = new HashSet<(int, int)>();
        while (parks.Count < count)
        {
            parks.Add(candidates[city.Random.Next(candidates.Count)]);
        }

        return parks;
    }
}
