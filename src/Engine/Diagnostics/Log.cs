using System.Diagnostics;
using System.Globalization;

namespace CityPatrol.Engine.Diagnostics;

/// <summary>
/// The debug log. Lines go to every attached sink; the frame number is stamped from the
/// runtime's clock so tests can tell when a line was written.
/// </summary>
/// <remarks>
/// A warning or error repeated word for word within a second is written once, then as a count at most once
/// a second ("Repeated N times in the last second: ..."), so a component failing every frame cannot fill the
/// disk. The runtime calls <see cref="EndFrame"/> after each frame: it writes counts that are due and flushes
/// the sinks (the file sink writes each line through as it comes, so a kill mid-frame loses none).
/// </remarks>
public sealed class Log
{
    /// <summary>How long a repeated warning or error is only counted.</summary>
    public const double RepeatSeconds = 1.0;

    /// <summary>What a count line starts with.</summary>
    public const string RepeatPrefix = "Repeated ";

    private const int MaxTrackedMessages = 256;

    private readonly List<ILogSink> _sinks = [];
    private readonly Dictionary<string, Repeat> _repeats = new(StringComparer.Ordinal);
    private readonly List<string> _stale = [];
    private int _counting;
    private bool _unflushed;

    /// <summary>Supplies the current frame number; set by the runtime.</summary>
    public Func<int>? FrameSource { get; set; }

    /// <summary>Supplies real seconds for the repeat counting; set by the runtime (the wall clock otherwise).</summary>
    public Func<double>? ClockSource { get; set; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (level != LogLevel.Info && Counted(level, message))
        {
            return;
        }

        Emit(level, message);
    }

    /// <summary>Writes the repeat counts that are due and pushes buffered lines to their destinations.</summary>
    public void EndFrame()
    {
        if (_counting > 0)
        {
            var now = Now();
            foreach (var (message, repeat) in _repeats)
            {
                if (repeat.Suppressed > 0 && now - repeat.LastWritten >= RepeatSeconds)
                {
                    WriteCount(message, repeat, now);
                }
            }
        }

        if (_unflushed)
        {
            Flush();
        }
    }

    public void Flush()
    {
        _unflushed = false;
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Flush();
            }
            catch (IOException)
            {
            }
        }
    }

    private void Emit(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, FrameSource?.Invoke() ?? 0);
        _unflushed = true;
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (IOException)
            {
                // A full disk or a closed console must not take the game down with it.
            }
        }
    }

    // True when the line is only counted, not written.
    private bool Counted(LogLevel level, string message)
    {
        var now = Now();
        if (!_repeats.TryGetValue(message, out var repeat))
        {
            Forget(now);
            _repeats[message] = new Repeat { Level = level, LastWritten = now };
            return false;
        }

        if (now - repeat.LastWritten < RepeatSeconds)
        {
            if (repeat.Suppressed++ == 0)
            {
                _counting++;
            }

            return true;
        }

        if (repeat.Suppressed > 0)
        {
            repeat.Suppressed++;
            WriteCount(message, repeat, now);
            return true;
        }

        repeat.LastWritten = now;
        return false;
    }

    private void WriteCount(string message, Repeat repeat, double now)
    {
        var count = repeat.Suppressed;
        repeat.Suppressed = 0;
        repeat.LastWritten = now;
        _counting--;
        var firstLine = message.AsSpan();
        var end = firstLine.IndexOfAny('\r', '\n');
        if (end >= 0)
        {
            firstLine = firstLine[..end];
        }

        Emit(repeat.Level, string.Create(CultureInfo.InvariantCulture, $"{RepeatPrefix}{count} times in the last second: {firstLine}"));
    }

    // Keeps the table of recent messages small: drops the ones not seen for a while and not being counted.
    private void Forget(double now)
    {
        if (_repeats.Count < MaxTrackedMessages)
        {
            return;
        }

        _stale.Clear();
        foreach (var (message, repeat) in _repeats)
        {
            if (repeat.Suppressed == 0 && now - repeat.LastWritten >= RepeatSeconds)
            {
                _stale.Add(message);
            }
        }

        foreach (var message in _stale)
        {
            _repeats.Remove(message);
        }

        _stale.Clear();
    }

    // A log that no runtime has handed its frame clock (the executable's, while it starts) counts repeats in the
    // machine's own seconds.
#pragma warning disable RS0030
    private double Now() => ClockSource?.Invoke() ?? Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
#pragma warning restore RS0030

    private sealed class Repeat
    {
        public LogLevel Level;
        public double LastWritten;
        public int Suppressed;
    }
}
