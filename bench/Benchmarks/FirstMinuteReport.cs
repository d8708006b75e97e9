using System.Diagnostics;
using System.Globalization;
using CityPatrol.RaylibBaseline;

namespace CityPatrol.Benchmarks;

/// <summary>
/// The first minute of a fresh process's first mission, headless: the scene loaded, a short briefing, then
/// 3,600 frames of 1/60 s of game time from the frame the briefing is confirmed, each timed on its own (the
/// rider's steering, which stands in for the player's hands, is not counted). Nothing has run before, so the
/// code's first calls (the JIT, or the ReadyToRun code and its later tiers) land in these frames as they do for a
/// player. Prints the median, the 99th percentile, the worst frame and its ratio to the median (target: at most
/// 2), the median of the second half (how fast the code has become by then), the worst frames with their index
/// and game second, and the collections meanwhile; then two yardsticks: the same spread over the next minute,
/// whose code is warm (what the ride's frames do anyway), and over a fixed arithmetic loop as long as the median
/// frame (what the machine does to identical work). Meaningful only as the first thing a
/// process does: run it alone, several times, in
/// <c>dotnet run -c Release --project bench/Benchmarks -- first-minute [frames] [--jit]</c>; <c>--jit</c> also
/// lists the methods compiled, or run for the first time from their precompiled code, during each worst frame
/// (listening costs time itself, so its figures are not comparable with a run without it).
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

        // The first minute, then the next one as the yardstick: its code is warm, so what it shows is the ride's
        // own frame-to-frame spread on this machine.
        var times = new double[2 * frames];
        var starts = new DateTime[2 * frames];
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var count = 0;
        while (count < times.Length && session.Controller?.MissionOver != true)
        {
            session.Steer();
            starts[count] = DateTime.UtcNow;
            var start = Stopwatch.GetTimestamp();
            session.Runtime.RunFrame(GamePlaySession.FrameSeconds);
            times[count++] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (count == frames)
            {
                gen0 = GC.CollectionCount(0) - gen0;
                gen1 = GC.CollectionCount(1) - gen1;
                gen2 = GC.CollectionCount(2) - gen2;
            }
        }

        var first = Math.Min(count, frames);
        if (first < frames)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the mission ended after {count} frames; the figures cover those"));
            gen0 = GC.CollectionCount(0) - gen0;
            gen1 = GC.CollectionCount(1) - gen1;
            gen2 = GC.CollectionCount(2) - gen2;
        }

        var minute = FrameStats.Of(times.AsSpan(0, first));

        // The second half on its own: how fast the code has become by then (its final tier, or not).
        var lateMedian = FrameStats.Of(times.AsSpan(first / 2, first - (first / 2))).Median;
        var worst = Enumerable.Range(0, first).OrderByDescending(i => times[i]).Take(WorstShown).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first minute, {first} frames from Go!: median {minute.Median:0.000} ms, p99 {minute.P99:0.000} ms, max {minute.Max:0.000} ms, max/median {minute.Max / minute.Median:0.0}, frames over twice the median {minute.OverTwiceMedian}, second-half median {lateMedian:0.000} ms, gen0 {gen0}, gen1 {gen1}, gen2 {gen2}"));
        if (count > first)
        {
            var next = FrameStats.Of(times.AsSpan(first, count - first));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  the next {count - first} frames, the code warm: median {next.Median:0.000} ms, p99 {next.P99:0.000} ms, max {next.Max:0.000} ms, max/median {next.Max / next.Median:0.0}, frames over twice the median {next.OverTwiceMedian}"));
        }

        // The machine's own floor: a fixed arithmetic loop as long as the first minute's median frame, timed the same
        // way as often. It does the same work every time, so whatever spread it shows is the machine's.
        var floor = FrameStats.Of(FixedWorkload.Time(minute.Median, first));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  a fixed workload of the median's length, timed {first} times: median {floor.Median:0.000} ms, p99 {floor.P99:0.000} ms, max {floor.Max:0.000} ms, max/median {floor.Max / floor.Median:0.0}, runs over twice the median {floor.OverTwiceMedian}"));
        Console.WriteLine("  worst frames of the first minute (index from Go!, game time): " + string.Join("; ", worst.Select(i => string.Create(CultureInfo.InvariantCulture, $"{i} ({i / 60f:0.0} s) {times[i]:0.000} ms"))));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  session set-up to Go! (load and {BriefingFrames} briefing frames): {loaded:0} ms"));
        if (compiled is not null)
        {
            // Which methods the runtime compiled during the worst frames (the events carry their own time stamps).
            Thread.Sleep(2000);
            foreach (var i in worst)
            {
                var end = starts[i].AddMilliseconds(times[i]);
                var methods = compiled.Between(starts[i], end);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {i}: {methods.Count} methods compiled"));
                foreach (var m in methods.Take(60))
                {
                    Console.WriteLine("    " + m);
                }
            }
        }

        return 0;
    }
}

/// <summary>
/// A loop of multiply-adds over a small array that does the same work on every call and allocates nothing: timed
/// like a frame, it shows how far the machine alone spreads the times of identical work.
/// </summary>
internal static class FixedWorkload
{
    private static readonly float[] Data = Enumerable.Range(0, 4096).Select(i => i * 0.001f).ToArray();

    public static double[] Time(double milliseconds, int count)
    {
        // Long enough to match the frame, found by doubling and then stepping.
        var rounds = 1;
        while (rounds < 1 << 20 && Once(rounds * 2) < milliseconds)
        {
            rounds *= 2;
        }

        while (Once(rounds + 1) <= milliseconds)
        {
            rounds++;
        }

        for (var i = 0; i < 500; i++)
        {
            _ = Run(rounds);
        }

        var times = new double[count];
        var sink = 0f;
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            sink += Run(rounds);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        GC.KeepAlive(sink);
        return times;
    }

    // The median of a few runs, so one slow run does not stop the calibration early.
    private static double Once(int rounds)
    {
        Span<double> runs = stackalloc double[5];
        for (var i = 0; i < runs.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            _ = Run(rounds);
            runs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        runs.Sort();
        return runs[runs.Length / 2];
    }

    private static float Run(int rounds)
    {
        var data = Data;
        var sum = 0f;
        for (var r = 0; r < rounds; r++)
        {
            for (var i = 0; i < data.Length; i++)
            {
                sum += data[i] * data[(i * 7) & (data.Length - 1)];
            }
        }

        return sum;
    }
}
