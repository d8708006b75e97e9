using System.Globalization;

namespace CityPatrol.Benchmarks;

/// <summary>
/// Runs a warm chase of the real "GamePlay" scene for a number of frames and reports what the frames allocated
/// and how many collections of each generation ran meanwhile; also the frames that allocated at all, and how
/// much. Run with <c>dotnet run -c Release --project bench/Benchmarks -- chase-alloc [frames]</c>; with
/// <c>replay-alloc [frames]</c> it also reports what the arrest replay kept of the measured frames (it records
/// every frame of the chase in its fixed ring).
/// </summary>
internal static class ChaseAllocationReport
{
    public static int Run(string[] args, bool replay = false)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3600;
        var session = new GamePlaySession();
        session.Load();
        for (var i = 0; i < 120; i++)
        {
            session.Runtime.RunFrame(GamePlaySession.FrameSeconds);
        }

        session.ConfirmBriefing();
        for (var i = 0; i < 420; i++)
        {
            Frame(session);
        }

        var perFrame = new long[frames];
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frame(session);
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var total = GC.GetAllocatedBytesForCurrentThread() - start;
        var kept = replay ? Kept(session) : "";
        var collections = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        var allocating = perFrame.Count(b => b > 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {frames}, allocated {total} B ({(double)total / frames:0.##} B a frame), frames that allocated {allocating}, gen0 {collections.Item1}, gen1 {collections.Item2}, gen2 {collections.Item3}, mission {(session.Controller?.MissionOver == true ? "over" : "running")}{kept}"));
        for (var i = 0; i < frames; i++)
        {
            if (perFrame[i] > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {i}: {perFrame[i]} B"));
            }
        }

        return 0;
    }

    // The replay's ring at the end: how many frames it holds and over how many seconds, the newest from the last frame.
    private static string Kept(GamePlaySession session)
    {
        var replay = session.Runtime.FindObjectOfType<CityPatrol.Game.Scenes.ArrestReplay>();
        if (replay is null)
        {
            return ", no replay recorder";
        }

        var buffer = replay.Buffer;
        var current = buffer.Count > 0 && Math.Abs(buffer.LastTime - session.Runtime.Time.TotalTime) < 1e-6;
        return string.Create(CultureInfo.InvariantCulture, $", replay kept {buffer.Count} of {buffer.Capacity} frames over {buffer.LastTime - buffer.TimeOf(0):0.00} s, newest from the last frame: {(current ? "yes" : "no")}");
    }

    private static void Frame(GamePlaySession session)
    {
        session.Steer();
        session.Runtime.RunFrame(GamePlaySession.FrameSeconds);
    }
}
