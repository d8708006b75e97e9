namespace CityPatrol.Engine.Diagnostics;

/// <summary>Keeps every line in memory, for tests and the headless host.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Flush()
    {
    }

    public void Clear() => _entries.Clear();
}
