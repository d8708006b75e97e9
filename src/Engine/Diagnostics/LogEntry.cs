namespace CityPatrol.Engine.Diagnostics;

/// <summary>One debug log line as it was written.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);
