using BenchmarkDotNet.Attributes;

namespace CityPatrol.Benchmarks;

/// <summary>
/// One headless frame of the real "GamePlay" scene during a chase: level 0 with the briefing confirmed, 30
/// traffic cars, the offender on its route and the rider after it along the roads (mission logic, physics,
/// navigation, the interface's layout; nothing drawn). Each iteration starts a fresh chase and measures 3,600
/// frames, a minute of the mission's 150 s, after 7 s of warm frames; a frame must not allocate once warm
/// (the memory columns give bytes a frame and collections per thousand frames).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration)]
public class GamePlayFrameBenchmark
{
    private const int FramesPerIteration = 3600;

    private GamePlaySession _session = null!;

    [GlobalSetup]
    public void Setup() => _session = new GamePlaySession();

    [IterationSetup]
    public void StartChase()
    {
        _session.Load();

        // The loading screen and the briefing sliding in, then OK and the chase getting going.
        for (var i = 0; i < 120; i++)
        {
            _session.Runtime.RunFrame(GamePlaySession.FrameSeconds);
        }

        _session.ConfirmBriefing();
        for (var i = 0; i < 300; i++)
        {
            ChaseFrame();
        }
    }

    [Benchmark]
    public void ChaseFrame()
    {
        _session.Steer();
        _session.Runtime.RunFrame(GamePlaySession.FrameSeconds);
    }
}
