/*
 * Setup builds the scene once and warms it up, then each measured call advances that same runtime
 * by one more frame, so state carries over from call to call.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using CityPatrol.Engine;
using CityPatrol.Engine.Core;
using CityPatrol.Engine.Scheduling;

namespace CityPatrol.Benchmarks;

/// <summary>
/// One engine frame with 1,000 live behaviours, 200 running routines and 100 repeating invocations.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private GameRuntime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime();
        _runtime.Scenes.Register("Bench", ctx =>
        {
            for (var i = 0; i < 1000; i++)
            {
                var go = ctx.Create("B" + i);
                var b = go.AddComponent<Spinner>();
                // Start reads both flags once, so they must be set before it runs. Indices 0-199
                // start a routine, 200-299 repeat Tick, and 300-999 only update.
                b.StartsRoutine = i < 200;
                b.Repeats = i >= 200 && i < 300;
            }
        });
        _runtime.Scenes.Load("Bench");
        // Load only requests the scene; the first of these frames builds it, and the rest, about 4
        // s of game time, get routines and repeats going before measurement.
        for (var i = 0; i < 240; i++)
        {
            _runtime.RunFrame(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame() => _runtime.RunFrame(1f / 60f);

    private sealed class Spinner : Component
    {
        private static readonly Wait Short = Wait.Seconds(0.05f);
        private static readonly Wait ShortReal = Wait.RealSeconds(0.05f);

        private float _angle;
        private int _ticks;

        public bool StartsRoutine { get; set; }

        public bool Repeats { get; set; }

        protected override void Start()
        {
            if (StartsRoutine)
            {
                StartRoutine(Loop());
            }

            if (Repeats)
            {
                // At 1/60 s a frame, 0.1 s spans about six frames, so most frames run no given
                // Tick.
                InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
            }
        }

        protected override void Update() => _angle += Time.DeltaTime * 90f;

        private void Tick() => _ticks++;

        private IEnumerator Loop()
        {
            // Never finishes, so all 200 routines stay live however many frames are measured.
            while (true)
            {
                yield return null;
                yield return Short;
                yield return ShortReal;
            }
        }
    }
}
