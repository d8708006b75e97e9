using System.Diagnostics;
using System.Globalization;

namespace CityPatrol.Benchmarks;

/// <summary>
/// The first minute of a fresh process's first mission, headless: the scene loaded, a short briefing, then
/// 3,600 frames of 1/60 s of game time from the frame the briefing is confirmed, each timed on its own (the
/// rider's steering, which stands in for the player's hands, is not counted). Nothing has run before, so the
/// code's first calls (the JIT, or the ReadyToRun code and its later tiers) land in these frames as they do for a
/// player. Prints the median, the 99th percentile, the worst frame and its ratio to the median (target: at most
/// 2), the median of the second half (how fast the code has become by then), the worst frames with their index
/// and game second, and the collections meanwhile. Meaningful only as the first thing a process does: run it
/// alone, several times, in <c>dotnet run -c Release --project bench/Benchmarks -- first-minute [frames] [--jit]</c>;
/// <c>--jit</c> also lists the methods the runtime compiled during each worst frame (listening costs time itself,
/// so its figures are not comparable with a run without it).
/// </summary>
internal static class FirstMinuteReport
{
    private const int BriefingFrames = 120;
    private const int WorstShown = 8;

    public static int Run(string[] args)
    {
        var jit = args.Contains("--jit");
        args = args.Where(a => a != "--jit").ToArray();
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3600;
        using var compiled = jit ? new JitListener() : null;
        var clock = Stopwatch.StartNew();
        var session = new GamePlaySession();
        session.Load();
        for (var i = 0; i < BriefingFrames; i++)
        {
            session.Runtime.RunFrame(GamePlaySession.FrameSeconds);
        }

        var loaded = clock.Elapsed.TotalMilliseconds;
        session.ConfirmBriefing();
        var times = new double[frames];
        var starts = new DateTime[frames];
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var count = 0;
        while (count < frames && session.Controller?.MissionOver != true)
        {
            session.Steer();
            starts[count] = DateTime.UtcNow;
            var start = Stopwatch.GetTimestamp();
            session.Runtime.RunFrame(GamePlaySession.FrameSeconds);
            times[count++] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var collections = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        if (count < frames)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the mission ended after {count} frames; the figures cover those"));
        }

        var sorted = times.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        var median = sorted[(count - 1) / 2];
        var p99 = sorted[Math.Clamp((int)Math.Ceiling(0.99 * count) - 1, 0, count - 1)];
        var max = sorted[count - 1];
        var worst = Enumerable.Range(0, count).OrderByDescending(i => times[i]).Take(WorstShown)
            .Select(i => string.Create(CultureInfo.InvariantCulture, $"{i} ({i / 60f:0.0} s) {times[i]:0.000} ms"));
        var over = times.AsSpan(0, count).ToArray().Count(t => t > 2 * median);

        // The second half on its own: how fast the code has become by then (its final tier, or not).
        var late = times.AsSpan(count / 2, count - (count / 2)).ToArray();
        Array.Sort(late);
        var lateMedian = late.Length > 0 ? late[(late.Length - 1) / 2] : 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first minute, {count} frames from Go!: median {median:0.000} ms, p99 {p99:0.000} ms, max {max:0.000} ms, max/median {max / median:0.0}, frames over twice the median {over}, second-half median {lateMedian:0.000} ms, gen0 {collections.Item1}, gen1 {collections.Item2}, gen2 {collections.Item3}"));
        Console.WriteLine("  worst frames (index from Go!, game time): " + string.Join("; ", worst));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  session set-up to Go! (load and {BriefingFrames} briefing frames): {loaded:0} ms"));
        if (compiled is not null)
        {
            // Which methods the runtime compiled during the worst frames (the events carry their own time stamps).
            Thread.Sleep(2000);
            foreach (var i in Enumerable.Range(0, count).OrderByDescending(i => times[i]).Take(WorstShown))
            {
                var end = starts[i].AddMilliseconds(times[i]);
                var methods = compiled.Between(starts[i], end);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {i}: {methods.Count} methods compiled"));
                foreach (var m in methods.Take(25))
                {
                    Console.WriteLine("    " + m);
                }
            }
        }

        return 0;
    }
}
