using System.Numerics;
using BenchmarkDotNet.Attributes;
using CityPatrol.Engine.Physics;

namespace CityPatrol.Benchmarks;

/// <summary>
/// One 1/60 s physics step of a city-sized scene: 2,000 static blocks on a street grid and a ground slab,
/// 30 dynamic cars driven by forces along 25 streets (some share one and bump), 30 kinematic cars moved by
/// SetPose every step along 15 other streets (10 of them carry an arrest-zone trigger) and 10 static
/// waypoint triggers on the kinematic cars' streets, so trigger pairs keep starting and ending.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    public const float Dt = 1f / 60f;

    private const int Columns = 50;
    private const int Rows = 40;
    private const float Pitch = 12f;
    private const float BlockHalf = 4f;
    private const float StreetLength = Columns * Pitch;

    private readonly BodyHandle[] _driven = new BodyHandle[30];
    private readonly BodyHandle[] _moved = new BodyHandle[30];
    private readonly float[] _movedLane = new float[30];
    private readonly float[] _movedSpeed = new float[30];
    private PhysicsSpace _space = null!;
    private int _frame;

    public PhysicsSpace Space => _space;

    [GlobalSetup]
    public void Setup()
    {
        _space = new PhysicsSpace();
        _frame = 0;
        var random = new Random(7);

        _space.AddBody(
            BodyKind.Static,
            new Vector3(StreetLength / 2f, -0.5f, Rows * Pitch / 2f),
            Quaternion.Identity,
            ShapeDesc.Box(new Vector3(StreetLength / 2f + 20f, 0.5f, (Rows * Pitch / 2f) + 20f)),
            "ground");

        // Blocks sit at (i, j) * Pitch; the streets between them are 4 m wide, lanes at +6 m.
        for (var j = 0; j < Rows; j++)
        {
            for (var i = 0; i < Columns; i++)
            {
                var height = 4f + (random.NextSingle() * 20f);
                _space.AddBody(
                    BodyKind.Static,
                    new Vector3(i * Pitch, height / 2f, j * Pitch),
                    Quaternion.Identity,
                    ShapeDesc.Box(new Vector3(BlockHalf, height / 2f, BlockHalf)),
                    "block");
            }
        }

        // Cars drive along X, so they are long in X.
        var car = ShapeDesc.Box(new Vector3(2f, 0.7f, 0.9f));
        for (var k = 0; k < _driven.Length; k++)
        {
            var lane = (k % 25 * Pitch) + 6f;
            var body = _space.AddBody(BodyKind.Dynamic, new Vector3(k * 7f, 0.75f, lane), Quaternion.Identity, car, "car");
            _space.SetMass(body, 1200f);
            _space.FreezeRotation(body, true);
            _driven[k] = body;
        }

        for (var k = 0; k < _moved.Length; k++)
        {
            _movedLane[k] = ((25 + (k % 15)) * Pitch) + 6f;
            _movedSpeed[k] = 6f + (k % 5 * 2f);
            var body = _space.AddBody(BodyKind.Kinematic, new Vector3(k * 9f, 0.75f, _movedLane[k]), Quaternion.Identity, car, "traffic");
            if (k < 10)
            {
                _space.AddShape(body, ShapeDesc.Sphere(3f).AsTrigger(), "zone");
            }

            _moved[k] = body;
        }

        for (var k = 0; k < 10; k++)
        {
            var position = new Vector3((k * 5 % Columns * Pitch) + 6f, 1f, ((25 + k) * Pitch) + 6f);
            _space.AddBody(BodyKind.Static, position, Quaternion.Identity, ShapeDesc.Box(new Vector3(2f, 1f, 2f)).AsTrigger(), "waypoint");
        }

        // Warm up: the static blocks fall asleep, pair lists and buffers reach their working size.
        for (var i = 0; i < 600; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _space.Dispose();

    [Benchmark]
    public void Step()
    {
        _frame++;
        var time = _frame * Dt;

        // Dynamic cars: a driving force toward 10 m/s along their street, reversing every 8 s.
        var targetSpeed = (int)(time / 8f) % 2 == 0 ? 10f : -10f;
        foreach (var body in _driven)
        {
            var velocity = _space.GetVelocity(body);
            var force = new Vector3((targetSpeed - velocity.X) * 1200f * 2f, 0f, -velocity.Z * 1200f * 2f);
            _space.AddForce(body, force);
        }

        // Kinematic traffic: teleported along its street, wrapping at the end.
        for (var k = 0; k < _moved.Length; k++)
        {
            var x = ((k * 9f) + (_movedSpeed[k] * time)) % StreetLength;
            _space.SetPose(_moved[k], new Vector3(x, 0.75f, _movedLane[k]), Quaternion.Identity);
        }

        _space.Step(Dt);
        _space.ClearTriggerEvents();
    }
}
