using System.Globalization;

namespace CityPatrol.Benchmarks;

/// <summary>
/// Runs a warm chase of the real "GamePlay" scene for a number of frames and reports what the frames allocated
/// and how many collections of each generation ran meanwhile; also the frames that allocated at all, and how
/// much. Run with <c>dotnet run -c Release --project bench/Benchmarks -- chase-alloc [frames]</c>.
/// </summary>
internal static class ChaseAllocationReport
{
    public static int Run(string[] args)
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
        var collections = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        var allocating = perFrame.Count(b => b > 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {frames}, allocated {total} B ({(double)total / frames:0.##} B a frame), frames that allocated {allocating}, gen0 {collections.Item1}, gen1 {collections.Item2}, gen2 {collections.Item3}, mission {(session.Controller?.MissionOver == true ? "over" : "running")}"));
        for (var i = 0; i < frames; i++)
        {
            if (perFrame[i] > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {i}: {perFrame[i]} B"));
            }
        }

        return 0;
    }

    private static void Frame(GamePlaySession session)
    {
        session.Steer();
        session.Runtime.RunFrame(GamePlaySession.FrameSeconds);
    }
}
