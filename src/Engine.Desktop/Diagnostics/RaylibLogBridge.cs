using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CityPatrol.Engine.Diagnostics;
using Raylib_cs;

namespace CityPatrol.Engine.Desktop.Diagnostics;

/// <summary>
/// Sends raylib's own warnings and errors to the game's log instead of the console, so they end up in
/// log.txt with everything else. raylib has one process-wide callback, hence one log here.
/// </summary>
public static class RaylibLogBridge
{
    private static Log? s_log;

    /// <summary>Routes raylib's messages of <paramref name="level"/> and above to <paramref name="log"/>; call before InitWindow.</summary>
    public static unsafe void Attach(Log log, TraceLogLevel level = TraceLogLevel.Warning)
    {
        ArgumentNullException.ThrowIfNull(log);
        s_log = log;
        Raylib.SetTraceLogLevel(level);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// Our log's level for a raylib message. A missing sound device is reported by the audio backend in one
    /// warning of its own, so raylib's line about it is kept as information rather than a second warning.
    /// </summary>
    internal static LogLevel LevelOf(TraceLogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.StartsWith("AUDIO: Failed to initialize playback device", StringComparison.Ordinal))
        {
            return LogLevel.Info;
        }

        return level switch
        {
            TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
            TraceLogLevel.Warning => LogLevel.Warning,
            _ => LogLevel.Info,
        };
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = s_log;
        if (log is null)
        {
            return;
        }

        try
        {
            var raw = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            log.Write(LevelOf((TraceLogLevel)level, raw), "raylib: " + raw);
        }
        catch (Exception)
        {
            // An exception must never unwind into native code.
        }
    }
}
