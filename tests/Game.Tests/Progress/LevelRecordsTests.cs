/*
 * Pins down the arithmetic of LevelRecords and CareerRecord without running a mission. Time left
 * is in tenths of a second while level lengths are in whole seconds. Each test that needs a store
 * makes its own MemoryPreferences; inside a test the order of the wins matters, because RecordWin
 * judges each one against what the earlier ones left.
 */
using CityPatrol.Engine.Storage;
using CityPatrol.Game.Core;

namespace CityPatrol.Game.Tests.Progress;

public sealed class LevelRecordsTests
{
    // Level seconds, tenths left, stars: each threshold (half and a quarter of the time) and one tenth either side.
    public static TheoryData<int, int, int> StarCases() => new()
    {
        { 150, 751, 3 },
        { 150, 750, 3 },
        { 150, 749, 2 },
        { 150, 376, 2 },
        { 150, 375, 2 },
        { 150, 374, 1 },
        { 150, 1500, 3 },
        { 150, 0, 1 },

        // An odd level time: the quarter falls between two tenths (36.75 s), so 36.8 s is the first with two.
        { 147, 736, 3 },
        { 147, 735, 3 },
        { 147, 734, 2 },
        { 147, 368, 2 },
        { 147, 367, 1 },
        { 70, 350, 3 },
        { 70, 349, 2 },
        { 70, 175, 2 },
        { 70, 174, 1 },
    };

    /// <summary>
    /// A 150 s level has 1500 tenths, so three stars start at 750 and two at 375, both thresholds
    /// included.
    /// </summary>
    [Theory]
    [MemberData(nameof(StarCases))]
    public void Stars_follow_the_share_of_time_left(int levelSeconds, int tenths, int stars) =>
        Assert.Equal(stars, LevelRecords.StarsFor(tenths, levelSeconds));

    [Fact]
    public void A_best_is_kept_until_beaten_and_its_stars_never_fall()
    {
        var prefs = new MemoryPreferences();
        // A level never won reads -1, which keeps it apart from a win with 0 tenths left.
        Assert.Equal(-1, LevelRecords.Best(prefs, 4));
        Assert.Equal(0, LevelRecords.Stars(prefs, 4));

        var first = LevelRecords.RecordWin(prefs, 4, 1000, 150);
        // The first win sets the best to 1000 but had nothing to beat, so NewBest stays false.
        Assert.Equal(new WinRecord(1000, 3, 1000, NewBest: false), first);

        var slower = LevelRecords.RecordWin(prefs, 4, 300, 150);
        // 300 is below the quarter of 375: the result carries this win's single star, while the
        // stored three stay.
        Assert.Equal(new WinRecord(300, 1, 1000, NewBest: false), slower);
        Assert.Equal(1000, LevelRecords.Best(prefs, 4));
        Assert.Equal(3, LevelRecords.Stars(prefs, 4));

        var same = LevelRecords.RecordWin(prefs, 4, 1000, 150);
        Assert.False(same.NewBest);

        var faster = LevelRecords.RecordWin(prefs, 4, 1001, 150);
        Assert.Equal(new WinRecord(1001, 3, 1001, NewBest: true), faster);
        Assert.Equal(-1, LevelRecords.Best(prefs, 5));
    }

    [Fact]
    public void Stars_won_add_up_over_a_range_of_levels_and_damaged_values_are_bounded()
    {
        var prefs = new MemoryPreferences();
        LevelRecords.RecordWin(prefs, 0, 1000, 150);
        LevelRecords.RecordWin(prefs, 1, 500, 150);
        LevelRecords.RecordWin(prefs, 16, 10, 150);
        prefs.SetInt(LevelRecords.StarsKey(20), 99);
        prefs.SetInt(LevelRecords.StarsKey(21), -4);
        Assert.Equal(5, LevelRecords.StarsWon(prefs, 0, 15));
        // Level 16 gives one star, the stored 99 is cut to three and the -4 counts as none.
        Assert.Equal(1 + 3, LevelRecords.StarsWon(prefs, 15, 30));
    }

    [Theory]
    [InlineData(0, "0.0 s")]
    [InlineData(7, "0.7 s")]
    [InlineData(1200, "120.0 s")]
    [InlineData(1234, "123.4 s")]
    public void Seconds_are_shown_to_the_tenth(int tenths, string text) => Assert.Equal(text, LevelRecords.SecondsText(tenths));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(7, 6)]
    [InlineData(44, 6)]
    public void Levels_after_the_sixth_count_as_other_offences(int level, int kind)
    {
        Assert.Equal(kind, CareerRecord.KindOf(level));
        Assert.Equal(kind == 6 ? "Other" : CareerRecord.Kinds[level].Key, CareerRecord.Kinds[CareerRecord.KindOf(level)].Key);
    }
}
