/*
 * Builds a runtime and a desktop host, prepares one of two workloads, runs the warm-up frames,
 * times the measured ones and prints the figures. Both workloads reduce to a beforeFrame callback,
 * a description and a start point for the first-minute report, so the loops below them are shared.
 * With a load count the mission branch only times scene loads and ends early. The exit code is 0
 * on success, 1 if the host cannot be created and 2 for a bad command line.
 */
using System.Diagnostics;
using CityPatrol.Benchmarks;
using CityPatrol.Engine;
using CityPatrol.Engine.Desktop;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Rendering;
using CityPatrol.Engine.UI;
using CityPatrol.RaylibBaseline;
using CityPatrol.WindowBench;

// The engine's frame time in a window: by default on the bare raylib program's workload, with --scene GamePlay
// on the real mission scene (level 0, briefing confirmed, the rider chasing the offender). Run under Xvfb,
// best through bench/window-compare.sh, which runs both programs in one virtual screen and prints the ratio.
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
if (!options.GamePlay)
{
    runtime.SetService(new RenderSettings());
    UiSystem.AddTo(runtime);
}

DesktopHost host;
try
{
    // Vertical sync is off so that the display's refresh does not set the frame time. A fixed step
    // of 0 is passed unless --fixed-step asks for 1/60 s.
    host = new DesktopHost(runtime, new DesktopHostOptions
    {
        Title = "City Patrol - window benchmark",
        Width = options.Width,
        Height = options.Height,
        VSync = false,
        FrameCap = options.FrameCap,
        FixedFrameSeconds = options.FixedStep ? 1.0 / 60.0 : 0.0,
        DrawEveryFrame = true,
        Audio = false,
    });
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

// The parser accepts no negative number, so a negative value here can only be the untouched
// default, and the renderer keeps its own cell size. An explicit 0 is passed on.
if (options.CellSize >= 0)
{
    host.Renderer.StaticCellSize = options.CellSize;
}

host.Overlay.Visible = options.Overlay;
// Frame numbers run on through both loops: with the defaults, warm-up uses 0 to 59 and the
// measured frames 60 to 659.
var totalFrames = options.Warmup + options.Frames;
Action<int> beforeFrame;
string workload;
var firstMinute = new FirstMinute();
string firstMinuteFrom;
if (options.GamePlay)
{
    // Null leaves the city's size to the session.
    var city = options.CitySize > 0
        ? new CityPatrol.Game.City.CityOptions { BlocksX = options.CitySize, BlocksZ = options.CitySize }
        : null;
    var session = new GamePlaySession(runtime, host.TextMeasurer, host.Audio, city);
    var asked = Stopwatch.GetTimestamp();
    session.RequestLoad();

    // The frame that builds the scene, then the loading screen and the briefing sliding in.
    host.Step();
    host.Step();
    var cold = Stopwatch.GetElapsedTime(asked).TotalMilliseconds;
    if (options.Loads > 0)
    {
        // A load is asked for during a frame and built at its end; the player sees it with the next frame.
        Console.WriteLine(FormattableString.Invariant($"load 1 (first in this process): {cold:F0} ms to the first frame"));
        // Starts at 2 because the cold load above was number 1: --loads 3 prints loads 1 to 4. The
        // 60 frames before each repeat run outside the timed span, since the clock is read again
        // after them.
        for (var n = 2; n <= options.Loads + 1; n++)
        {
            for (var f = 0; f < 60; f++)
            {
                host.Step();
            }

            asked = Stopwatch.GetTimestamp();
            session.RequestLoad();
            host.Step();
            host.Step();
            Console.WriteLine(FormattableString.Invariant($"load {n}: {Stopwatch.GetElapsedTime(asked).TotalMilliseconds:F0} ms to the first frame"));
        }

        host.Dispose();
        return 0;
    }

    // With the two steps above, 91 frames have run before the briefing is confirmed. They come
    // before the first-minute clock and before a recorder is attached, so neither sees them.
    for (var f = 0; f < 89; f++)
    {
        host.Step();
    }

    session.ConfirmBriefing();
    firstMinute.Start();
    firstMinuteFrom = "Go!";
    beforeFrame = _ => session.Steer();
    workload = "GamePlay level 0, chasing";
}
else
{
    var city = BaselineCity.Generate(options.StaticBoxes, options.MovingBoxes);
    // All label texts are made up front, one per panel and frame, so that creating strings does
    // not count in the frame times or the allocation figures. The defaults give 40 × 660 = 26,400
    // strings.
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
    runtime.Scenes.Load(BenchScene.Name);

    // The first frame builds the scene; the drawn frames start with the next.
    BenchScene.Frame = 0;
    host.Step();
    firstMinute.Start();
    firstMinuteFrom = "the scene's first frame";
    beforeFrame = f => BenchScene.Frame = f;
    workload = $"{options.StaticBoxes} static boxes, {options.MovingBoxes} moving boxes, {options.Panels} text panels";
}

// Attached after the scene is built and before the warm-up, so the recording includes warm-up
// frames, and its cost counts in the timings.
FrameRecorder? recorder = null;
if (options.RecordPath is { } recordPath)
{
    recorder = new FrameRecorder(recordPath, options.Width, options.Height);
    host.Renderer.Recorder = recorder;
}

for (var f = 0; f < options.Warmup; f++)
{
    beforeFrame(f);
    host.Step();
    firstMinute.Tick();
}

var renderer = host.Renderer;
var stats = new FrameStats(options.Frames);
long drawCalls = 0, meshDraws = 0, objectDraws = 0, staticTriangles = 0, objectTriangles = 0;
// The capacity doubles as the limit: entries stop at 64, so the list never grows and adds no
// allocation of its own to the frames being measured.
var allocatingFrames = new List<(int Frame, long Bytes)>(64);
// These counters cover the current thread only; allocations on other threads do not show up in the
// figures.
long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
var gcBefore = GC.CollectionCount(0);
var last = Stopwatch.GetTimestamp();
for (var f = 0; f < options.Frames; f++)
{
    // Read before beforeFrame, so what the workload's own step allocates is charged to the frame
    // too.
    var frameAllocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    beforeFrame(options.Warmup + f);
    // Asked for before the step that draws the last measured frame, so at most that one frame
    // carries the cost of the screenshot.
    if (f == options.Frames - 1 && options.PngPath is { } png)
    {
        renderer.RequestScreenshot(png);
    }

    // A false result ends the measurement early and that frame is not added, which is why the
    // report divides by the number of frames collected and not by the number asked for.
    if (!host.Step())
    {
        break;
    }

    firstMinute.Tick();
    var now = Stopwatch.GetTimestamp();
    if (GC.GetAllocatedBytesForCurrentThread() - frameAllocatedBefore is > 0 and var frameBytes && allocatingFrames.Count < allocatingFrames.Capacity)
    {
        allocatingFrames.Add((f, frameBytes));
    }

    // Measured from the end of the previous frame to the end of this one, so the bookkeeping
    // between steps is included. Ticks become milliseconds through the clock's frequency.
    stats.Add((now - last) * 1000.0 / Stopwatch.Frequency);
    last = now;
    drawCalls += renderer.DrawCalls;
    meshDraws += renderer.MeshDrawCalls;
    objectDraws += renderer.ObjectDrawCalls;
    staticTriangles += renderer.StaticTriangles;
    objectTriangles += renderer.ObjectTriangles;
}

var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
var collections = GC.CollectionCount(0) - gcBefore;
// The floor of 1 avoids a division by zero when the loop stopped before its first frame was
// counted. A total of 1500 draw calls over 600 frames gives 2.5.
double PerFrame(long total) => total / (double)Math.Max(stats.Count, 1);
Console.WriteLine($"engine window {options.Width}x{options.Height} lit: {workload}; {renderer.StaticChunkCount} static chunks");
Console.WriteLine(FormattableString.Invariant(
    $"a frame: {PerFrame(drawCalls):F1} draw calls ({PerFrame(meshDraws):F1} mesh, of them {PerFrame(objectDraws):F1} single renderers), ") +
    FormattableString.Invariant($"{PerFrame(staticTriangles) + PerFrame(objectTriangles):F0} triangles ({PerFrame(staticTriangles):F0} static, {PerFrame(objectTriangles):F0} single renderers; every camera)"));
Console.WriteLine($"frames {stats.Count} (after {options.Warmup} warm-up): mean {stats.Mean:F2} ms ({1000.0 / stats.Mean:F0} fps), " +
    $"worst 1% mean {stats.WorstOnePercentMean:F2} ms, p99 {stats.P99:F2} ms, max {stats.Max:F2} ms");
var (slowFrom, slowMean) = stats.SlowestStretch(120);
Console.WriteLine(FormattableString.Invariant(
    $"slowest 120 frames in a row: measured frames {slowFrom} to {slowFrom + 119}, mean {slowMean:F2} ms") +
    FormattableString.Invariant($" (slowest from={slowFrom} mean_ms={slowMean:F3})"));
Console.WriteLine($"managed allocation over measured frames: {allocated} bytes, gen0 collections: {collections}");
if (allocatingFrames.Count > 0)
{
    Console.WriteLine("  frames that allocated (first 64): " + string.Join(", ", allocatingFrames.Select(a => FormattableString.Invariant($"{a.Frame}: {a.Bytes} B"))));
}

// A line of name=value pairs for scripts, in invariant culture so that the decimal separator is a
// point on any machine.
Console.WriteLine(FormattableString.Invariant($"result mean_ms={stats.Mean:F3} worst1_ms={stats.WorstOnePercentMean:F3} p99_ms={stats.P99:F3} median_ms={stats.Median:F3}"));
Console.WriteLine(FormattableString.Invariant(
    $"load static_triangles={PerFrame(staticTriangles):F0} object_triangles={PerFrame(objectTriangles):F0} object_draws={PerFrame(objectDraws):F1} mesh_draws={PerFrame(meshDraws):F1}"));
Console.WriteLine(firstMinute.Report(firstMinuteFrom));
// The renderer lets go of the recorder before its file is closed, so nothing can be written to a
// closed stream. The frame count is kept by the recorder itself and can still be read afterwards.
if (recorder is not null)
{
    host.Renderer.Recorder = null;
    recorder.Dispose();
    Console.WriteLine($"recorded {recorder.Frames} frames to {options.RecordPath}");
}

host.Dispose();
return 0;
