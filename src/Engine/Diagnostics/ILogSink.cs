namespace CityPatrol.Engine.Diagnostics;

/// <summary>A destination for log lines (console, file, memory).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);

    /// <summary>Pushes buffered lines to their destination; called at quit.</summary>
    void Flush();
}
