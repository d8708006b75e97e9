using System.Diagnostics;
using CityPatrol.Engine;
using CityPatrol.Engine.Desktop;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.RaylibBaseline;
using CityPatrol.WindowBench;

// The engine's frame time on the bare raylib program's workload. Run under Xvfb, best through
// bench/window-compare.sh, which runs both programs in one virtual screen and prints the ratio.
BenchOptions options;
try
{
    options = BenchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

var log = new Log();
log.AddSink(new ConsoleLogSink());
var runtime = new GameRuntime(log);
runtime.SetService(new RenderSettings());
UiSystem.AddTo(runtime);

var city = BaselineCity.Generate(options.StaticBoxes, options.MovingBoxes);
var totalFrames = options.Warmup + options.Frames;
var labels = new string[options.Panels][];
var buffer = new char[32];
for (var i = 0; i < options.Panels; i++)
{
    labels[i] = new string[totalFrames];
    for (var f = 0; f < totalFrames; f++)
    {
        labels[i][f] = new string(BaselineCity.Label(buffer, i, f));
    }
}

runtime.Scenes.Register(BenchScene.Name, ctx => BenchScene.Build(ctx, city, options, labels));
DesktopHost host;
try
{
    host = new DesktopHost(runtime, new DesktopHostOptions
    {
        Title = "City Patrol - window benchmark",
        Width = options.Width,
        Height = options.Height,
        VSync = false,
        Audio = false,
    });
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

if (options.CellSize >= 0)
{
    host.Renderer.StaticCellSize = options.CellSize;
}

host.Overlay.Visible = options.Overlay;
runtime.Scenes.Load(BenchScene.Name);

// The first frame builds the scene; the drawn frames start with the next.
BenchScene.Frame = 0;
host.Step();
for (var f = 0; f < options.Warmup; f++)
{
    BenchScene.Frame = f;
    host.Step();
}

var stats = new FrameStats(options.Frames);
var drawCalls = 0L;
long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
var gcBefore = GC.CollectionCount(0);
var last = Stopwatch.GetTimestamp();
for (var f = 0; f < options.Frames; f++)
{
    BenchScene.Frame = options.Warmup + f;
    if (f == options.Frames - 1 && options.PngPath is { } png)
    {
        host.Renderer.RequestScreenshot(png);
    }

    if (!host.Step())
    {
        break;
    }

    var now = Stopwatch.GetTimestamp();
    stats.Add((now - last) * 1000.0 / Stopwatch.Frequency);
    last = now;
    drawCalls += host.Renderer.DrawCalls;
}

var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
var collections = GC.CollectionCount(0) - gcBefore;
Console.WriteLine($"engine window {options.Width}x{options.Height} lit: {options.StaticBoxes} static boxes in {host.Renderer.StaticChunkCount} chunks, " +
    $"{options.MovingBoxes} moving boxes, {options.Panels} text panels; {drawCalls / (double)Math.Max(stats.Count, 1):F1} draw calls a frame");
Console.WriteLine($"frames {stats.Count} (after {options.Warmup} warm-up): mean {stats.Mean:F2} ms ({1000.0 / stats.Mean:F0} fps), " +
    $"worst 1% mean {stats.WorstOnePercentMean:F2} ms, p99 {stats.P99:F2} ms, max {stats.Max:F2} ms");
Console.WriteLine($"managed allocation over measured frames: {allocated} bytes, gen0 collections: {collections}");
Console.WriteLine(FormattableString.Invariant($"result mean_ms={stats.Mean:F3} worst1_ms={stats.WorstOnePercentMean:F3} p99_ms={stats.P99:F3}"));
host.Dispose();
return 0;
