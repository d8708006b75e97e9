using BenchmarkDotNet.Attributes;

namespace CityPatrol.Benchmarks;

/// <summary>
/// Loading the real "GamePlay" scene headless, over the previous copy of itself as a restart does: the frame that
/// unloads the old scene and builds the city, traffic, bikes, missions and interface; and with the first frame
/// after it (every component's Start), which is when the player first sees the scene.
/// </summary>
[MemoryDiagnoser]
public class GamePlayLoadBenchmark
{
    private GamePlaySession _session = null!;

    [GlobalSetup]
    public void Setup()
    {
        _session = new GamePlaySession();
        _session.Load();
    }

    [Benchmark]
    public void Load() => _session.Load();

    [Benchmark]
    public void LoadToFirstFrame()
    {
        _session.Load();
        _session.Runtime.RunFrame(GamePlaySession.FrameSeconds);
    }
}
