// The console sink is where log lines reach the console; everything else writes through Log.
#pragma warning disable RS0030

namespace CityPatrol.Engine.Diagnostics;

/// <summary>
/// Writes each line to the console, errors to standard error. The level's prefix and the message are written
/// one after the other rather than joined, so a line logged in the middle of play allocates nothing.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.Write(LogFormat.Prefix(entry.Level));
        writer.WriteLine(entry.Message);
    }

    public void Flush()
    {
        Console.Out.Flush();
        Console.Error.Flush();
    }
}
