namespace CityPatrol.RaylibBaseline;

/// <summary>Frame times of the measured run, summarised as the mean and the worst 1%.</summary>
internal sealed class FrameStats(int capacity)
{
    private readonly double[] _ms = new double[capacity];

    public int Count { get; private set; }

    public void Add(double milliseconds)
    {
        if (Count < _ms.Length)
            _ms[Count++] = milliseconds;
    }

    public double Mean => Count == 0 ? 0 : _ms.AsSpan(0, Count).ToArray().Average();

    /// <summary>Mean of the slowest 1% of frames (at least one frame): the "1% low" figure.</summary>
    public double WorstOnePercentMean
    {
        get
        {
            if (Count == 0)
                return 0;
            var sorted = Sorted();
            int n = Math.Max(1, Count / 100);
            return sorted.AsSpan(Count - n).ToArray().Average();
        }
    }

    /// <summary>The 99th percentile frame time (nearest rank).</summary>
    public double P99
    {
        get
        {
            if (Count == 0)
                return 0;
            var sorted = Sorted();
            int rank = (int)Math.Ceiling(0.99 * Count) - 1;
            return sorted[Math.Clamp(rank, 0, Count - 1)];
        }
    }

    /// <summary>The median frame time.</summary>
    public double Median => Count == 0 ? 0 : Sorted()[(Count - 1) / 2];

    public double Max => Count == 0 ? 0 : Sorted()[Count - 1];

    /// <summary>How many frames took more than twice the median.</summary>
    public int OverTwiceMedian
    {
        get
        {
            var limit = 2 * Median;
            var over = 0;
            for (var i = 0; i < Count; i++)
                over += _ms[i] > limit ? 1 : 0;
            return over;
        }
    }

    /// <summary>The statistics of frame times already taken.</summary>
    public static FrameStats Of(ReadOnlySpan<double> milliseconds)
    {
        var stats = new FrameStats(milliseconds.Length);
        foreach (var ms in milliseconds)
            stats.Add(ms);
        return stats;
    }

    /// <summary>
    /// The run of <paramref name="frames"/> consecutive frames with the highest mean (the whole run when shorter):
    /// where it starts and its mean. Tells a stretch of dearer views from frames that stall alone.
    /// </summary>
    public (int Start, double Mean) SlowestStretch(int frames)
    {
        var n = Math.Min(Math.Max(frames, 1), Count);
        if (n == 0)
            return (0, 0);
        double sum = 0;
        for (var i = 0; i < n; i++)
            sum += _ms[i];
        var best = sum;
        var start = 0;
        for (var i = n; i < Count; i++)
        {
            sum += _ms[i] - _ms[i - n];
            if (sum > best)
            {
                best = sum;
                start = i - n + 1;
            }
        }

        return (start, best / n);
    }

    private double[] Sorted()
    {
        var copy = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(copy);
        return copy;
    }
}
