namespace CityPatrol.Engine.Diagnostics;

/// <summary>Writes lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(LogFormat.Line(entry));
    }

    public void Flush()
    {
        Console.Out.Flush();
        Console.Error.Flush();
    }
}
