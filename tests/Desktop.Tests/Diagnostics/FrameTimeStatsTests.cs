/*
 * Checks the sliding window of frame times behind the frame rate and the worst-one-percent figure.
 * Each test feeds frame lengths in seconds and reads the statistics back. Frames leave the window
 * by age, or by count once the buffer is full, and the tests cover both ways out.
 */
using CityPatrol.Engine.Desktop.Diagnostics;

namespace CityPatrol.Desktop.Tests.Diagnostics;

public class FrameTimeStatsTests
{
    [Fact]
    public void Steady_frames_give_their_rate_and_time()
    {
        var stats = new FrameTimeStats(windowSeconds: 2.0);
        for (var i = 0; i < 600; i++)
        {
            stats.Add(1.0 / 60.0);
        }

        Assert.Equal(60.0, stats.FramesPerSecond, 3);
        Assert.Equal(1000.0 / 60.0, stats.WorstOnePercentSeconds() * 1000.0, 3);
        // 120 frames of 1/60 s fill two seconds, but the rounded sum can land on either side of
        // 2.0, so one extra frame is allowed.
        Assert.InRange(stats.Count, 120, 121);
    }

    [Fact]
    public void The_worst_one_percent_is_the_mean_of_the_slowest_frames_in_the_window()
    {
        var stats = new FrameTimeStats(windowSeconds: 10.0);
        for (var i = 0; i < 196; i++)
        {
            stats.Add(0.010);
        }

        stats.Add(0.050);
        stats.Add(0.030);
        stats.Add(0.010);
        stats.Add(0.010);

        // 200 frames: the slowest 1% is the two slowest, 50 and 30 ms.
        Assert.Equal(200, stats.Count);
        Assert.Equal(0.040, stats.WorstOnePercentSeconds(), 9);
        Assert.Equal(0.010, stats.LastFrameSeconds, 9);
    }

    [Fact]
    public void A_slow_frame_leaves_the_window_once_two_seconds_have_passed_after_it()
    {
        var stats = new FrameTimeStats(windowSeconds: 2.0);
        stats.Add(0.5);
        // These frames add 1.5 s, so the slow one is still inside. One percent of 151 frames is
        // cut down to a single frame; averaging two would give 0.255.
        for (var i = 0; i < 150; i++)
        {
            stats.Add(0.01);
        }

        Assert.Equal(0.5, stats.WorstOnePercentSeconds(), 9);

        // Now 2.1 s have passed since the slow frame, which is more than the window.
        for (var i = 0; i < 60; i++)
        {
            stats.Add(0.01);
        }

        Assert.Equal(0.01, stats.WorstOnePercentSeconds(), 9);
        Assert.Equal(100.0, stats.FramesPerSecond, 6);
    }

    [Fact]
    public void A_frame_longer_than_the_window_is_still_counted_and_bad_values_are_ignored()
    {
        var stats = new FrameTimeStats(windowSeconds: 2.0, capacity: 8);
        stats.Add(double.NaN);
        stats.Add(-1);
        stats.Add(double.PositiveInfinity);
        Assert.Equal(0, stats.Count);

        // A single 5 s frame gives 1 / 5 = 0.2 frames per second, where dropping it would leave
        // nothing to measure.
        stats.Add(5.0);
        Assert.Equal(1, stats.Count);
        Assert.Equal(0.2, stats.FramesPerSecond, 9);

        // More frames than the buffer holds: the oldest go first.
        for (var i = 0; i < 20; i++)
        {
            stats.Add(0.001);
        }

        Assert.Equal(8, stats.Count);
        Assert.Equal(0.001, stats.WorstOnePercentSeconds(), 9);
    }
}
