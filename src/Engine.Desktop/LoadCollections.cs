using System.Diagnostics;
using System.Runtime;
using CityPatrol.Engine.Diagnostics;

namespace CityPatrol.Engine.Desktop;

/// <summary>
/// Keeps garbage collection out of a scene load. A load allocates tens of megabytes at once (a city, its merged
/// geometry), and a fresh process's small budgets answered that with several collections in the middle of the
/// player's wait, each stopping every thread. From the load being asked for to the new scene's first frame on
/// screen the collector is asked for a no-collection region; once that frame is shown, one young collection
/// moves what the scene keeps out of the way, so no collection waits for the first minutes of play either.
/// </summary>
public sealed class LoadCollections(Log log)
{
    /// <summary>What a load may allocate without a collection; a load that needs more simply collects as before.</summary>
    public const long Budget = 64L * 1024 * 1024;

    private bool _refused;

    public void LoadAsked()
    {
        if (_refused || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            return;
        }

        try
        {
            GC.TryStartNoGCRegion(Budget);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // A runtime that cannot reserve the budget loads with collections, as it would anyway.
            _refused = true;
            log.Info($"Scene loads run with garbage collections ({e.Message}).");
        }
    }

    /// <summary>The new scene's first frame is on screen.</summary>
    public void SceneShown()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            // Never started, or the load outgrew the budget and the region ended by itself.
            return;
        }

        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            return;
        }

        var started = Stopwatch.GetTimestamp();
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        log.Info($"Collected after the load in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms.");
    }
}
