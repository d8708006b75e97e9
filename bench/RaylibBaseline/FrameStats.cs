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

    private double[] Sorted()
    {
        var copy = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(copy);
        return copy;
    }
}
