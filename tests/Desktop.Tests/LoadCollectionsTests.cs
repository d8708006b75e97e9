/*
 * Checks that a scene load runs inside a no-GC region and that the first shown frame ends it with
 * one collection. Calls go LoadAsked, then allocation, then SceneShown, and the process-wide
 * latency mode and collection counters are compared around them. A second test breaks the budget,
 * so the runtime leaves the region by itself.
 */
using System.Runtime;
using CityPatrol.Engine.Desktop;
using CityPatrol.Engine.Diagnostics;

namespace CityPatrol.Desktop.Tests;

// The collector's modes are the whole process's: these tests run alone, with no other test allocating.
[CollectionDefinition(nameof(GarbageCollectorAlone), DisableParallelization = true)]
public sealed class GarbageCollectorAlone;

[Collection(nameof(GarbageCollectorAlone))]
public sealed class LoadCollectionsTests : IDisposable
{
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();

    public LoadCollectionsTests() => _log.AddSink(_lines);

    /// <summary>
    /// The region belongs to the process, so a failed test must not leave it on for the next.
    /// Ending a region that is not active throws, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }
    }

    private static List<byte[]> Allocate(long bytes, bool keep)
    {
        var kept = new List<byte[]>();
        for (long done = 0; done < bytes; done += 64 * 1024)
        {
            // The 64 bytes left off make room for the array's header, so a block stays within its
            // 64 KiB step. Blocks this small also stay out of the large object heap.
            var block = new byte[64 * 1024 - 64];
            if (keep)
            {
                kept.Add(block);
            }
        }

        return kept;
    }

    [Fact]
    public void A_load_allocates_without_collections_and_one_young_collection_follows_its_first_frame()
    {
        var loads = new LoadCollections(_log);
        loads.LoadAsked();
        // Read after LoadAsked, because entering the region may itself collect.
        var before = GC.CollectionCount(0);
        var olderBefore = GC.CollectionCount(1);

        var scene = Allocate(LoadCollections.Budget / 2, keep: true);
        loads.LoadAsked(); // a second request during the load changes nothing
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.Equal(before, GC.CollectionCount(0));

        loads.SceneShown();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        Assert.Equal(before + 1, GC.CollectionCount(0));
        // A generation 1 collection raises the counters of both generation 0 and generation 1, so
        // both go up by one for a single collection.
        Assert.Equal(olderBefore + 1, GC.CollectionCount(1));
        Assert.Contains(_lines.Entries, e => e.Message.StartsWith("Collected after the load in", StringComparison.Ordinal));
        // Keeps the blocks reachable until after the collection, as a real scene would be.
        GC.KeepAlive(scene);
    }

    [Fact]
    public void A_load_that_outgrows_the_budget_collects_as_it_must_and_ends_quietly()
    {
        var loads = new LoadCollections(_log);
        loads.LoadAsked();

        // Twice the budget cannot fit, so the runtime has to collect and drops the region.
        Allocate(LoadCollections.Budget * 2, keep: false);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

        // With the region already gone, neither call may throw or report a collection.
        loads.SceneShown();
        loads.SceneShown();
        Assert.DoesNotContain(_lines.Entries, e => e.Message.StartsWith("Collected after the load in", StringComparison.Ordinal));

        // The next load gets its region again.
        loads.LoadAsked();
        Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        loads.SceneShown();
    }
}
