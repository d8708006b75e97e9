using System.Numerics;
using CityPatrol.Engine.Hosting;
using CityPatrol.Engine.Physics;
using CityPatrol.Engine.Scenes;
using CityPatrol.Game.City;

namespace CityPatrol.Game.Tests.City;

/// <summary>A headless game with a city scene loaded and one frame run, so every collider is registered.</summary>
internal sealed class CityRig
{
    private readonly List<Collider> _hits = [];

    private CityRig(HeadlessHost host, CityLayout layout, IReadOnlyList<TrafficCar> cars)
    {
        Host = host;
        Layout = layout;
        Cars = cars;
    }

    public HeadlessHost Host { get; }

    public CityLayout Layout { get; }

    public IReadOnlyList<TrafficCar> Cars { get; }

    public PhysicsSystem Physics => Host.Runtime.GetService<PhysicsSystem>();

    /// <summary>Loads a city of the options, with <paramref name="traffic"/> ambient cars and anything <paramref name="extra"/> adds.</summary>
    public static CityRig Load(CityOptions? options = null, int traffic = 0, Action<SceneContext, CityLayout>? extra = null)
    {
        var host = new HeadlessHost();
        GameSetup.Install(host.Runtime, GameServices.ForTests());
        CityLayout? layout = null;
        IReadOnlyList<TrafficCar> cars = [];
        host.Runtime.Scenes.Register("City Test", ctx =>
        {
            layout = CityGenerator.Build(ctx, options ?? new CityOptions());
            cars = TrafficSpawner.Spawn(ctx, layout, traffic);
            extra?.Invoke(ctx, layout);
        });
        host.LoadScene("City Test");
        host.Step();
        return new CityRig(host, layout ?? throw new InvalidOperationException("The city did not build."), cars);
    }

    /// <summary>Tags of the solid city colliders (buildings, props, walls) within a radius of a point.</summary>
    public List<string> SolidCityTagsNear(Vector3 point, float radius)
    {
        Physics.OverlapSphere(point, radius, _hits);
        var tags = new List<string>();
        foreach (var c in _hits)
        {
            if (c.GameObject.Tag is CityTags.Building or CityTags.Prop or CityTags.Boundary)
            {
                tags.Add($"{c.GameObject.Tag} '{c.GameObject.Name}' at {c.Transform.Position}");
            }
        }

        return tags;
    }

    /// <summary>Everything solid within a radius of a point, city or not.</summary>
    public List<Collider> CollidersNear(Vector3 point, float radius)
    {
        Physics.OverlapSphere(point, radius, _hits);
        return [.. _hits];
    }
}
