/*
 * Plays whole missions through ProgressRun and then reads what they left in LevelRecords,
 * CareerRecord and CoinWallet. The first test keeps one in-memory store across its missions; the
 * second opens a SQLite store anew for each mission, so its totals are right only if every run
 * saved its share and the next run added to it.
 */
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Progress;

public sealed class ProgressRecordTests : FreshGameState
{
    /// <summary>
    /// The random part of the name gives each test instance a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "citypatrol-progress-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // Only the SQLite test needs the folder, and Directory.Delete throws when it is missing.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    [Fact]
    public void A_faster_win_is_a_new_best_and_a_loss_leaves_it()
    {
        var store = new MemoryPreferences();
        // Level 0 lasts 150 s, so an arrest after 50 s leaves 100 s, or 1000 tenths.
        var first = ProgressRun.Play(store, 0, rideSeconds: 50f);
        Assert.Equal(new WinRecord(1000, 3, 1000, NewBest: false), first.LastWin);
        Assert.Equal(1000, LevelRecords.Best(store, 0));

        var second = ProgressRun.Play(store, 0, rideSeconds: 30f);
        Assert.Equal(new WinRecord(1200, 3, 1200, NewBest: true), second.LastWin);
        Assert.Equal(1200, LevelRecords.Best(store, 0));

        var slower = ProgressRun.Play(store, 0, rideSeconds: 110f);
        Assert.Equal(new WinRecord(400, 2, 1200, NewBest: false), slower.LastWin);
        Assert.Equal(3, LevelRecords.Stars(store, 0));

        ProgressRun.Play(store, 1, rideSeconds: 10f);
        // ToDictionary takes a copy, so the loss that follows cannot change what it is compared
        // with.
        var keys = store.Values.Where(v => v.Key.StartsWith("Record.", StringComparison.Ordinal)).ToDictionary();
        var loss = ProgressRun.Play(store, 1, rideSeconds: null);
        Assert.Null(loss.LastWin);
        Assert.Equal(keys, store.Values.Where(v => v.Key.StartsWith("Record.", StringComparison.Ordinal)).ToDictionary());
        Assert.Equal(100, LevelRecords.Best(store, 1));
    }

    // Ten missions of every kind, won and lost: (level, seconds ridden before the arrest or null for a loss).
    private static readonly (int Level, float? Ride)[] MixedRun =
    [
        (0, 50f), (0, 30f), (1, null), (2, 5f), (3, 5f), (4, 5f), (6, null), (7, 5f), (5, null), (6, 5f),
    ];

    [Fact]
    public void The_career_counts_a_mixed_run_of_ten_missions_across_restarts_of_the_store()
    {
        foreach (var (level, ride) in MixedRun)
        {
            // A new store on the same file for every mission: what one run wrote, the next reads.
            using var store = new SqlitePreferences(_dir, new Log());
            // 0.1 m a frame at 60 frames a second is 6 m/s; lost rides stand still and add no
            // distance.
            ProgressRun.Play(store, level, ride, metresPerFrame: ride is null ? 0f : 0.1f);
        }

        using var reopened = new SqlitePreferences(_dir, new Log());
        // Indexed by kind: level 0 was won twice, and levels 6 and 7 share the last entry with two
        // arrests and one escape.
        var arrests = new[] { 2, 0, 1, 1, 1, 0, 2 };
        var escapes = new[] { 0, 1, 0, 0, 0, 1, 1 };
        for (var kind = 0; kind < CareerRecord.Kinds.Count; kind++)
        {
            Assert.Equal(arrests[kind], CareerRecord.Read(reopened, CareerRecord.ArrestsKey(kind)));
            Assert.Equal(escapes[kind], CareerRecord.Read(reopened, CareerRecord.EscapesKey(kind)));
        }

        Assert.Equal(10, CareerRecord.Read(reopened, CareerRecord.Missions));
        Assert.Equal(7000, CareerRecord.Read(reopened, CareerRecord.MissionCoins));
        Assert.Equal(7000, CoinWallet.Balance(reopened));

        // Wins ride from Go! to the arrest (50 + 30 + 5 x 5 s), losses the whole 20 s.
        Assert.Equal(105 + 60, CareerRecord.Read(reopened, CareerRecord.Seconds));

        // 6 m a second while winning: 105 s.
        Assert.InRange(CareerRecord.Read(reopened, CareerRecord.Metres), 629, 631);
        // The order is two wins, a loss, three wins, a loss, a win, a loss, a win: the longest run
        // is three and the current one is one.
        Assert.Equal(3, CareerRecord.Read(reopened, CareerRecord.LongestWinRun));
        Assert.Equal(1, CareerRecord.Read(reopened, CareerRecord.WinRun));
        Assert.Equal(1200, LevelRecords.Best(reopened, 0));
    }
}
