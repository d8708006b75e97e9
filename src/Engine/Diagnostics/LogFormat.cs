namespace CityPatrol.Engine.Diagnostics;

internal static class LogFormat
{
    /// <summary>What a line starts with for its level, the space after it included.</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}
