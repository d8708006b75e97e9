using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityPatrol.Engine.Navigation;

namespace CityPatrol.Benchmarks;

/// <summary>
/// One 1/60 s steering update of 100 path followers driving seeded random routes on a road grid of
/// 6 x 6 blocks of 60 m. A follower that arrives is sent back along its return route, so every frame steers
/// all 100.
/// </summary>
[MemoryDiagnoser]
public class AgentSteeringBenchmark
{
    public const int Agents = 100;
    private const float Dt = 1f / 60f;
    private const float BlockSize = 60f;
    private const int Blocks = 6;

    private readonly PathFollower[] _followers = new PathFollower[Agents];
    private readonly Vector3[][] _outbound = new Vector3[Agents][];
    private readonly Vector3[][] _inbound = new Vector3[Agents][];
    private readonly bool[] _returning = new bool[Agents];

    public PathFollower[] Followers => _followers;

    [GlobalSetup]
    public void Setup()
    {
        var graph = RoadGridBuilder.Build(Blocks, Blocks, BlockSize, 2f);
        var finder = new PathFinder(graph);
        var random = new Random(9);
        var corners = new List<Vector3>();
        var extent = Blocks * BlockSize;
        for (var i = 0; i < Agents; i++)
        {
            var a = new Vector3(random.NextSingle() * extent, 0f, random.NextSingle() * extent);
            var b = new Vector3(random.NextSingle() * extent, 0f, random.NextSingle() * extent);
            finder.FindPath(a, b, corners);
            _outbound[i] = [.. corners];
            finder.FindPath(b, a, corners);
            _inbound[i] = [.. corners];

            var follower = new PathFollower(_outbound[i][0], 0f)
            {
                MaxSpeed = 10f + (random.NextSingle() * 5f),
                Acceleration = 6f,
                AngularSpeed = 120f,
            };

            // Size the corner buffers for both routes up front.
            follower.SetPath(_inbound[i]);
            follower.SetPath(_outbound[i]);
            _followers[i] = follower;
        }

        // Spread the agents along their routes so the frame mixes straights, corners and braking.
        for (var frame = 0; frame < 600; frame++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        for (var i = 0; i < Agents; i++)
        {
            var follower = _followers[i];
            if (follower.ReachedDestination)
            {
                _returning[i] = !_returning[i];
                follower.SetPath(_returning[i] ? _inbound[i] : _outbound[i]);
            }

            follower.Update(Dt);
        }
    }
}
