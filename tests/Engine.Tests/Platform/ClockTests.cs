/*
 * Checks the two clocks behind IClock: the manual one, whose time stands still until a test
 * advances or sets it, and the system one, which follows the machine's local time.
 */
using CityPatrol.Engine.Platform;

namespace CityPatrol.Engine.Tests.Platform;

public sealed class ClockTests
{
    /// <summary>
    /// Each row is start, step and expected time. In the leap year row, 26 hours from 22:00 on 28
    /// February pass through all of the 29th and end at midnight on 1 March.
    /// </summary>
    public static TheoryData<DateTime, TimeSpan, DateTime> Steps => new()
    {
        // Across midnight, a month's end with a leap day, a year's end, and backwards.
        { new DateTime(2030, 6, 1, 23, 59, 30), TimeSpan.FromSeconds(45), new DateTime(2030, 6, 2, 0, 0, 15) },
        { new DateTime(2028, 2, 28, 22, 0, 0), TimeSpan.FromHours(26), new DateTime(2028, 3, 1, 0, 0, 0) },
        { new DateTime(2030, 12, 31, 23, 0, 0), TimeSpan.FromHours(1), new DateTime(2031, 1, 1, 0, 0, 0) },
        { new DateTime(2030, 6, 2, 0, 10, 0), TimeSpan.FromMinutes(-20), new DateTime(2030, 6, 1, 23, 50, 0) },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Manual_clock_moves_only_when_advanced(DateTime start, TimeSpan step, DateTime expected)
    {
        // SpecifyKind only relabels the value and shifts no hours, so it still equals start,
        // because DateTime equality ignores the kind.
        var clock = new ManualClock(DateTime.SpecifyKind(start, DateTimeKind.Local));
        IClock reader = clock;
        Assert.Equal(start, reader.Now);
        Assert.Equal(start, reader.Now);

        clock.Advance(step);
        Assert.Equal(expected, reader.Now);
        Assert.Equal(expected.Date, reader.Now.Date);

        clock.Advance(step);
        // A second step shows that advances add up: 23:59:30 plus twice 45 seconds is 00:01:00 the
        // next day.
        Assert.Equal(expected + step, reader.Now);
    }

    [Fact]
    public void Manual_clock_can_be_set_and_starts_in_local_time()
    {
        var clock = new ManualClock();
        Assert.Equal(DateTimeKind.Local, clock.Now.Kind);

        var later = new DateTime(2031, 1, 1, 8, 0, 0, DateTimeKind.Local);
        clock.Now = later;
        Assert.Equal(later, clock.Now);
    }

    [Fact]
    public void System_clock_gives_local_time_now()
    {
        var before = DateTime.Now;
        // Taken between two readings of the real time, the value can be checked without knowing it
        // beforehand.
        var now = new SystemClock().Now;
        var after = DateTime.Now;

        Assert.Equal(DateTimeKind.Local, now.Kind);
        Assert.InRange(now, before, after);
    }
}
