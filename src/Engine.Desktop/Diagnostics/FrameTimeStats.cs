namespace CityPatrol.Engine.Desktop.Diagnostics;

/// <summary>
/// Frame times over a sliding window of recent seconds: frames per second, the last frame, and the 1% worst
/// (the mean of the slowest 1% of frames in the window, at least one frame) for the frame-time overlay.
/// Time is the sum of the frames added, so it can be fed any sequence. No allocation after construction.
/// </summary>
public sealed class FrameTimeStats
{
    private readonly double[] _frames;
    private readonly double[] _scratch;
    private readonly double _windowSeconds;
    private int _start;
    private int _count;
    private double _windowSum;

    public FrameTimeStats(double windowSeconds = 2.0, int capacity = 4096)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(windowSeconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _windowSeconds = windowSeconds;
        _frames = new double[capacity];
        _scratch = new double[capacity];
    }

    /// <summary>Frames currently in the window.</summary>
    public int Count => _count;

    /// <summary>The most recent frame, in seconds (0 before any).</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>Frames in the window divided by the time they took.</summary>
    public double FramesPerSecond => _windowSum > 0 ? _count / _windowSum : 0;

    /// <summary>Mean frame time over the window, in seconds.</summary>
    public double MeanFrameSeconds => _count > 0 ? _windowSum / _count : 0;

    public void Add(double frameSeconds)
    {
        if (!(frameSeconds >= 0) || double.IsInfinity(frameSeconds))
        {
            return;
        }

        LastFrameSeconds = frameSeconds;
        if (_count == _frames.Length)
        {
            DropOldest();
        }

        _frames[(_start + _count) % _frames.Length] = frameSeconds;
        _count++;
        _windowSum += frameSeconds;

        // Keep the newest frames that fit in the window; the newest always stays.
        while (_count > 1 && _windowSum - _frames[_start] >= _windowSeconds)
        {
            DropOldest();
        }
    }

    /// <summary>Mean of the slowest 1% of the frames in the window (at least one frame), in seconds.</summary>
    public double WorstOnePercentSeconds()
    {
        if (_count == 0)
        {
            return 0;
        }

        for (var i = 0; i < _count; i++)
        {
            _scratch[i] = _frames[(_start + i) % _frames.Length];
        }

        Array.Sort(_scratch, 0, _count);
        var n = Math.Max(1, _count / 100);
        var sum = 0.0;
        for (var i = _count - n; i < _count; i++)
        {
            sum += _scratch[i];
        }

        return sum / n;
    }

    public void Reset()
    {
        _start = 0;
        _count = 0;
        _windowSum = 0;
        LastFrameSeconds = 0;
    }

    private void DropOldest()
    {
        _windowSum -= _frames[_start];
        _start = (_start + 1) % _frames.Length;
        _count--;
        if (_count == 0)
        {
            _windowSum = 0;
        }
    }
}
