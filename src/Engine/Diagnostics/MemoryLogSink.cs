namespace CityPatrol.Engine.Diagnostics;

/// <summary>
/// Keeps lines in memory, for tests and the headless host. Bounded: past <see cref="Capacity"/> lines the
/// oldest quarter is dropped (counted in <see cref="Dropped"/>), so a long headless run cannot eat the memory.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    public const int DefaultCapacity = 100_000;

    private readonly List<LogEntry> _entries = [];

    public MemoryLogSink(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 4);
        Capacity = capacity;
    }

    public int Capacity { get; }

    /// <summary>How many of the oldest lines were dropped to stay within <see cref="Capacity"/>.</summary>
    public long Dropped { get; private set; }

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry)
    {
        if (_entries.Count >= Capacity)
        {
            var drop = Capacity / 4;
            _entries.RemoveRange(0, drop);
            Dropped += drop;
        }

        _entries.Add(entry);
    }

    public void Flush()
    {
    }

    public void Clear() => _entries.Clear();
}
