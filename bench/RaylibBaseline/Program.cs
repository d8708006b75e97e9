/*
 * Times raylib drawing either the box city or a recording, and prints frame times, managed
 * allocation and gen0 collections. Options and the recording are read before any window opens, and
 * a failure there returns 2; a window that does not open returns 1. The chosen scene is then
 * reached only through the draw, endFrame and perFrame delegates, so one warm-up loop and one
 * measured loop serve both workloads. The scene is disposed before the window closes.
 */
using System.Diagnostics;
using CityPatrol.Engine.Desktop.Native;
using CityPatrol.RaylibBaseline;
using Raylib_cs;

// Bare raylib frame-time baseline. Run under Xvfb on a machine without a GPU:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/RaylibBaseline -- --frames 600
// With --replay FILE it draws the frames the window benchmark recorded (--record FILE) instead of the box city.
BaselineOptions options;
Recording? recording = null;
try
{
    options = BaselineOptions.Parse(args);
    if (options.ReplayPath is { } replayPath)
        recording = Recording.Read(replayPath);
}
catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

string fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans.ttf");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var flags = (ConfigFlags)0;
if (options.Msaa)
    flags |= ConfigFlags.Msaa4xHint;
if (options.VSync)
    flags |= ConfigFlags.VSyncHint;
Raylib.SetConfigFlags(flags);
int width = recording?.Width ?? options.Width, height = recording?.Height ?? options.Height;
Raylib.InitWindow(width, height, "City Patrol - raylib baseline");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("No window: is DISPLAY set (run under xvfb-run)?");
    return 1;
}
// With no exit key, a stray Escape cannot make WindowShouldClose end the run early.
Raylib.SetExitKey(KeyboardKey.Null);

BaselineScene? city = null;
ReplayScene? replay = null;
string workload;
Action<int> draw;
Action endFrame;
// A delegate rather than a string, because the replay's totals are known only after the measured
// loop; it is called when the report is printed.
Func<string> perFrame;
if (recording is not null)
{
    replay = new ReplayScene(recording);
    draw = replay.Draw;
    endFrame = ReplayScene.EndFrame;
    workload = $"replay of {replay.FrameCount} recorded frames ({recording.Meshes.Count} meshes, {replay.StaticTriangleCount} static triangles before culling)";
    var r = replay;
    perFrame = () => $"a frame: {r.TotalTriangles / (double)Math.Max(r.TotalFrames, 1):F0} triangles (every pass), last frame {r.DrawCalls} draws";
}
else
{
    city = new BaselineScene(options, fontPath);
    draw = city.Draw;
    endFrame = BaselineScene.EndFrame;
    string mode = (options.Unlit ? "unlit" : "lit") + (options.GroupText ? " grouped-text" : "");
    workload = $"{mode}{(options.Msaa ? " msaa4x" : "")}{(options.VSync ? " vsync" : "")}: " +
        $"{options.StaticBoxes} static boxes in {city.StaticMeshCount} meshes ({city.StaticVertexCount} vertices), " +
        $"{options.MovingBoxes} moving objects of {city.ObjectTriangleCount} triangles, {options.Panels} text panels";
    var c = city;
    // The cast to long keeps large settings from overflowing: 100,000 objects of 30,000 triangles
    // make 3 billion, beyond an int.
    perFrame = () => $"{c.StaticTriangleCount + (long)options.MovingBoxes * c.ObjectTriangleCount} triangles a frame";
}

for (int f = 0; f < options.Warmup; f++)
{
    draw(f);
    endFrame();
}

replay?.ResetTotals();
var stats = new FrameStats(options.Frames);
long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
int gcBefore = GC.CollectionCount(0);
// Each frame is timed from the end of the previous one, so the intervals join without gaps and
// include the loop's own small overhead.
long last = Stopwatch.GetTimestamp();
for (int f = 0; f < options.Frames; f++)
{
    // Numbering carries on from the warm-up, so with 60 warm-up frames the first measured frame is
    // 60 and the camera moves on without a jump.
    int frame = options.Warmup + f;
    draw(frame);
    bool lastFrame = f == options.Frames - 1;
    if (lastFrame && options.PngPath is not null)
    {
        // Taken before the stamp below would count it, and before EndDrawing swaps the buffer.
        long allocatedSoFar = GC.GetAllocatedBytesForCurrentThread();
        ScreenCapture.SavePng(options.PngPath);
        // Raising the starting mark by what the capture allocated cancels it out of the final
        // difference: 5,000 bytes here add 5,000 to both sides.
        allocatedBefore += GC.GetAllocatedBytesForCurrentThread() - allocatedSoFar;
    }
    endFrame();
    long now = Stopwatch.GetTimestamp();
    stats.Add((now - last) * 1000.0 / Stopwatch.Frequency);
    last = now;
    // Checked after the frame is recorded, so a closed window still leaves at least one sample,
    // and the report prints the count actually taken.
    if (Raylib.WindowShouldClose())
        break;
}
// Both counters are read before the report is formatted, since building those strings allocates
// too.
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
int collections = GC.CollectionCount(0) - gcBefore;

Console.WriteLine($"raylib baseline {width}x{height} {workload}; {perFrame()}");
Console.WriteLine($"frames {stats.Count} (after {options.Warmup} warm-up): mean {stats.Mean:F2} ms ({1000.0 / stats.Mean:F0} fps), " +
    $"worst 1% mean {stats.WorstOnePercentMean:F2} ms, p99 {stats.P99:F2} ms, max {stats.Max:F2} ms");
Console.WriteLine($"managed allocation over measured frames: {allocated} bytes, gen0 collections: {collections}");
// One machine-readable line for bench/window-compare.sh.
Console.WriteLine(FormattableString.Invariant($"result mean_ms={stats.Mean:F3} worst1_ms={stats.WorstOnePercentMean:F3} p99_ms={stats.P99:F3}"));
city?.Dispose();
replay?.Dispose();
Raylib.CloseWindow();
return 0;
