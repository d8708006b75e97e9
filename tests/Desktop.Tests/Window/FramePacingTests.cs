using CityPatrol.Engine.Desktop;

namespace CityPatrol.Desktop.Tests.Window;

public class FramePacingTests
{
    // vsync, cap, refresh, focused, minimised, still -> frames a second (0: no limit)
    public static TheoryData<bool, int, int, bool, bool, bool, int> Cases => new()
    {
        { false, 0, 60, true, false, false, 0 },     // no vsync, no cap: as fast as it goes
        { false, 144, 60, true, false, false, 144 }, // the player's cap alone
        { true, 0, 75, true, false, false, 75 },     // vsync ignored by the display: held to its refresh
        { true, 0, 0, true, false, false, 60 },      // refresh unknown: 60 assumed
        { true, 30, 144, true, false, false, 30 },   // a cap below the refresh wins
        { true, 240, 144, true, false, false, 144 }, // a cap above it does not
        { false, 0, 60, false, false, false, 10 },   // in the background
        { true, 5, 60, false, false, false, 5 },     // in the background under a lower cap
        { false, 0, 60, true, true, false, 10 },     // minimised
        { false, 0, 60, true, false, true, 30 },     // still: only input is looked at
        { true, 20, 60, true, false, true, 20 },     // still under a lower cap
        { false, 0, 60, false, false, true, 10 },    // still in the background
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_frame_rate_is_the_lowest_limit_that_applies(bool vsync, int cap, int refresh, bool focused, bool minimised, bool still, int rate)
    {
        var interval = FramePacing.Interval(vsync, cap, refresh, focused, minimised, still);

        Assert.Equal(rate == 0 ? 0 : 1.0 / rate, interval, 9);
    }
}
