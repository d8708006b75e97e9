/*
 * Checks how the log treats repeated messages and how much the in-memory sink keeps. The first
 * three tests share a rig made of a log, a sink and a hand-driven clock, so a second passes only
 * when a test says so. They write through the log and compare the entries that reached the sink.
 * The last test writes to a small sink directly, then floods the log of a headless host.
 */
using CityPatrol.Engine.Diagnostics;
using CityPatrol.Engine.Hosting;

namespace CityPatrol.Engine.Tests.Diagnostics;

/// <summary>A warning or error repeated every frame is written once, then as a count at most once a second.</summary>
public sealed class LogRepeatTests
{
    private static (Log Log, MemoryLogSink Lines, Func<double, double> Advance) Rig()
    {
        // Both lambdas capture this one variable, so calling Advance moves the very time that
        // ClockSource returns.
        var now = 0.0;
        var log = new Log { ClockSource = () => now };
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        return (log, lines, seconds => now += seconds);
    }

    [Fact]
    public void An_error_every_frame_for_three_seconds_gives_one_line_and_a_count_a_second()
    {
        var (log, lines, advance) = Rig();

        // 64 frames a second: steps that add up to whole seconds exactly.
        for (var frame = 0; frame < 192; frame++)
        {
            log.Error("Thing.Update failed: boom\n   at Thing.Update()");
            log.EndFrame();
            advance(1.0 / 64.0);
        }

        // Frame 0 is written at time 0. Frames 1 to 64 are counted and come out when the clock
        // reads 1.0, frames 65 to 128 when it reads 2.0. Frames 129 to 191 are still pending here,
        // which gives the 63 below.
        Assert.Equal(
            [
                "Thing.Update failed: boom\n   at Thing.Update()",
                "Repeated 64 times in the last second: Thing.Update failed: boom",
                "Repeated 64 times in the last second: Thing.Update failed: boom",
            ],
            lines.Entries.Select(e => e.Message));
        Assert.All(lines.Entries, e => Assert.Equal(LogLevel.Error, e.Level));

        // It stopped: what was still being counted is written a second after the last count, then nothing more.
        log.EndFrame();
        Assert.Equal("Repeated 63 times in the last second: Thing.Update failed: boom", lines.Entries[^1].Message);
        advance(5.0);
        log.EndFrame();
        Assert.Equal(4, lines.Entries.Count);
    }

    [Fact]
    public void Different_lines_info_lines_and_a_repeat_after_a_quiet_second_are_all_written()
    {
        var (log, lines, advance) = Rig();
        log.Error("a");
        log.Warning("b");
        log.Error("c");
        log.Info("tick");
        log.Info("tick");
        advance(1.5);
        // This "a" comes 1.5 seconds after the first, so it is written in full. Nothing was held
        // back in between, so no count line appears either.
        log.Error("a");
        log.EndFrame();
        Assert.Equal(["a", "b", "c", "tick", "tick", "a"], lines.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Many_distinct_messages_keep_being_written()
    {
        var (log, lines, advance) = Rig();
        for (var i = 0; i < 2000; i++)
        {
            log.Warning("distinct " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            advance(0.01);
        }

        Assert.Equal(2000, lines.Entries.Count);
    }

    [Fact]
    public void The_headless_log_is_bounded()
    {
        var sink = new MemoryLogSink(capacity: 1000);
        for (var i = 0; i < 10_000; i++)
        {
            sink.Write(new LogEntry(LogLevel.Info, "line", i));
        }

        // A range is accepted because the sink may discard entries in batches. Kept and dropped
        // entries must still add up to 10,000.
        Assert.InRange(sink.Entries.Count, 750, 1000);
        Assert.Equal(9999, sink.Entries[^1].Frame);
        Assert.Equal(10_000 - sink.Entries.Count, sink.Dropped);

        var host = new HeadlessHost();
        for (var i = 0; i < MemoryLogSink.DefaultCapacity + 50_000; i++)
        {
            host.Runtime.Log.Info("line");
        }

        Assert.InRange(host.LogEntries.Count, 1, MemoryLogSink.DefaultCapacity);
    }
}
