using System.Diagnostics;
using System.Globalization;
using CityPatrol.Monkey;

// Usage: CityPatrol.Monkey [--events N] [--seed S] [--workers W]
// Runs N random player events from seed S. With W workers it runs W processes side by side, seeds S to
// S+W-1, sharing the N events; any failure prints its seed and the command that replays it, and the exit
// code is 1. The game's process-wide state allows one run per process, hence processes, not threads.
var events = 20_000;
var seed = 1;
var workers = 1;
for (var i = 0; i < args.Length; i++)
{
    int Value() => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
        ? n
        : throw new ArgumentException($"{args[i - 1]} needs a whole number above 0.");

    switch (args[i])
    {
        case "--events": events = Value(); break;
        case "--seed": seed = Value(); break;
        case "--workers": workers = Value(); break;
        default:
            Console.Error.WriteLine($"Unknown option '{args[i]}'. Usage: CityPatrol.Monkey [--events N] [--seed S] [--workers W]");
            return 2;
    }
}

var clock = Stopwatch.StartNew();
if (workers == 1)
{
    try
    {
        var report = MonkeyRun.Run(new MonkeyOptions { Seed = seed, Events = events });
        Console.WriteLine($"seed {seed}: {report.Events} events, {report.Frames} frames, 0 failures in {clock.Elapsed.TotalSeconds:0} s; wallet moved {report.CoinChanges} times, progress reached {report.HighestUnlocked}; digest {report.Digest:x16}");
        foreach (var (scene, frames) in report.FramesPerScene.OrderByDescending(p => p.Value))
        {
            Console.WriteLine($"  {scene}: {frames} frames");
        }

        return 0;
    }
    catch (MonkeyFailureException failure)
    {
        Console.WriteLine(failure.Message);
        return 1;
    }
}

var self = Environment.ProcessPath ?? "dotnet";
var dll = typeof(MonkeyRun).Assembly.Location;
var processes = new List<Process>();
for (var w = 0; w < workers; w++)
{
    var share = (events / workers) + (w < events % workers ? 1 : 0);
    var info = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
    if (Path.GetFileNameWithoutExtension(self) == "dotnet")
    {
        info.ArgumentList.Add(dll);
    }

    foreach (var arg in new[] { "--events", share.ToString(CultureInfo.InvariantCulture), "--seed", (seed + w).ToString(CultureInfo.InvariantCulture) })
    {
        info.ArgumentList.Add(arg);
    }

    processes.Add(Process.Start(info)!);
}

var outputs = processes.Select(p => p.StandardOutput.ReadToEndAsync()).ToArray();
var failed = 0;
for (var w = 0; w < workers; w++)
{
    processes[w].WaitForExit();
    Console.Write(await outputs[w]);
    if (processes[w].ExitCode != 0)
    {
        failed++;
    }
}

Console.WriteLine($"{events} events over {workers} seeds from {seed}: {failed} failed runs in {clock.Elapsed.TotalSeconds:0} s.");
return failed == 0 ? 0 : 1;
