/*
 * Checks that the start of a gift's wait survives a change of culture between writing and reading.
 * DailyGiftTime.Write leaves a text in the current culture's format under MTime together with a
 * culture-free copy, and the tests call TryRead on both or on the text alone. One test goes
 * through the whole menu instead, seeding a text that cannot be read and following the new wait to
 * the next gift. Tests set CultureInfo.CurrentCulture freely, and Dispose puts it back.
 */
using System.Globalization;
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Core;
using CityPatrol.Game.Rewards;

namespace CityPatrol.Game.Tests.Rewards;

public sealed class DailyGiftTimeTests : FreshGameState
{
    /// <summary>
    /// Captured when the test object is built, before a test body can change the culture.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public override void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }

    /// <summary>A culture with the given general date-and-time patterns (the build has no culture data of its own).</summary>
    private static CultureInfo Culture(string shortDate, string longTime)
    {
        // The invariant culture is read-only, so its clone is changed instead. Its date separator
        // is "/", which is what a "/" in a pattern is written as.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = shortDate;
        culture.DateTimeFormat.LongTimePattern = longTime;
        culture.DateTimeFormat.AMDesignator = "AM";
        culture.DateTimeFormat.PMDesignator = "PM";
        return culture;
    }

    private static readonly CultureInfo American = Culture("M/d/yyyy", "h:mm:ss tt");

    /// <summary>
    /// The day, 24, cannot be a month, so a month-first reading of the three day-first texts fails
    /// instead of giving a wrong date. The year-first text is the one that still reads.
    /// </summary>
    public static TheoryData<string, string, string, bool> Patterns => new()
    {
        // short date, long time, the text "M_time" holds for 24 December 2026 18:32, readable by an American culture alone
        { "dd.MM.yyyy", "HH:mm:ss", "24.12.2026 18:32:00", false },
        { "dd/MM/yyyy", "HH:mm:ss", "24/12/2026 18:32:00", false },
        { "yyyy/MM/dd", "H:mm:ss", "2026/12/24 18:32:00", true },
        { "dd-MM-yyyy", "h:mm:ss tt", "24-12-2026 6:32:00 PM", false },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_time_written_under_one_culture_reads_back_exactly_under_another(string shortDate, string longTime, string text, bool americanReadsIt)
    {
        var prefs = new MemoryPreferences();
        CultureInfo.CurrentCulture = Culture(shortDate, longTime);
        DailyGiftTime.Write(prefs, GiftMenu.Christmas);
        Assert.Equal(text, prefs.GetString(GameConstants.MTime, ""));

        // The same culture reads its own text, with or without the culture-free copy.
        var legacy = new MemoryPreferences();
        // Only the culture's text is set here, with no culture-free copy, so TryRead has to parse
        // it.
        legacy.SetString(GameConstants.MTime, text);
        Assert.True(DailyGiftTime.TryRead(legacy, out var own));
        Assert.Equal(GiftMenu.Christmas, own);

        CultureInfo.CurrentCulture = American;
        Assert.True(DailyGiftTime.TryRead(prefs, out var read));
        Assert.Equal(GiftMenu.Christmas, read);

        // Without the copy, the text is read right or not at all: never as another date.
        var readable = DailyGiftTime.TryRead(legacy, out var guess);
        Assert.Equal(americanReadsIt, readable);
        if (readable)
        {
            Assert.Equal(GiftMenu.Christmas, guess);
        }
    }

    /// <summary>
    /// The first three are good dates in other cultures, but not for the American one set in the
    /// test. One row holds control characters, which the warning must not repeat.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "24.12.2026 18:32:00",
        "24/12/2026 18:32:00",
        "24-12-2026 6:32:00 PM",
        "",
        "yesterday-ish",
        "\u0007\u001b[2J31/31/31",
        "2026-13-45T99:99:99",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_stored_time_starts_a_new_wait_from_now_with_a_warning(string stored)
    {
        CultureInfo.CurrentCulture = American;
        // The claimed flag and day 3 describe a returning player, for whom the stored time decides
        // the offer; a fresh install would offer day one whatever the text said.
        var menu = GiftMenu.Open((prefs, _) =>
        {
            prefs.SetInt(GameConstants.ClaimedOnce, 1);
            prefs.SetInt(GameConstants.MDay, 3);
            prefs.SetInt(DailyRewared.LastCollectedGiftKey, 3);
            prefs.SetString(GameConstants.MTime, stored);
        });

        Assert.False(menu.ClaimShown);
        Assert.Equal(0, menu.Reward.rewaredNo);
        Assert.Equal(3, menu.Prefs.GetInt(GameConstants.MDay));
        var warning = Assert.Single(menu.Host.LogEntries, e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Message.StartsWith("Daily gift:", StringComparison.Ordinal));
        Assert.DoesNotContain(warning.Message, c => char.IsControl(c));
        Assert.True(DailyGiftTime.TryRead(menu.Prefs, out var start));
        Assert.Equal(GiftMenu.Christmas, start);

        // The new wait is a whole day.
        menu.Host.PressButton("DailyRewardButton");
        // A little over a second lets the countdown tick: 86400 less 1.05 is just under 86399, and
        // the range leaves two more seconds of slack.
        menu.Run(1.05f);
        Assert.InRange(GiftMenu.SecondsOf(menu.Countdown), 86400 - 3, 86400 - 1);
        menu.Reload(TimeSpan.FromDays(1));
        Assert.Equal(4, menu.Reward.rewaredNo);
    }

    /// <summary>
    /// Both day and month are 12 or less, so an American parse of the text would succeed with the
    /// wrong date and raise no alarm. The right result therefore depends on the copy being
    /// preferred to the text.
    /// </summary>
    [Fact]
    public void The_culture_free_copy_wins_over_a_text_the_culture_reads_differently()
    {
        // Written in Britain on 3 February; read in America, "03/02/2026" alone would be 2 March.
        var prefs = new MemoryPreferences();
        var written = new DateTime(2026, 2, 3, 9, 15, 0, DateTimeKind.Local);
        CultureInfo.CurrentCulture = Culture("dd/MM/yyyy", "HH:mm:ss");
        DailyGiftTime.Write(prefs, written);

        CultureInfo.CurrentCulture = American;
        Assert.True(DailyGiftTime.TryRead(prefs, out var read));
        Assert.Equal(written, read);
    }
}
