using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityPatrol.Engine.Navigation;

namespace CityPatrol.Benchmarks;

/// <summary>
/// Path queries on a road grid of 11 x 11 blocks of 60 m (1,056 lane nodes, two lanes per road, turn edges at
/// every junction): node to node between seeded random pairs, the worst case from one corner of the city to the
/// opposite one, and point to point with the nearest-lane lookups at both ends.
/// </summary>
[MemoryDiagnoser]
public class PathQueryBenchmark
{
    private const int Pairs = 64;
    private const float BlockSize = 60f;
    private const int Blocks = 11;

    private readonly int[] _starts = new int[Pairs];
    private readonly int[] _goals = new int[Pairs];
    private readonly Vector3[] _from = new Vector3[Pairs];
    private readonly Vector3[] _to = new Vector3[Pairs];
    private readonly List<int> _nodes = new(256);
    private readonly List<Vector3> _corners = new(256);
    private NavGraph _graph = null!;
    private PathFinder _finder = null!;
    private int _far;
    private int _farGoal;
    private int _next;

    public NavGraph Graph => _graph;

    [GlobalSetup]
    public void Setup()
    {
        _graph = RoadGridBuilder.Build(Blocks, Blocks, BlockSize, 2f);
        _finder = new PathFinder(_graph);
        var random = new Random(5);
        var extent = Blocks * BlockSize;
        for (var i = 0; i < Pairs; i++)
        {
            _starts[i] = random.Next(_graph.NodeCount);
            _goals[i] = random.Next(_graph.NodeCount);
            _from[i] = new Vector3(random.NextSingle() * extent, 0f, random.NextSingle() * extent);
            _to[i] = new Vector3(random.NextSingle() * extent, 0f, random.NextSingle() * extent);
        }

        _far = _graph.NearestNode(Vector3.Zero);
        _farGoal = _graph.NearestNode(new Vector3(extent, 0f, extent));

        // Warm the lists to their largest size so no query grows them.
        for (var i = 0; i < Pairs; i++)
        {
            NodeToNode();
            PointToPoint();
        }

        AcrossTheCity();
    }

    [Benchmark]
    public int NodeToNode()
    {
        var i = _next++ & (Pairs - 1);
        _finder.FindPath(_starts[i], _goals[i], _nodes);
        return _nodes.Count;
    }

    [Benchmark]
    public int AcrossTheCity()
    {
        _finder.FindPath(_far, _farGoal, _nodes);
        return _nodes.Count;
    }

    [Benchmark]
    public int PointToPoint()
    {
        var i = _next++ & (Pairs - 1);
        _finder.FindPath(_from[i], _to[i], _corners);
        return _corners.Count;
    }
}
