using BenchmarkDotNet.Attributes;
using CityPatrol.Engine;
using CityPatrol.Engine.Navigation;
using CityPatrol.Engine.Physics;
using CityPatrol.Game.City;

namespace CityPatrol.Benchmarks;

/// <summary>
/// Building the default 6 x 6 city (geometry, colliders, lane graph) as a scene load, and one frame of the
/// built city with its 30 traffic cars driving: the frame must not allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class CityBuildBenchmark
{
    private GameRuntime _built = null!;
    private GameRuntime _driving = null!;

    [GlobalSetup]
    public void Setup()
    {
        _built = NewRuntime(traffic: false);
        _driving = NewRuntime(traffic: true);
        _driving.Scenes.Load("City");
        for (var i = 0; i < 600; i++)
        {
            _driving.RunFrame(1f / 60f);
        }
    }

    [Benchmark]
    public void BuildCity()
    {
        _built.Scenes.Load("City");
        _built.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void TrafficFrame() => _driving.RunFrame(1f / 60f);

    private static GameRuntime NewRuntime(bool traffic)
    {
        var runtime = new GameRuntime();
        PhysicsSystem.AddTo(runtime);
        NavigationSystem.AddTo(runtime);
        runtime.Scenes.Register("City", ctx =>
        {
            var layout = CityGenerator.Build(ctx, new CityOptions());
            if (traffic)
            {
                TrafficSpawner.Spawn(ctx, layout, 30);
            }
        });
        return runtime;
    }
}
