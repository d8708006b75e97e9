using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using CityPatrol.RaylibBaseline;

namespace CityPatrol.WindowBench;

/// <summary>
/// The frame times of the first 60 s from a start point (in the mission: the frame the briefing is confirmed),
/// warm-up frames included, each frame from the end of the one before: where a fresh process's first calls and
/// compiles show up as single long frames. <see cref="Tick"/> after every frame; frames past the minute are ignored.
/// </summary>
internal sealed class FirstMinute
{
    private const double MinuteMs = 60_000;
    private const int WorstShown = 5;

    private readonly List<double> _ms = new(4096);
    private long _last;
    private double _total;

    public void Start() => _last = Stopwatch.GetTimestamp();

    public void Tick()
    {
        if (_last == 0 || _total >= MinuteMs)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        var ms = (now - _last) * 1000.0 / Stopwatch.Frequency;
        _last = now;
        _ms.Add(ms);
        _total += ms;
    }

    /// <summary>Two lines: one to read, one for scripts (<c>firstminute frames=.. median_ms=.. max_ms=.. max_over_median=..</c>).</summary>
    public string Report(string from)
    {
        if (_ms.Count == 0)
        {
            return "first minute: no frames";
        }

        var stats = FrameStats.Of(CollectionsMarshal.AsSpan(_ms));
        var median = stats.Median;
        var max = stats.Max;
        var over = stats.OverTwiceMedian;
        double at = 0;
        var starts = new double[_ms.Count];
        for (var i = 0; i < _ms.Count; i++)
        {
            starts[i] = at;
            at += _ms[i];
        }

        var worst = Enumerable.Range(0, _ms.Count).OrderByDescending(i => _ms[i]).Take(WorstShown)
            .Select(i => string.Create(CultureInfo.InvariantCulture, $"{i} ({starts[i] / 1000:0.0} s) {_ms[i]:0.00} ms"));
        return string.Create(CultureInfo.InvariantCulture,
            $"first minute from {from}: {_ms.Count} frames over {_total / 1000:0.0} s, median {median:0.00} ms, max {max:0.00} ms, max/median {max / median:0.00}, frames over twice the median {over}; worst (frame, time): {string.Join("; ", worst)}")
            + Environment.NewLine
            + string.Create(CultureInfo.InvariantCulture, $"firstminute frames={_ms.Count} seconds={_total / 1000:0.0} median_ms={median:0.000} max_ms={max:0.000} max_over_median={max / median:0.000} over_twice={over}");
    }
}
