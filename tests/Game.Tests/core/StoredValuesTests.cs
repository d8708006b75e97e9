/*
 * Puts impossible values into the preferences, reads them back through the game and checks both
 * the value used and the warning logged. Level progress, wallet and gifts go through opened
 * screens (SelectionRig, GiftMenu), while settings and key bindings are read directly from a
 * MemoryPreferences with a MemoryLogSink catching the log. OneWarning ties the tests together: it
 * finds the warning by its quoted key and fails on none as well as on a repeat. One test swaps the
 * thread's culture, so the class saves it on construction and restores it in Dispose.
 */
using System.Globalization;
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Input;
using CityPatrol.Engine.Platform;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Core;
using CityPatrol.Game.Frontend;
using CityPatrol.Game.Rewards;
using CityPatrol.Game.Tests.Frontend;
using CityPatrol.Game.Tests.Rewards;

namespace CityPatrol.Game.Tests.Core;

/// <summary>
/// Stored values the game could not have written are read as the nearest sound value, each with one warning that
/// names the key, the value found and the value used.
/// </summary>
public sealed class StoredValuesTests : FreshGameState
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }

    private static LogEntry OneWarning(IEnumerable<LogEntry> entries, string key)
    {
        // The quotes are part of the search, so a key that is merely the beginning of a longer one
        // does not match.
        var about = entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("\"" + key + "\"", StringComparison.Ordinal)).ToList();
        return Assert.Single(about);
    }

    /// <summary>
    /// Progress is the index of the highest open level, counted from 0, so 7 opens eight levels (0
    /// to 7). With 45 rows the last index is 44: 999 drops to 44 and opens 45. A stored 45, one
    /// past the end, opens 45 as well but must stay silent.
    /// </summary>
    public static TheoryData<int, int, int, string?> Progress => new()
    {
        // stored "LevelsUnlocked", rows in the table, levels open on the screen, the warning's value and used value
        { -1, 45, 1, "is -1 (below 0); 0 is used." },
        { 999, 45, 45, "is 999 (beyond the last level, 44); 44 is used." },
        { 45, 45, 45, null },   // what winning the last level stores: sound
        { 12, 10, 10, "is 12 (beyond the last level, 9); 9 is used." },
        { 7, 45, 8, null },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void Level_progress_is_read_within_the_level_table(int stored, int rows, int open, string? warning)
    {
        var rig = SelectionRig.Start(stored, rows);
        rig.Open();
        rig.Host.PressButton("Easy");
        rig.Host.Step();
        Assert.Equal(open, rig.OpenLevels().Count());
        var about = rig.Host.LogEntries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("\"LevelsUnlocked\"", StringComparison.Ordinal)).ToList();
        // A null warning marks a sound value, for which even one warning about the key is a
        // failure; this is why OneWarning is not used here.
        if (warning is null)
        {
            Assert.Empty(about);
        }
        else
        {
            Assert.EndsWith(warning, Assert.Single(about).Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_wallet_below_zero_shows_and_counts_from_zero()
    {
        var menu = GiftMenu.Open((prefs, _) => prefs.SetInt(GameConstants.Coins, -5));
        Assert.Equal("0", menu.MenuCoins);
        menu.Host.PressButton("Claim");
        menu.Run(2.5f);
        // The gift of 100 is added to 0; counted from the stored -5 the wallet would hold 95.
        Assert.Equal(100, menu.Wallet);
        Assert.Equal("100", menu.MenuCoins);
        Assert.Equal("Stored \"Coins\" is -5 (below 0); 0 is used.", OneWarning(menu.Host.LogEntries, GameConstants.Coins).Message);
    }

    /// <summary>Gift counters out of range: "M_Day" 9 moves on as day 7 would (past day 7: day 7), the last claimed day 12
    /// marks the week as day 7 does.</summary>
    [Fact]
    public void Gift_counters_out_of_range_are_read_as_the_nearest_day_with_a_warning()
    {
        var due = GiftMenu.Open(GiftMenu.Stored(9, TimeSpan.FromDays(1), lastClaimed: 3));
        Assert.Equal(7, due.Reward.rewaredNo);
        Assert.EndsWith("is 9 (outside 0 to 7); 7 is used.", OneWarning(due.Host.LogEntries, GameConstants.MDay).Message, StringComparison.Ordinal);

        // Two hours after the last gift no new one is due, and the day counter 3 is in range, so
        // the seven marks can come only from the 12 being read as 7.
        var waiting = GiftMenu.Open(GiftMenu.Stored(3, TimeSpan.FromHours(2), lastClaimed: 12));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], waiting.MarkedDays);
        Assert.EndsWith("is 12 (outside 1 to 7); 7 is used.", OneWarning(waiting.Host.LogEntries, DailyRewared.LastCollectedGiftKey).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// "01.02.2027 12:00:00" with no culture-free copy, written where the day comes first: read month-first it was
    /// 2 January and paid day 7 (1000 coins) for 34 days; read day-first it is 1 February. No day is guessed: no
    /// gift, and a new waiting period from now, under either culture.
    /// </summary>
    [Theory]
    [InlineData("M/d/yyyy")]
    [InlineData("dd.MM.yyyy")]
    public void A_stored_time_that_reads_as_two_different_days_pays_nothing_and_starts_a_new_wait(string shortDate)
    {
        // InvariantCulture itself is read-only, so its date patterns can be changed only on a
        // clone.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = shortDate;
        culture.DateTimeFormat.LongTimePattern = "HH:mm:ss";
        CultureInfo.CurrentCulture = culture;
        var now = new DateTime(2027, 2, 5, 12, 0, 0, DateTimeKind.Local);
        var menu = GiftMenu.Open((prefs, clock) =>
        {
            // The manual clock is moved by a difference, so the gap from its start time to the
            // wanted one is worked out first.
            clock.Advance(now - clock.Now);
            prefs.SetInt(GameConstants.ClaimedOnce, 1);
            prefs.SetInt(GameConstants.MDay, 3);
            prefs.SetInt(DailyRewared.LastCollectedGiftKey, 3);
            prefs.SetInt(GameConstants.Coins, 40);
            prefs.SetString(GameConstants.MTime, "01.02.2027 12:00:00");
        });

        Assert.False(menu.ClaimShown);
        Assert.Equal(0, menu.Reward.rewaredNo);
        // Day counter and wallet keep their stored values: refusing the date costs the player the
        // wait, not the progress in the week.
        Assert.Equal(3, menu.Prefs.GetInt(GameConstants.MDay));
        Assert.Equal(40, menu.Wallet);
        // The new start must be stored, not just used for this screen; otherwise the ambiguous
        // text would be met again at the next load and the wait would never end.
        Assert.True(DailyGiftTime.TryRead(menu.Prefs, out var start));
        Assert.Equal(now, start);
        var warning = OneWarning(menu.Host.LogEntries, GameConstants.MTime).Message;
        Assert.Contains("\"M_time\" is \"01.02.2027 12:00:00\"", warning, StringComparison.Ordinal);
        Assert.Contains("day-first and month-first", warning, StringComparison.Ordinal);
        Assert.EndsWith("a new waiting period from now, 2027-02-05 12:00:00 is used.", warning, StringComparison.Ordinal);

        // One day after the new start the wait is over and the gift follows on from the stored
        // day: 3 + 1 = 4.
        menu.Reload(TimeSpan.FromDays(1));
        Assert.Equal(4, menu.Reward.rewaredNo);
    }

    /// <summary>
    /// Volumes go to the nearest bound, 150 to 100 and -20 to 0, but the window values do not. A
    /// frame cap above the maximum becomes 0, meaning no cap, and a bad width discards the whole
    /// size: 99999 is joined with the height 720 and the pair falls back to 1280x720.
    /// </summary>
    public static TheoryData<string, int, Func<IPreferences, Log, int>, string> Settings => new()
    {
        { GameSettings.MusicVolumeKey, 150, (p, l) => GameSettings.MusicVolume(p, l), "is 150 (outside 0 to 100); 100 is used." },
        { GameSettings.EffectsVolumeKey, -20, (p, l) => GameSettings.EffectsVolume(p, l), "is -20 (outside 0 to 100); 0 is used." },
        { GameSettings.FrameCapKey, 100_000, (p, l) => GameSettings.StoredWindow(p, l).FrameCap, "is 100000 (outside 0 to " + WindowFit.MaxFrameCap.ToString(CultureInfo.InvariantCulture) + "); 0 (no cap) is used." },
        { GameSettings.WindowWidthKey, 99_999, (p, l) => GameSettings.StoredWindow(p, l).Width, "is 99999 (the window 99999x720 is outside " + WindowFit.MinWidth.ToString(CultureInfo.InvariantCulture) + "x" + WindowFit.MinHeight.ToString(CultureInfo.InvariantCulture) + " to 16384x16384); 1280x720 is used." },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Settings_out_of_range_are_clamped_as_before_now_with_one_warning(string key, int stored, Func<IPreferences, Log, int> read, string warning)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(key, stored);
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var used = read(prefs, log);
        // The second read must give the same value without logging again; OneWarning below would
        // fail on a second entry.
        Assert.Equal(used, read(prefs, log));
        Assert.NotEqual(stored, used);
        Assert.EndsWith(warning, OneWarning(sink.Entries, key).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_name_in_a_binding_drops_that_slot_only_with_a_warning()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(BindingStore.KeysPrefix + GameActions.Throttle, "I,Bogus");
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var bindings = new InputBindings();
        BindingStore.Install(bindings, prefs, log);
        Assert.Equal([Key.I], bindings.KeysOf(GameActions.Throttle));
        Assert.Equal(
            "Stored \"Settings.Keys.Throttle\" is \"I,Bogus\" (\"Bogus\" is no name of a key or button; only that slot is dropped); \"I,\" is used.",
            OneWarning(sink.Entries, BindingStore.KeysPrefix + GameActions.Throttle).Message);
    }
}
